namespace VeiledTrump.Players.Expert;

/// <summary>
/// Bounds found for trick-start positions, keyed by two words: who holds each card still in play, and the
/// rest of the position (points pattern, leader, trump, mode) in the low 49 bits of the second. An entry
/// holds a lower and an upper bound (future points, or the hand's outcome while the trump is hidden, each
/// -1..29) and the lead that last proved something, to be tried first. Sixteen bytes an entry: four to a
/// cache line, since the search waits on this table's memory more than on anything else.
/// </summary>
internal sealed class TranspositionTable
{
    /// <summary>The bits of the second key word that the caller uses.</summary>
    public const int KeyBits = 49;

    private const ulong KeyMask = (1UL << KeyBits) - 1;

    private struct Entry
    {
        public ulong Holders;

        /// <summary>The key's second word, then lower + 1, upper + 1 (5 bits each) and the best lead (5 bits); 0 when empty.</summary>
        public ulong Rest;
    }

    private readonly Entry[] _entries;
    private readonly int _shift;

    public TranspositionTable(int bits)
    {
        _entries = new Entry[1 << bits];
        _shift = 64 - bits;
    }

    private int Index(ulong holders, ulong rest)
    {
        ulong h = holders * 0x9E3779B97F4A7C15UL ^ (rest + 0x632BE59BD9B4E019UL) * 0xC2B2AE3D27D4EB4FUL;
        h ^= h >> 29;
        h *= 0xBF58476D1CE4E5B9UL;
        return (int)(h >> _shift);
    }

    /// <summary>
    /// The entry a key maps to, copied out, to be matched with <see cref="Match"/>: a caller with other work to do
    /// before it needs the bounds loads the entry first, so that the wait on memory overlaps that work.
    /// </summary>
    public Slot Load(ulong holders, ulong rest)
    {
        ref var e = ref _entries[Index(holders, rest)];
        return new Slot(e.Holders, e.Rest);
    }

    /// <summary>An entry as loaded: its two words.</summary>
    public readonly record struct Slot(ulong Holders, ulong Rest);

    /// <summary>The bounds a loaded entry holds for a key; false when it holds another key (or none).</summary>
    public static bool Match(in Slot e, ulong holders, ulong rest, out int lower, out int upper, out int best)
    {
        if (e.Holders == holders && (e.Rest & KeyMask) == rest)
        {
            lower = (int)(e.Rest >> KeyBits & 31) - 1;
            upper = (int)(e.Rest >> (KeyBits + 5) & 31) - 1;
            best = (int)(e.Rest >> (KeyBits + 10) & 31);
            return true;
        }
        lower = upper = best = 0;
        return false;
    }

    /// <summary>The bounds stored for a key; false when none. The second word must be non-zero.</summary>
    public bool TryGet(ulong holders, ulong rest, out int lower, out int upper, out int best) =>
        Match(Load(holders, rest), holders, rest, out lower, out upper, out best);

    /// <summary>Narrows (or replaces) the entry of a key with new bounds.</summary>
    public void Store(ulong holders, ulong rest, int lower, int upper, int best)
    {
        ref var e = ref _entries[Index(holders, rest)];
        int oldBest = (int)(e.Rest >> (KeyBits + 10) & 31);
        if (e.Holders == holders && (e.Rest & KeyMask) == rest)
        {
            lower = Math.Max((int)(e.Rest >> KeyBits & 31) - 1, lower);
            upper = Math.Min((int)(e.Rest >> (KeyBits + 5) & 31) - 1, upper);
        }
        else e.Holders = holders;
        if (best < 0) best = oldBest;
        e.Rest = rest | (ulong)(lower + 1) << KeyBits | (ulong)(upper + 1) << (KeyBits + 5) | (ulong)best << (KeyBits + 10);
    }

    /// <summary>Forgets everything.</summary>
    public void Clear() => Array.Clear(_entries);
}
