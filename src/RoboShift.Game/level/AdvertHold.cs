using RoboShift.Platform.Core;
using RoboShift.Platform.Services;

namespace RoboShift.Game.level;

/// <summary>Holds the level still while a full-screen advert covers it. An advert asked for on the way into a
/// level (the mode screen's, say) can still be up when the level starts, and one can come over a result screen;
/// under it the player can neither see nor move, so nothing may go on: the enemies would fire at a robot the
/// player cannot steer. Game time stops while the advert is up and runs on as it was when it closes. Time that
/// was already stopped (the pause screen, the revive offer) is left alone.</summary>
public sealed class AdvertHold : Behaviour
{
    /// <summary>Whether this hold stopped the time (and so will start it again).</summary>
    public bool holding;
    private float heldScale = 1f;

    public override void Update()
    {
        bool covered = World.GetService<IAdService>()?.FullScreenShowing == true;
        if (covered)
        {
            if (!holding && Time.TimeScale > 0f)
            {
                heldScale = Time.TimeScale;
                holding = true;
            }
            // Whatever sets the time going meanwhile (the level's own start), it waits for the advert.
            if (holding) Time.TimeScale = 0f;
        }
        else if (holding)
        {
            holding = false;
            if (Time.TimeScale == 0f) Time.TimeScale = heldScale;
        }
    }

    public override void OnDestroy()
    {
        if (holding && Time.TimeScale == 0f) Time.TimeScale = heldScale;
    }
}
