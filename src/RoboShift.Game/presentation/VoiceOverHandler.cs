using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Game.economy;

namespace RoboShift.Game.presentation;

/// <summary>The kill voice-over of the play scene: the enemies call it when they die. Lines never overlap,
/// a line is never played twice in a row, and every line plays once before any repeats.</summary>
public sealed class VoiceOverHandler : Behaviour
{
    public static VoiceOverHandler? instance;

    public AudioSource? source;
    public List<AudioClip> voiceOvers = new();
    public int lastPlayedR = -1;
    public List<int> previous = new();

    public override void Awake()
    {
        if (Live.Of(instance, World) is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        source = GetComponent<AudioSource>();
    }

    public void PlayRandomVoiceOver()
    {
        int n = voiceOvers.Count;
        if (n == 0 || source == null) return;
        int r = Choose(n);
        if (source.IsPlaying) return;
        // Played as the source's own clip, so that the source reports it playing until the line ends.
        source.Clip = voiceOvers[r];
        source.Loop = false;
        source.Play();
        previous.Add(r);
        lastPlayedR = r;
    }

    /// <summary>A line outside the current cycle and unlike the last one. With a single line no such line
    /// exists: that line is chosen rather than drawing for ever. A cycle whose only unused line is the last
    /// one played ends there, and the next cycle begins with another line.</summary>
    private int Choose(int n)
    {
        if (n == 1) { previous.Clear(); return 0; }
        if (previous.Count >= n) previous.Clear();
        int candidates = CountCandidates(n);
        if (candidates == 0)
        {
            previous.Clear();
            candidates = CountCandidates(n);
        }
        int pick = Random.Range(0, candidates);
        for (int r = 0; r < n; r++)
        {
            if (r == lastPlayedR || previous.Contains(r)) continue;
            if (pick-- == 0) return r;
        }
        return 0;
    }

    private int CountCandidates(int n)
    {
        int c = 0;
        for (int r = 0; r < n; r++) if (r != lastPlayedR && !previous.Contains(r)) c++;
        return c;
    }
}
