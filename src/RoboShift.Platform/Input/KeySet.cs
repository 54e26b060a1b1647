using System.Collections.Immutable;
namespace RoboShift.Platform.Input;

/// <summary>A set of keys as bits: copying, clearing and testing cost nothing and allocate nothing.</summary>
public struct KeySet
{
    private ulong low, high;

    public readonly bool Contains(Key key)
    {
        int k = (int)key;
        return k < 64 ? (low & (1UL << k)) != 0 : (high & (1UL << (k - 64))) != 0;
    }

    public void Add(Key key) => Set(key, true);
    public void Remove(Key key) => Set(key, false);

    public void Set(Key key, bool on)
    {
        int k = (int)key;
        if (k < 64) { if (on) low |= 1UL << k; else low &= ~(1UL << k); }
        else { if (on) high |= 1UL << (k - 64); else high &= ~(1UL << (k - 64)); }
    }

    public void Clear() { low = 0; high = 0; }

    /// <summary>The set as two words of bits (input recordings store it so).</summary>
    public readonly (ulong Low, ulong High) Bits => (low, high);
    public static KeySet FromBits(ulong low, ulong high) => new() { low = low, high = high };

    /// <summary>Every key the enum defines, for loops over all keys.</summary>
    public static readonly ImmutableArray<Key> AllKeys = ImmutableArray.Create(Enum.GetValues<Key>());

    static KeySet()
    {
        foreach (var k in AllKeys)
            if ((int)k < 0 || (int)k >= 128) throw new InvalidOperationException($"Key {k} does not fit a key set.");
    }
}
