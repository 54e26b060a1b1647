using System.Collections;
using RoboShift.Game.level;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;
using RoboShift.Game.economy;

namespace RoboShift.Game.bomb;

/// <summary>The defusal's progress panel: it fills over six seconds while the player stands at the bomb;
/// once full the defusal can no longer be cancelled, the bomb falls silent, the congratulations show and the
/// bomb is defused, 8.45 s after the player stepped in.</summary>
public sealed class BombDefuse : Behaviour
{
    public const float FillSeconds = 6f, HoldSeconds = 1f, SilenceSeconds = 0.2f, CongratsSeconds = 1.25f;
    /// <summary>From stepping in to the defused bomb.</summary>
    public const float TotalSeconds = FillSeconds + HoldSeconds + SilenceSeconds + CongratsSeconds;
    public const string DefusingText = "Defusing The Bomb";

    public static BombDefuse? instance;

    public GameObject? loadingScreen;
    public Image? loadingImage;
    public Text? percentageTxt;
    public GameObject? congratsPanel;
    /// <summary>The panel has filled: leaving the bomb no longer cancels.</summary>
    public bool panelShown;

    public override void Awake() => instance = this;

    /// <summary>The defusal, run as a routine of the bomb's handler (stopping the bomb's routine cancels it).
    /// The fill steps by one percent every 0.06 s of game time, counted from the start rather than wait by
    /// wait, so the panel takes six seconds whatever the frame rate.</summary>
    public IEnumerator DefuseTheBomb(BombHandler bomb)
    {
        SceneObjects.On(loadingScreen);
        float began = Time.Time;
        int i = 0;
        while (i < 100)
        {
            if (loadingImage != null) loadingImage.FillAmount = i / 100f;
            if (percentageTxt != null) percentageTxt.Content = DefusingText;
            yield return null;
            i = (int)MathF.Min(100f, MathF.Floor((Time.Time - began) / (FillSeconds / 100f) + 1e-4f));
        }
        panelShown = true;
        yield return new WaitForSeconds(HoldSeconds);

        SceneObjects.Off(loadingScreen);
        var beep = bomb.GetComponent<AudioSource>();
        if (beep != null) beep.Volume = 0f;
        yield return new WaitForSeconds(SilenceSeconds);

        SceneObjects.On(congratsPanel);
        yield return new WaitForSeconds(CongratsSeconds);

        SceneObjects.Off(congratsPanel);
        var gm = Live.Of(GameManager.instance, World);
        if (gm != null && !gm.iSBombDefused)
        {
            var volume = bomb.GetComponent<SphereCollider>();
            if (volume != null) volume.Enabled = false;
            gm.iSBombDefused = true;
            gm.BombDefuseGameOverCheck();
        }
        Live.Of(UIManager.instance, World)?.BombsDefusedText();
        var marker = bomb.GetComponent<MiniMapMarker>();
        if (marker != null) Destroy(marker);
        bomb.GameObject.SetActive(false);
    }

    public void HideDefuseMessage() => SceneObjects.Off(loadingScreen);
}
