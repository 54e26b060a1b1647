using RoboShift.Platform.Core;

namespace RoboShift.Platform.Time;

/// <summary>Delayed and repeating calls of an operation by name, counted in game time.</summary>
public sealed class InvokeScheduler
{
    private struct Pending
    {
        public Behaviour Target;
        public string Name;
        public double Due;
        public float Repeat; // < 0: once; 0: every frame
        public bool Cancelled;
    }

    private readonly World world;
    // Sized for a busy level's delayed calls (a script may schedule one every physics step for a while).
    private readonly List<Pending> pending = new(256);

    internal InvokeScheduler(World world) { this.world = world; }

    internal void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        if (target.destroyed) return;
        pending.Add(new Pending
        {
            Target = target,
            Name = name,
            Due = world.Time.TimeAsDouble + (delay > 0f ? delay : 0f),
            Repeat = repeat < 0f ? -1f : repeat < 0.0001f || float.IsNaN(repeat) ? 0f : repeat, // no period: once a frame
        });
    }

    internal void Cancel(Behaviour target, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target == target && (name == null || span[i].Name == name)) span[i].Cancelled = true;
    }

    internal void CancelAllOn(GameObject go)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pending);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Target.gameObject == go) span[i].Cancelled = true;
    }

    internal bool IsPending(Behaviour target, string? name)
    {
        foreach (var p in pending)
            if (!p.Cancelled && p.Target == target && (name == null || p.Name == name)) return true;
        return false;
    }

    /// <summary>At most this many calls of one repeating entry in one frame; a period far shorter than the
    /// frame drops the rest (like the fixed steps) instead of stalling the frame.</summary>
    private const int MaxRepeatsPerFrame = 100;

    /// <summary>Fires the calls that are due. Disabling a behaviour or deactivating its object keeps the
    /// schedule; only removal or cancelling ends it. A repeating call catches up with game time (one call
    /// for every period that fell due), so how often it runs does not depend on the frame rate.</summary>
    internal void Run()
    {
        double now = world.Time.TimeAsDouble + 1e-9;
        int count = pending.Count; // calls scheduled by a call wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var p = pending[i];
            if (p.Cancelled || p.Due > now) continue;
            if (p.Target.destroyed) { p.Cancelled = true; pending[i] = p; continue; }
            if (p.Repeat < 0f)
            {
                p.Cancelled = true; pending[i] = p;
                world.Methods.Call(p.Target, p.Name, null, false);
                continue;
            }
            if (p.Repeat == 0f)
            {
                world.Methods.Call(p.Target, p.Name, null, false);
                continue;
            }
            for (int n = 0; n < MaxRepeatsPerFrame; n++)
            {
                p.Due += p.Repeat;
                pending[i] = p;
                world.Methods.Call(p.Target, p.Name, null, false);
                p = pending[i]; // the call may have cancelled it
                if (p.Cancelled || p.Target.destroyed || p.Due > now) break;
            }
            if (!p.Cancelled && p.Due <= now)
            {
                p.Due += (Math.Floor((now - p.Due) / p.Repeat) + 1) * p.Repeat; // drop the rest, keep the phase
                pending[i] = p;
            }
        }
        int w = 0;
        for (int i = 0; i < pending.Count; i++) if (!pending[i].Cancelled) pending[w++] = pending[i];
        pending.RemoveRange(w, pending.Count - w);
    }

    internal void Clear() => pending.Clear();
}
