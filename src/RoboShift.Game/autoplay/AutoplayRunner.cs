using RoboShift.Game.catalogue;
using System.Globalization;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits.Traffic;
using RoboShift.Game.economy;

namespace RoboShift.Game.autoplay;

/// <summary>How one autoplayed level ended. <see cref="Survived"/>: Battle Zone, which has no target, was still
/// being played, the player standing, when the asked time ran out. <see cref="Health"/>: the player's health
/// at the end (the robot starts with 500).</summary>
public sealed record AutoplayResult(bool Win, int Mode, int Level, int Kills, int Coins, float Seconds, bool Survived = false, float Health = 0f)
{
    /// <summary>The one line the command prints.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"result: {(Survived ? "survived" : Win ? "win" : "loss")} mode={Mode} level={Level} kills={Kills} coins={Coins} seconds={Seconds:0.0} health={MathF.Max(0f, Health):0}");

    /// <summary>0 for a win or a survival, 1 for a loss.</summary>
    public int ExitCode => Win || Survived ? 0 : 1;
}

/// <summary>Plays one level with the <see cref="AutoplayPilot"/> on the headless host: the world is prepared by
/// the caller (settings, launch choices), the runner enters "GamePlay" and steps until the level is won or
/// lost, or the time runs out (a loss). A window host plays the same <see cref="AutoplaySession"/>.</summary>
public static class AutoplayRunner
{
    /// <summary>Game seconds after which an undecided level counts as lost.</summary>
    public const float TimeLimit = 420f;

    /// <summary>How long the bot plays Battle Zone when no --seconds is given.</summary>
    public const float BattleZoneSeconds = 180f;

    /// <summary>Why a level cannot be autoplayed, or null when it can.</summary>
    public static string? Refuse(int? mode, int? level, int? robot)
    {
        if (mode == Catalogue.BattleZone) return robot is < 0 or > 4 ? "robots are numbered 0 to 4" : null;
        if (mode is not (Catalogue.StoryMissions or Catalogue.WarZone or Catalogue.AirBattle or Catalogue.MechCombat or Catalogue.BombDefusal))
            return "the bot plays the story missions (--mode 1), Battle Zone (--mode 2), War Zone (--mode 3), Air Battle (--mode 4), Mech Combat (--mode 5) and Bomb Defusal (--mode 6)";
        int count = Catalogue.LevelCount(mode.Value);
        if (level is not int l || l < 1 || l > count) return $"mode {mode} has levels 1 to {count}: use --level 1 to {count}";
        if (robot is < 0 or > 4) return "robots are numbered 0 to 4";
        return null;
    }

    /// <summary>Plays the level the world's launch choices name on the headless host and returns how it ended;
    /// <paramref name="watch"/> looks at the world before every frame.</summary>
    public static AutoplayResult Play(World world, float frameTime = 1f / 60f, Action<World>? watch = null)
    {
        var session = new AutoplaySession(world);
        var host = new HeadlessHost(world, frameTime);
        session.Begin();
        // The level is judged before each frame; once it is decided no further frame runs, so nothing (a shot
        // still in the air) can pay coins the result line does not show.
        while (true)
        {
            session.BeforeStep(world);
            if (session.Result != null) return session.Result;
            watch?.Invoke(world);
            host.Frame();
        }
    }

    /// <summary>The command line's autoplay: plays, prints the result line and returns the exit code
    /// (0 win, 1 loss, 2 error).</summary>
    public static int Run(World world, TextWriter output, TextWriter errors)
    {
        var launch = world.GetService<LaunchOptions>() ?? new LaunchOptions();
        if (Refuse(launch.Mode, launch.Level, launch.Robot) is string why)
        {
            errors.WriteLine($"RoboShift: {why}");
            return 2;
        }
        try
        {
            var result = Play(world);
            output.WriteLine(result.Line);
            return result.ExitCode;
        }
        catch (Exception ex)
        {
            errors.WriteLine($"RoboShift: autoplay stopped: {ex.Message}");
            errors.WriteLine(ex.ToString()); // the stack says where
            return 2;
        }
    }
}

/// <summary>One autoplayed level, for any host: <see cref="Begin"/> enters "GamePlay", the host calls
/// <see cref="BeforeStep"/> before every world step (after its own device input), and once the level is
/// decided <see cref="Result"/> holds how it ended and the world is asked to quit.</summary>
public sealed class AutoplaySession
{
    private readonly World world;
    private readonly ILevelPilot pilot;

    public AutoplaySession(World world)
    {
        this.world = world;
        int mode = PlayChoices.PlayMode(world);
        bool person = world.GetService<LaunchOptions>()?.PersonPace == true;
        pilot = mode is Catalogue.WarZone or Catalogue.MechCombat ? new PointsPilot(world, mode)
            : new AutoplayPilot(world, person ? new PersonPace(unchecked(world.Random.Seed * 31 + 7)) : null);
    }

    public AutoplayResult? Result { get; private set; }

    public void Begin() => world.Scenes.StartWith(GamePlayScene.Name);

    /// <summary>Judges the last frame, then decides this frame's input.</summary>
    public void BeforeStep(World _)
    {
        if (Result != null) return;
        Judge();
        if (Result == null) pilot.Drive();
        else world.Quit();
    }

    private void Judge()
    {
        var gm = Live.Of(GameManager.instance, world);
        var ui = Live.Of(UIManager.instance, world);
        if (gm == null || ui == null)
        {
            if (world.Time.UnscaledTime > 5f) throw new InvalidOperationException("the play scene did not start");
            return;
        }
        var launch = world.GetService<LaunchOptions>() ?? new LaunchOptions();
        bool battleZone = launch.Mode == Catalogue.BattleZone;
        float started = pilot.LevelStartedAt ?? 0f;
        bool? won = null;
        bool survived = false;
        // A win counts once the game itself has stored it (progress key, bonus, cleared deaths).
        if (ui.LevelWon) won = true;
        else if (gm.gameOver || (ui.revivePanel != null && ui.revivePanel.ActiveInHierarchy)) won = false;
        else if (battleZone && pilot.LevelStartedAt != null && world.Time.Time - started >= (launch.Seconds ?? AutoplayRunner.BattleZoneSeconds))
        {
            won = false;
            survived = true;
        }
        else if (world.Time.UnscaledTime > AutoplayRunner.TimeLimit && !battleZone) won = false;
        if (won == null) return;
        // Battle Zone's kills are its open-world enemies that fell (they count toward no target).
        int kills = battleZone ? TrafficManager.Of(world)?.enemiesGone ?? 0 : gm.enemyCounter;
        Result = new AutoplayResult(won.Value, launch.Mode ?? 0, battleZone ? 0 : launch.Level ?? world.Settings.GetInt(StoredKeys.CurrentLevel),
            kills, ui.inGameCashCount, world.Time.Time - started, survived, gm.playerHealth);
    }
}
