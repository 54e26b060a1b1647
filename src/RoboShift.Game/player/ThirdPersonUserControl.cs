using System.Numerics;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Game.economy;

namespace RoboShift.Game.player;

/// <summary>Turns the joystick's two axes into a movement direction relative to the camera, once per physics
/// step, and hands it to the character mover.</summary>
public sealed class ThirdPersonUserControl : Behaviour
{
    public ThirdPersonCharacter? m_Character;
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Jump;

    public override void Awake()
    {
        m_Character ??= GetComponent<ThirdPersonCharacter>();
        m_Cam = FindWithTag(Tags.MainCamera)?.Transform;
    }

    public override void FixedUpdate()
    {
        float h = Input.GetAxis(DeviceInput.Horizontal);
        float v = Input.GetAxis(DeviceInput.Vertical);
        // Before the level is handed over (the briefing's OK) the player stands still.
        if (!RoboShift.Game.level.GameManager.ControlsLive(World)) h = v = 0f;
        // The camera the player looks through can change with the form; an inactive one no longer counts.
        if (m_Cam == null || !m_Cam.GameObject.ActiveInHierarchy) m_Cam = FindWithTag(Tags.MainCamera)?.Transform;
        if (m_Cam != null)
        {
            var f = m_Cam.Forward;
            m_CamForward = Vec.Normalized(new Vector3(f.X, 0f, f.Z));
            m_Move = v * m_CamForward + h * m_Cam.Right;
        }
        else m_Move = v * Vec.Forward + h * Vec.Right;
        m_Character?.Move(m_Move, false, m_Jump);
        m_Jump = false;
    }
}
