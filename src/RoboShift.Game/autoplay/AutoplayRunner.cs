using RoboShift.Game.catalogue;
using System.Globalization;
using RoboShift.Game.combat;
using RoboShift.Game.level;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;

namespace RoboShift.Game.autoplay;

/// <summary>How one autoplayed level ended.</summary>
public sealed record AutoplayResult(bool Win, int Mode, int Level, int Kills, int Coins, float Seconds)
{
    /// <summary>The one line the command prints.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"result: {(Win ? "win" : "loss")} mode={Mode} level={Level} kills={Kills} coins={Coins} seconds={Seconds:0.0}");

    /// <summary>0 for a win, 1 for a loss.</summary>
    public int ExitCode => Win ? 0 : 1;
}

/// <summary>Plays one level with the <see cref="AutoplayPilot"/> on the headless host: the world is prepared by
/// the caller (settings, launch choices), the runner enters "GamePlay" and steps until the level is won or
/// lost, or the time runs out (a loss).</summary>
public static class AutoplayRunner
{
    /// <summary>Game seconds after which an undecided level counts as lost.</summary>
    public const float TimeLimit = 420f;

    /// <summary>Why a level cannot be autoplayed, or null when it can.</summary>
    public static string? Refuse(int? mode, int? level, int? robot)
    {
        if (mode != Catalogue.StoryMissions) return "the bot plays the story missions: use --mode 1";
        if (level is not (>= 1 and <= 15)) return "the story missions are levels 1 to 15: use --level 1 to 15";
        if (robot is < 0 or > 4) return "robots are numbered 0 to 4";
        return null;
    }

    /// <summary>Plays the level the world's launch choices name and returns how it ended.</summary>
    public static AutoplayResult Play(World world, float frameTime = 1f / 60f)
    {
        var launch = world.GetService<LaunchOptions>() ?? new LaunchOptions();
        var host = new HeadlessHost(world, frameTime);
        var pilot = new AutoplayPilot(world);
        host.BeforeFrame += _ => pilot.Drive();
        world.Scenes.StartWith(GamePlayScene.Name);
        bool? won = null;
        while (won == null)
        {
            host.Frame();
            var gm = CombatContext.Level(world);
            var ui = CombatContext.Interface(world);
            if (gm == null || ui == null)
            {
                if (world.Time.Time > 5f) throw new InvalidOperationException("the play scene did not start");
                continue;
            }
            if (ui.finish) won = true;
            else if (gm.gameOver || (ui.revivePanel != null && ui.revivePanel.ActiveInHierarchy)) won = false;
            else if (world.Time.UnscaledTime > TimeLimit) won = false;
        }
        var g = CombatContext.Level(world)!;
        var u = CombatContext.Interface(world)!;
        float started = pilot.LevelStartedAt ?? 0f;
        return new AutoplayResult(won.Value, launch.Mode ?? 0, launch.Level ?? world.Settings.GetInt("CurrentLevel"),
            g.enemyCounter, u.inGameCashCount, world.Time.Time - started);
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
            return 2;
        }
    }
}
