namespace RoboShift.Game.autoplay;

/// <summary>How a person of average skill plays, for the bot to play like one: a person looks at the fight and
/// moves a hand only every third to half a second, holding the keys between looks, and lines the robot up a
/// few degrees off the enemy (the blaster's bolts fly where the robot faces, so a few degrees off at 20 m is a
/// miss), and takes a moment to notice the next enemy to fight. The bot still plays only through the player's controls; this only slows its looks and spoils its aim.
/// The draws come from a source of their own, seeded from the game's seed, so a paced run plays the same game again
/// with the same seed.</summary>
public sealed class PersonPace
{
    /// <summary>The shortest and the longest time between two looks, in game seconds.</summary>
    public const float QuickestLook = 0.3f, SlowestLook = 0.6f;

    /// <summary>The spread of the aim's error, in degrees (one standard deviation), drawn afresh at every look.</summary>
    public const float AimSpread = 7f;

    /// <summary>How long a person takes to notice the next enemy to fight, in game seconds (at least, at most).</summary>
    public const float QuickestNotice = 0.5f, SlowestNotice = 1.5f;

    private readonly Random random;
    private float nextLook = float.NegativeInfinity;

    public PersonPace(int seed) => random = new Random(seed);

    /// <summary>How far off the robot is lined up since the last look, in degrees (+ to the right).</summary>
    public float AimError { get; private set; }

    /// <summary>A draw of the time it takes to notice the next enemy.</summary>
    public float NoticeTime() => QuickestNotice + (float)random.NextDouble() * (SlowestNotice - QuickestNotice);

    /// <summary>Whether the player looks at the game at <paramref name="now"/> (and may change the controls);
    /// each look draws the next look's time and a new aim error.</summary>
    public bool Looks(float now)
    {
        if (now < nextLook) return false;
        nextLook = now + QuickestLook + (float)random.NextDouble() * (SlowestLook - QuickestLook);
        // Box–Muller: a normal draw from two uniform ones.
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        AimError = (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2)) * AimSpread;
        return true;
    }
}
