using RoboShift.Platform.Core;

namespace RoboShift.Platform.Services;

/// <summary>What the ad service knows of the game, to pace full-screen adverts the way ad networks do: how
/// long the player has actually played (game time while a level runs, so a pause or a menu adds nothing) and
/// whether an introduction or cut-scene is running. The game sets both; one per world.</summary>
public sealed class PlayActivity
{
    private readonly World world;
    private bool playing;
    private double since, banked;

    private PlayActivity(World world) { this.world = world; }

    /// <summary>The world's play activity, made on first use.</summary>
    public static PlayActivity For(World world)
    {
        var a = world.GetService<PlayActivity>();
        if (a != null) return a;
        a = new PlayActivity(world);
        world.SetService(a);
        return a;
    }

    /// <summary>Seconds of play so far (game time while <see cref="Playing"/>).</summary>
    public double PlaySeconds => banked + (playing ? Math.Max(0.0, world.Time.TimeAsDouble - since) : 0.0);

    /// <summary>True while a level runs (from its start to its result).</summary>
    public bool Playing
    {
        get => playing;
        set
        {
            if (value == playing) return;
            if (value) since = world.Time.TimeAsDouble;
            else banked += Math.Max(0.0, world.Time.TimeAsDouble - since);
            playing = value;
        }
    }

    /// <summary>True while a cut-scene or a level's introduction runs: no full-screen advert covers it.</summary>
    public bool InIntroduction { get; set; }
}
