/*
 * Checks that the seeded generator is repeatable, can be saved and restored, keeps to its range
 * and spreads its values evenly. Sequences are compared through Draw, which takes 64 values and so
 * moves the generator on. The seeds are fixed, so a result does not vary from run to run.
 */
using VeiledTrump.Engine.Services;
using VeiledTrump.Rules;

namespace VeiledTrump.Engine.Tests;

public sealed class SeededRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = Draw(new SeededRandom(42));
        Assert.Equal(a, Draw(new SeededRandom(42)));
        Assert.NotEqual(a, Draw(new SeededRandom(43)));
        Assert.NotEqual(a, Draw(new SeededRandom(0)));
    }

    [Theory]
    [InlineData(1UL, 0)]
    [InlineData(42UL, 5)]
    [InlineData(0xFFFF_FFFF_FFFF_FFFFUL, 1000)]
    public void A_restored_state_carries_on_with_the_same_draws(ulong seed, int drawnBefore)
    {
        var a = new SeededRandom(seed);
        for (int i = 0; i < drawnBefore; i++) a.NextUInt();
        var state = a.State;
        // Seeded differently on purpose, so that equal draws can come only from Restore. For the
        // largest seed, the default unchecked addition wraps to 0.
        var b = new SeededRandom(seed + 1);
        b.Restore(state);
        Assert.Equal(Draw(a), Draw(b));
        Assert.Equal(a.State, b.State);
    }

    [Fact]
    public void The_all_zero_state_is_refused_and_leaves_the_generator_as_it_was()
    {
        var r = new SeededRandom(3);
        var before = r.State;
        Assert.Throws<ArgumentException>(() => r.Restore((0, 0, 0, 0)));
        Assert.Equal(before, r.State);
    }

    /// <summary>
    /// ToArray makes the draws once; a lazy sequence would draw new values each time it was
    /// enumerated.
    /// </summary>
    private static int[] Draw(SeededRandom r) => Enumerable.Range(0, 64).Select(_ => r.Range(0, 9999)).ToArray();

    /// <summary>
    /// The widest case spans 4,294,967,295 values, more than an int can hold, so a range computed
    /// as an int would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 20)]
    [InlineData(-5, 5)]
    [InlineData(0, 9999)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Draws_stay_within_min_inclusive_max_exclusive(int min, int max)
    {
        var r = new SeededRandom(7);
        for (int i = 0; i < 5000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    public void An_empty_range_is_refused(int min, int max) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SeededRandom(1).Range(min, max));

    [Theory]
    [InlineData(20, 200_000)]
    [InlineData(9999, 2_000_000)]
    public void Every_value_comes_up_about_equally_often(int span, int draws)
    {
        var r = new SeededRandom(2024);
        var counts = new int[span];
        for (int i = 0; i < draws; i++) counts[r.Range(0, span)]++;
        double expected = (double)draws / span;
        // Chi-square against the uniform distribution; the bound is far above its mean (span - 1).
        double chi = counts.Sum(c => (c - expected) * (c - expected) / expected);
        // For 20 values the bound is 76 against a mean of 19; for 9999 it is about 13,049 against
        // 9998.
        Assert.True(chi < span * 1.3 + 50, $"chi-square {chi:0} for {span} values");
        Assert.All(counts, c => Assert.True(c > 0));
    }
}
