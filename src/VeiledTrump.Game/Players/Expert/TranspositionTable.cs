namespace VeiledTrump.Game.Players.Expert;

/// <summary>
/// Bounds found for trick-start positions, keyed by the four hands and a small tag. An entry holds a
/// lower and an upper bound (future points, or the hand's outcome while the trump is hidden) and the
/// lead that last proved something, to be tried first.
/// </summary>
internal sealed class TranspositionTable
{
    private struct Entry
    {
        public ulong Low;
        public ulong High;
        public ulong Tag;
        public sbyte Lower;
        public sbyte Upper;
        public byte Best;
        public bool Used;
    }

    private readonly Entry[] _entries;
    private readonly int _shift;

    public TranspositionTable(int bits)
    {
        _entries = new Entry[1 << bits];
        _shift = 64 - bits;
    }

    private int Index(ulong low, ulong high, ulong tag)
    {
        ulong h = low * 0x9E3779B97F4A7C15UL ^ (high + 0x632BE59BD9B4E019UL) * 0xC2B2AE3D27D4EB4FUL ^ tag * 0x165667B19E3779F9UL;
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        return (int)(h >> _shift);
    }

    /// <summary>The bounds stored for a key; false when none.</summary>
    public bool TryGet(ulong low, ulong high, ulong tag, out int lower, out int upper, out int best)
    {
        ref var e = ref _entries[Index(low, high, tag)];
        if (e.Used && e.Low == low && e.High == high && e.Tag == tag)
        {
            lower = e.Lower;
            upper = e.Upper;
            best = e.Best;
            return true;
        }
        lower = upper = best = 0;
        return false;
    }

    /// <summary>Narrows (or replaces) the entry of a key with new bounds.</summary>
    public void Store(ulong low, ulong high, ulong tag, int lower, int upper, int best)
    {
        ref var e = ref _entries[Index(low, high, tag)];
        if (e.Used && e.Low == low && e.High == high && e.Tag == tag)
        {
            e.Lower = (sbyte)Math.Max(e.Lower, lower);
            e.Upper = (sbyte)Math.Min(e.Upper, upper);
        }
        else
        {
            e.Low = low;
            e.High = high;
            e.Tag = tag;
            e.Lower = (sbyte)lower;
            e.Upper = (sbyte)upper;
            e.Used = true;
        }
        if (best >= 0) e.Best = (byte)best;
    }

    /// <summary>Forgets everything.</summary>
    public void Clear() => Array.Clear(_entries);
}
