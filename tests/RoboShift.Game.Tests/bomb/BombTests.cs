/*
 * Plays Bomb Defusal on a headless scene and checks where the bomb is planted, how standing on it
 * defuses it, and how the countdown ends the level. Started brings a level past its opening, Stand
 * moves the robot on or off the bomb, and running time then lets the scene react. The countdown
 * tests write timeLeft directly to reach a threshold without playing minutes. Defusal and kills
 * together decide the result, so the last tests set the defused flag and call the game-over check
 * themselves.
 */
using System.Numerics;
using RoboShift.Game.bomb;
using RoboShift.Game.catalogue;
using RoboShift.Game.scenes;
using RoboShift.Game.Tests.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Physics;
using RoboShift.Platform.UI;

namespace RoboShift.Game.Tests.bomb;

public class BombTests
{
    /// <summary>Bomb Defusal level <paramref name="level"/> from the planting to the OK button.</summary>
    private static PlayScene Started(int level = 1)
    {
        var p = PlayScene.Start(Catalogue.BombDefusal, level);
        p.Seconds(5.6f);
        p.PressOk();
        return p;
    }

    private static GameObject Bomb(PlayScene p) => p.World.Find("Bomb")!;
    /// <summary>
    /// The true argument includes inactive objects, so the timer is found even while its part of
    /// the canvas is hidden.
    /// </summary>
    private static Timerr Timer(PlayScene p) => p.GM._GeneralCanvas!.GetComponentInChildren<Timerr>(true)!;

    /// <summary>Puts the robot on the bomb (or 20 m beside it), as walking there would.</summary>
    private static void Stand(PlayScene p, bool onTheBomb)
    {
        // Moving the transform alone triggers nothing here; callers must run time afterwards for
        // the bomb to notice. Velocity is cleared so that earlier motion does not carry the robot
        // away from the spot it was put on.
        var robot = p.GM._robotPlayer!;
        robot.Transform.Position = Bomb(p).Transform.Position + (onTheBomb ? Vector3.Zero : new Vector3(20f, 0f, 0f));
        robot.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    [Fact]
    public void TheBombCarriesItsVolumeSoundAndMarkerAndStandsAtOneOfItsLevelsPlaces()
    {
        using var p = Started(7);
        var bomb = Bomb(p);
        var volume = bomb.GetComponent<SphereCollider>()!;
        Assert.True(volume.IsTrigger);
        Assert.NotNull(bomb.GetComponent<BombHandler>());
        Assert.True(bomb.GetComponent<RoboShift.Platform.Audio.AudioSource>()!.IsPlaying);
        Assert.Contains(bomb.GetComponent<MiniMapMarker>()!, MiniMapMarkers.Of(p.World).All);
        var places = GamePlayScene.BombPlaces(7);
        // randomPos is an index into the level's list of places, so the list for the same level,
        // 7, must be used to look it up.
        Assert.Equal(places[p.GM.bombSpawnnerScript!.randomPos], bomb.Transform.Position);
        // Every level has more than one place, so the bomb can always move on from the last one.
        for (int level = 1; level <= 15; level++)
            Assert.True(GamePlayScene.BombPlaces(level).Distinct().Count() >= 2, $"level {level}");
    }

    [Fact]
    public void TheBombIsNeverTwiceInARowAtTheSamePlace()
    {
        // Place 2 is stored before the scene starts, so the very first planting already has a
        // previous place to avoid.
        using var p = PlayScene.Start(Catalogue.BombDefusal, 3, stored: s => s.SetInt(StoredKeys.LastBombPos, 2));
        var spawner = p.GM.bombSpawnnerScript!;
        Assert.NotEqual(2, spawner.randomPos);
        // The choice is random, so one draw proves little; sixty in a row make a repeat very
        // likely to show. Each draw must also store its result, since that is what the next one,
        // or the next game, has to avoid.
        for (int i = 0; i < 60; i++)
        {
            int last = spawner.randomPos;
            spawner.SetRandom();
            Assert.NotEqual(last, spawner.randomPos);
            Assert.Equal(spawner.randomPos, p.Settings.GetInt(StoredKeys.LastBombPos));
        }
    }

    [Fact]
    public void LeavingAt5Point9SecondsCancelsAndStayingSixDefusesTheBomb8Point45SecondsAfterSteppingIn()
    {
        using var p = Started();
        var defuse = BombDefuse.instance!;
        var bomb = Bomb(p);
        var handler = bomb.GetComponent<BombHandler>()!;
        var bar = defuse.loadingImage!;
        var marker = handler.GetComponent<MiniMapMarker>()!;

        Stand(p, true);
        // 5.9 s of the 6 s needed fills the bar to about 0.98, and stepping off at this point must
        // still undo everything.
        p.Seconds(5.9f);
        Assert.True(PlayScene.Shown(defuse.loadingScreen));
        Assert.True(bar.FillAmount > 0.95f);
        Stand(p, false);
        p.Seconds(0.1f);
        Assert.False(PlayScene.Shown(defuse.loadingScreen));
        Assert.False(handler.startedDefuse);
        Assert.False(defuse.panelShown);

        Stand(p, true);
        p.Seconds(0.1f);
        Assert.True(bar.FillAmount < 0.05f, "a new visit starts the panel from 0");
        Assert.Equal(BombDefuse.DefusingText, p.Text(defuse.percentageTxt));
        // With the 0.1 s above, this visit has now lasted 6.05 s, just past the point where
        // leaving cancels.
        p.Seconds(5.95f);
        Assert.True(defuse.panelShown);
        Stand(p, false); // too late to cancel
        // 6.05 + 2.2 = 8.25 s since stepping in, still short of 8.45; the further 0.25 s below
        // makes 8.5 and passes it.
        p.Seconds(2.2f);
        Assert.False(p.GM.iSBombDefused);
        Assert.True(PlayScene.Shown(defuse.congratsPanel));
        Assert.Equal(0f, bomb.GetComponent<RoboShift.Platform.Audio.AudioSource>()!.Volume);
        p.Seconds(0.25f);
        Assert.True(p.GM.iSBombDefused);
        Assert.Equal(8.45f, BombDefuse.TotalSeconds, 3);
        Assert.False(PlayScene.Shown(defuse.congratsPanel));
        Assert.False(bomb.ActiveSelf);
        // The marker was fetched at the start of the test, so this looks for that same object
        // after the bomb has been switched off.
        Assert.DoesNotContain(marker, MiniMapMarkers.Of(p.World).All);
        Assert.Equal("BOMB: 1/1", p.Text(p.UI.bombDefusedText));
        Assert.False(p.UI.finish, "no kills yet: the level goes on");
    }

    [Theory]
    [InlineData(1, 180f, "02:59")]
    [InlineData(7, 270f, "04:29")]
    [InlineData(15, 390f, "06:29")]
    public void TheCountdownStartsAtFifteenSecondsALevelOver165AndItsFirstFrameIsAlreadyASecondDown(int level, float from, string first)
    {
        using var p = Started(level);
        var timer = Timer(p);
        // The total is 165 + 15 × level: 180 for level 1, 270 for level 7 and 390 for level 15.
        // The text drops fractions of a second, so any time just under 180 reads 02:59. Reading
        // that after the 5.6 s in Started also shows that the opening does not use up the
        // countdown.
        Assert.Equal(from, timer.totalTime);
        Assert.Equal(first, timer.timerText!.Content);
    }

    [Fact]
    public void TheFirstBombEverIsNotAtThePlaceNumberedZero()
    {
        using var p = PlayScene.Start(Catalogue.BombDefusal, 1);
        var spawner = p.GM.bombSpawnnerScript!;
        Assert.NotEqual(0, spawner.randomPos);
        // SetRandom stores its choice, so the key has to be deleted before each draw; otherwise
        // later draws would avoid the stored place instead of 0.
        for (int i = 0; i < 40; i++)
        {
            p.Settings.DeleteKey(StoredKeys.LastBombPos); // a game that never planted a bomb
            spawner.SetRandom();
            Assert.NotEqual(0, spawner.randomPos);
        }
    }

    [Fact]
    public void TheCountdownReadsFromItsFirstFrameTurnsRedUnderTenSecondsAndBeepsFromTwenty()
    {
        using var p = Started();
        var timer = Timer(p);
        var text = timer.timerText!;
        Assert.Equal("02:59", text.Content);
        var normal = text.Color;

        timer.timeLeft = 65.5f;
        p.Frames(1);
        Assert.Equal("01:05", text.Content);
        Assert.Equal(normal, text.Color);

        // 20.5 - 0.3 leaves 20.2, still quiet; another 0.4 s leaves 19.8, under the limit of
        // twenty, where the beep and the display start.
        timer.timeLeft = 20.5f;
        p.Seconds(0.3f);
        Assert.False(timer.beepSource!.IsPlaying);
        Assert.False(PlayScene.Shown(timer.timeRunningOut));
        p.Seconds(0.4f);
        Assert.True(timer.beepSource.IsPlaying);
        Assert.True(PlayScene.Shown(timer.timeRunningOut));

        timer.timeLeft = 9.6f;
        p.Frames(1);
        Assert.Equal("00:09", text.Content);
        Assert.Equal(timer.warningColor, text.Color);
    }

    [Fact]
    public void TimeUpBeforeTheDefusalShowsTheBombThenTheLoseScreenFourSecondsLater()
    {
        using var p = Started();
        var timer = Timer(p);
        // Running 0.3 s with 0.2 s left crosses zero by about 0.1 s, so the 3.8 s further down end
        // some 3.9 s after time ran out, just before the lose screen is due.
        timer.timeLeft = 0.2f;
        p.Seconds(0.3f);
        Assert.True(timer.stop);
        Assert.True(p.GM.gameOver);
        Assert.True(PlayScene.Shown(timer.bombGameOver));
        Assert.False(PlayScene.Shown(p.GM._robotCanvas));
        Assert.False(timer.beepSource!.IsPlaying);
        p.Seconds(3.8f);
        Assert.False(PlayScene.Shown(p.UI.gameLoseScreen));
        Assert.True(p.RunUntilResult(0.5f));
        Assert.True(PlayScene.Shown(p.UI.gameLoseScreen));
        Assert.Equal(Timerr.BombWentOffText, p.Text(LoseMessage(p)));
        Assert.False(PlayScene.Shown(timer.timeRunningOut));
    }

    /// <summary>
    /// Inactive texts are searched too. First throws when no text is named "Message", so a renamed
    /// object fails the test at once.
    /// </summary>
    private static Text LoseMessage(PlayScene p) =>
        p.UI.gameLoseScreen!.GetComponentsInChildren<Text>(true).First(t => t.Name == "Message");

    [Fact]
    public void TimeUpAfterTheDefusalWithTooFewKillsFailsTheLevelWithoutTheBombDisplay()
    {
        using var p = Started();
        p.SoldierKill();
        // Setting the flag stands for the whole defusal, and the check is called by hand right
        // after it. With a single kill that check does not finish the level, so the countdown goes
        // on to its end.
        p.GM.iSBombDefused = true;
        p.GM.BombDefuseGameOverCheck();
        var timer = Timer(p);
        timer.timeLeft = 0.2f;
        Assert.True(p.RunUntilResult(5f));
        Assert.True(PlayScene.Shown(p.UI.gameLoseScreen));
        Assert.False(PlayScene.Shown(timer.bombGameOver));
        Assert.Equal(Timerr.TooFewKillsText, p.Text(LoseMessage(p)));
    }

    [Fact]
    public void AWonLevelStopsTheCountdownSoTheBombNeverGoesOffOverTheWin()
    {
        using var p = Started();
        // Three kills and the defused bomb are enough to win level 1, where the single kill in the
        // test before was not.
        for (int i = 0; i < 3; i++) p.SoldierKill();
        p.GM.iSBombDefused = true;
        p.GM.BombDefuseGameOverCheck();
        var timer = Timer(p);
        timer.timeLeft = 1f;
        Assert.True(p.RunUntilResult(20f));
        // Only 1 s was left on the countdown, so three more seconds after the result would bring
        // up the bomb display if the timer were still running.
        p.Seconds(3f);
        Assert.True(PlayScene.Shown(p.UI.gameWinScreen));
        Assert.False(PlayScene.Shown(p.UI.gameLoseScreen));
        Assert.False(PlayScene.Shown(timer.bombGameOver));
        Assert.True(timer.stop);
    }
}
