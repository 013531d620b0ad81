namespace Korvane.Platform.Input;

/// <summary>Up to eight keys that must be held together, and up to eight that must not be held.</summary>
public struct KeyCombo : IEquatable<KeyCombo>
{
    /// <summary>Most keys a combination holds; more are not added.</summary>
    public const int MaxKeys = 8;

    private ulong included;
    private int includedCount;
    private ulong excluded;
    private int excludedCount;

    /// <summary>A combination of the given keys (beyond eight are dropped).</summary>
    public KeyCombo(params Key[] keys)
    {
        this = default;
        foreach (var k in keys) AddInclude(k);
    }

    /// <summary>Number of keys that must be held.</summary>
    public readonly int IncludeCount => includedCount;
    /// <summary>Number of keys that must not be held.</summary>
    public readonly int ExcludeCount => excludedCount;
    /// <summary>The packed included keys, the i-th key's number in byte i.</summary>
    public readonly ulong IncludeData => included;
    /// <summary>The packed excluded keys.</summary>
    public readonly ulong ExcludeData => excluded;

    /// <summary>The i-th included key.</summary>
    public readonly Key GetInclude(int i) => (Key)((included >> (8 * i)) & 0xFF);
    /// <summary>The i-th excluded key.</summary>
    public readonly Key GetExclude(int i) => (Key)((excluded >> (8 * i)) & 0xFF);

    /// <summary>Adds a key that must be held; a ninth key or a key number over 255 is not added.</summary>
    public void AddInclude(Key k)
    {
        if (includedCount >= MaxKeys || (uint)k > 255) return;
        included |= (ulong)(uint)k << (8 * includedCount);
        includedCount++;
    }

    /// <summary>Adds a key that must not be held; a ninth key is not added.</summary>
    public void AddExclude(Key k)
    {
        if (excludedCount >= MaxKeys || (uint)k > 255) return;
        excluded |= (ulong)(uint)k << (8 * excludedCount);
        excludedCount++;
    }

    /// <summary>Builds a combination from its stored fields; counts are clamped to 0..8 and unused bytes cleared.</summary>
    public static KeyCombo FromData(int includeCount, ulong includeData, int excludeCount, ulong excludeData)
    {
        var c = new KeyCombo();
        c.includedCount = Math.Clamp(includeCount, 0, MaxKeys);
        c.included = Mask(includeData, c.includedCount);
        c.excludedCount = Math.Clamp(excludeCount, 0, MaxKeys);
        c.excluded = Mask(excludeData, c.excludedCount);
        return c;
    }

    private static ulong Mask(ulong data, int count) => count >= 8 ? data : data & ((1UL << (8 * count)) - 1);

    /// <summary>True while every included key is held and no excluded key is; an empty combination never is.</summary>
    public readonly bool IsPressed(DeviceState s)
    {
        if (includedCount == 0) return false;
        for (int i = 0; i < includedCount; i++) if (!s.Key(GetInclude(i))) return false;
        for (int i = 0; i < excludedCount; i++) if (s.Key(GetExclude(i))) return false;
        return true;
    }

    /// <summary>The printed names of the included keys joined by spaces.</summary>
    public override readonly string ToString()
    {
        if (includedCount == 1) return KeyBindingSource.PrintedName(GetInclude(0));
        var parts = new string[includedCount];
        for (int i = 0; i < includedCount; i++) parts[i] = KeyBindingSource.PrintedName(GetInclude(i));
        return string.Join(' ', parts);
    }

    /// <inheritdoc />
    public readonly bool Equals(KeyCombo o) => included == o.included && includedCount == o.includedCount && excluded == o.excluded && excludedCount == o.excludedCount;
    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is KeyCombo c && Equals(c);
    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(included, includedCount, excluded, excludedCount);
}
