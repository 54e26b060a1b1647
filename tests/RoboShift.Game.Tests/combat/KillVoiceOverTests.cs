/*
 * Checks how the voice-over handler answers a request for a line: no back-to-back repeat, three
 * clips used up per cycle, and nothing while its source is still playing. The tests build their
 * scene through Handler, then mostly call PlayRandomVoiceOver and read the AudioSource's play
 * count or last clip. World time has to be advanced between calls, or the source still counts as
 * busy.
 */
using RoboShift.Game.presentation;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;

namespace RoboShift.Game.Tests.combat;

public class KillVoiceOverTests
{
    private static (CombatWorld W, VoiceOverHandler V, AudioSource S) Handler(int clips)
    {
        var w = new CombatWorld();
        var go = new GameObject(w.World, "Voice Overs");
        // The object stays inactive while it is assembled, so the handler wakes only once its
        // source and clips are in place.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        var v = go.AddComponent<VoiceOverHandler>();
        for (int i = 0; i < clips; i++) v.voiceOvers.Add(new AudioClip($"line {i}", new float[4410]));
        go.SetActive(true);
        return (w, v, s);
    }

    [Fact]
    public void ASingleLineIsStillPlayedInsteadOfDrawingForEver()
    {
        var (w, v, s) = Handler(1);
        for (int i = 0; i < 3; i++)
        {
            v.PlayRandomVoiceOver();
            w.Seconds(0.3f); // the line (0.2 s) has ended
        }
        Assert.Equal(3, s.PlayCount);
    }

    [Fact]
    public void ThreeLinesNeverRepeatBackToBackAndEachCyclePlaysAllThree()
    {
        var (w, v, s) = Handler(3);
        var played = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            v.PlayRandomVoiceOver();
            played.Add(s.LastPlayed!.Name);
            w.Seconds(0.3f);
        }
        for (int i = 1; i < played.Count; i++) Assert.NotEqual(played[i - 1], played[i]);
        // Twelve plays make four cycles of three: c = 2 takes plays 6 to 8, which must carry three
        // different names. The loop above also covers the joins between cycles, such as plays 2
        // and 3.
        for (int c = 0; c < 4; c++) Assert.Equal(3, played.Skip(c * 3).Take(3).Distinct().Count());
    }

    [Fact]
    public void ASecondDeathWhileALineIsPlayingGetsNoLineAndLeavesTheCycleAlone()
    {
        var (w, v, s) = Handler(3);
        v.PlayRandomVoiceOver();
        var cycle = v.previous.ToArray();
        v.PlayRandomVoiceOver(); // same moment: the source is busy
        Assert.Equal(1, s.PlayCount);
        Assert.Equal(cycle, v.previous);
    }

    [Fact]
    public void ASecondHandlerInTheSceneRemovesItself()
    {
        var (w, v, _) = Handler(2);
        var other = new GameObject(w.World, "Another").AddComponent<VoiceOverHandler>();
        w.Frames(1);
        Assert.False(other.IsAlive);
        Assert.Same(v, VoiceOverHandler.instance);
    }
}
