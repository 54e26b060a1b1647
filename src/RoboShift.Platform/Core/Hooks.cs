/*
 * Works out from a type's overrides which per-frame hooks it has, and keeps the behaviours wanting
 * one hook in a list that stays stable between flushes. Want and Unwant only change bits in the
 * behaviour's wantMask and queue work; Flush then applies it to the items that Count and the
 * indexer expose. The behaviour's listedMask bit is set while it sits in items or pending, which
 * keeps it from being listed twice.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace RoboShift.Platform.Core;

/// <summary>Which per-frame hooks a behaviour class overrides, found once per type.</summary>
internal sealed class HookInfo
{
    public const int FixedUpdateBit = 1, UpdateBit = 2, LateUpdateBit = 4;
    public int Mask { get; }

    private static readonly ConcurrentDictionary<Type, HookInfo> cache = new();

    private HookInfo(Type t)
    {
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) Mask |= FixedUpdateBit;
        if (Overrides(t, nameof(Behaviour.Update))) Mask |= UpdateBit;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) Mask |= LateUpdateBit;
        MethodCache.Warm(t);
    }

    public static HookInfo For(Type t) => cache.GetOrAdd(t, static t => new HookInfo(t));

    private static bool Overrides(Type t, string name)
    {
        // An inherited method reports Behaviour as its declaring type, so only a class that
        // declares its own version gets the bit.
        var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>A dense list of the behaviours that want one hook. Adds and removes made during a pass
/// take effect at the next <see cref="Flush"/>, so enabling or removing during a pass is safe.</summary>
internal sealed class HookList
{
    private readonly int bit;
    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> pending = new();
    private bool dirty;

    public HookList(int bit) { this.bit = bit; }

    public int Count => items.Count;
    public Behaviour this[int i] => items[i];

    public void Want(Behaviour b)
    {
        b.wantMask |= bit;
        // After Unwant and Want with no Flush between, the behaviour is still listed and keeps its
        // place.
        if ((b.listedMask & bit) != 0) return;
        b.listedMask |= bit;
        pending.Add(b);
    }

    public void Unwant(Behaviour b)
    {
        if ((b.wantMask & bit) == 0) return;
        b.wantMask &= ~bit;
        dirty = true;
    }

    public bool Wants(Behaviour b) => (b.wantMask & bit) != 0;

    public void Flush()
    {
        if (dirty)
        {
            // Compacts in place, keeping order: with A, B, C and B unwanted, C moves to slot 1, w
            // ends at 2 and one tail slot goes.
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var b = items[r];
                if ((b.wantMask & bit) != 0) items[w++] = b;
                else b.listedMask &= ~bit;
            }
            items.RemoveRange(w, items.Count - w);
            dirty = false;
        }
        if (pending.Count > 0)
        {
            foreach (var b in pending)
            {
                // Unwanted while still queued: clearing the listed bit lets a later Want queue it
                // again.
                if ((b.wantMask & bit) != 0) items.Add(b);
                else b.listedMask &= ~bit;
            }
            pending.Clear();
        }
    }

    /// <summary>
    /// Empties items at once, without waiting for Flush.
    /// </summary>
    public void Clear()
    {
        foreach (var b in items) { b.listedMask &= ~bit; b.wantMask &= ~bit; }
        foreach (var b in pending) { b.listedMask &= ~bit; b.wantMask &= ~bit; }
        items.Clear(); pending.Clear(); dirty = false;
    }
}
