using System.Diagnostics;
using Raylib_cs;

namespace RoboShift.Desktop;

/// <summary>
/// Records one of the game's frames as the bare window-library calls it makes, then draws that frame again
/// through those calls alone, in the same window: the difference between the two is what our own code adds
/// (the simulation, gathering and batching, the interface's layout). The frame benchmark asks for it; the game
/// never does. Set <see cref="CaptureNext"/> from <see cref="DesktopOptions.OnFrame"/>: the next frame is
/// recorded and straight after it <see cref="BareFrames"/> bare frames are drawn and timed.
/// </summary>
public sealed class FrameReplay
{
    private readonly List<GfxCall> calls = new();

    /// <summary>Record the next frame, then draw the bare frames.</summary>
    public bool CaptureNext { get; set; }
    /// <summary>How many bare frames follow each recorded frame.</summary>
    public int BareFrames { get; set; } = 50;
    /// <summary>Wall-clock milliseconds of every bare frame drawn so far (each from BeginDrawing to the end of the swap).</summary>
    public List<double> BareMs { get; } = new();
    /// <summary>Processor time of the whole process (the software rasteriser's threads included) over the bare frames.</summary>
    public TimeSpan BareProcessorTime { get; private set; }
    /// <summary>Processor time of the drawing thread alone over the bare frames, in milliseconds.</summary>
    public double BareMainThreadMs { get; private set; }
    /// <summary>Told just before (true) and just after (false) each bare block, outside its timing.</summary>
    public Action<bool>? OnBlock { get; set; }
    /// <summary>Where each bare block began and ended (<see cref="Stopwatch.GetTimestamp"/>), to line a profile up with the blocks.</summary>
    public List<(long Start, long End)> BareSpans { get; } = new();
    /// <summary>The game frame after which the last bare block ran.</summary>
    public long LastBlockFrame { get; private set; } = -1;
    /// <summary>Calls in the last recorded frame, and of those the 3D draws (instanced batches and merged scenery).</summary>
    public int LastCalls { get; private set; }
    public int LastMeshDraws { get; private set; }
    /// <summary>Recorded frames so far, and of those the ones that also drew into a render target (the minimap, every other frame).</summary>
    public int Recorded { get; private set; }
    public int RecordedWithTargets { get; private set; }

    internal bool Recording { get; private set; }

    internal void Add(in GfxCall c) => calls.Add(c);

    internal void BeginRecording()
    {
        calls.Clear();
        CaptureNext = false;
        Recording = true;
        Gfx.Recording = this;
    }

    internal void EndRecording()
    {
        Gfx.Recording = null;
        Recording = false;
        LastCalls = calls.Count;
        LastMeshDraws = 0;
        bool target = false;
        foreach (var c in calls)
        {
            if (c.Op is GfxOp.MeshInstanced or GfxOp.Mesh) LastMeshDraws++;
            if (c.Op == GfxOp.BeginTarget) target = true;
        }
        Recorded++;
        if (target) RecordedWithTargets++;
    }

    /// <summary>Draws the recorded frame <see cref="BareFrames"/> times, each a whole window frame with its swap.</summary>
    internal void DrawBareBlock(long afterFrame)
    {
        OnBlock?.Invoke(true);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        double thread0 = ThreadClock.NowMs();
        var watch = new Stopwatch();
        long start = Stopwatch.GetTimestamp();
        for (int n = 0; n < BareFrames; n++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
            for (int i = 0; i < span.Length; i++) Gfx.Replay(span[i]);
            Raylib.EndDrawing();
            BareMs.Add(watch.Elapsed.TotalMilliseconds);
        }
        BareSpans.Add((start, Stopwatch.GetTimestamp()));
        process.Refresh();
        BareProcessorTime += process.TotalProcessorTime - cpu0;
        BareMainThreadMs += ThreadClock.NowMs() - thread0;
        LastBlockFrame = afterFrame;
        OnBlock?.Invoke(false);
    }
}
