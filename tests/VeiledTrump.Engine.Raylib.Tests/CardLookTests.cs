/*
 * Pins down how card ranks and suits are turned into labels, colours and pip positions by
 * CardLook. Ranks are codes, not face numbers: 20 is the nine, 11 the ten and 12 the ace. The
 * tests call static methods only, so they need no window.
 */
using System.Numerics;
using VeiledTrump.Engine.Raylib.Painting;

namespace VeiledTrump.Engine.Raylib.Tests;

public sealed class CardLookTests
{
    [Theory]
    [InlineData(30, "J", false)]
    [InlineData(20, "9", false)]
    [InlineData(12, "A", false)]
    [InlineData(11, "10", false)]
    [InlineData(4, "K", true)]
    [InlineData(3, "Q", true)]
    [InlineData(2, "8", false)]
    [InlineData(1, "7", false)]
    public void Rank_values_show_their_faces(int rank, string label, bool kingOrQueen)
    {
        Assert.Equal(label, CardLook.RankLabel(rank));
        // The jack, rank 30, is a court card too, although its flag in the data is false; the flag
        // covers just king and queen.
        Assert.Equal(kingOrQueen || rank == 30, CardLook.IsCourt(rank));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void Hearts_and_diamonds_are_red(int suit, bool red)
    {
        Assert.Equal(red, CardLook.IsRed(suit));
        Assert.Equal(red ? CardLook.Red : CardLook.Black, CardLook.SuitColor(suit));
    }

    /// <summary>
    /// Zero pips are expected for the ace as well as for the court cards.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(2, 8)]
    [InlineData(20, 9)]
    [InlineData(11, 10)]
    [InlineData(12, 0)]
    [InlineData(30, 0)]
    [InlineData(4, 0)]
    [InlineData(3, 0)]
    public void Number_cards_have_as_many_pips_as_their_number(int rank, int pips)
    {
        var layout = CardLook.PipLayout(rank).ToArray();
        Assert.Equal(pips, layout.Length);
        Assert.Equal(pips, CardLook.PipCount(rank));
        // Two pips on the same spot would pass the count above but show as one, so the positions
        // must be distinct.
        Assert.Equal(layout.Length, layout.Distinct().Count());
        // Positions are fractions of the pip area, not pixels.
        Assert.All(layout, p => Assert.InRange(p.X, 0f, 1f));
        Assert.All(layout, p => Assert.InRange(p.Y, 0f, 1f));
    }

    /// <summary>
    /// Ranks 2, 20 and 11 carry eight, nine and ten pips. The nine can pass despite its odd count
    /// because a pip at the centre maps onto itself.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(20)]
    [InlineData(11)]
    public void Even_layouts_look_the_same_upside_down(int rank)
    {
        // Turning the card round maps every pip onto another pip.
        var layout = CardLook.PipLayout(rank).ToArray();
        foreach (var p in layout)
        {
            var turned = new Vector2(1 - p.X, 1 - p.Y);
            // The small tolerance absorbs rounding in 1 - p; a pip at (0.25, 0.2) needs a partner
            // at (0.75, 0.8).
            Assert.Contains(layout, q => Vector2.Distance(q, turned) < 1e-4f);
        }
    }

    [Fact]
    public void Only_pips_below_the_middle_are_printed_upside_down()
    {
        // The exact middle counts as upright, which fixes the boundary case.
        Assert.False(CardLook.PipUpsideDown(new Vector2(0.5f, 0.5f)));
        Assert.False(CardLook.PipUpsideDown(new Vector2(0, 0)));
        Assert.True(CardLook.PipUpsideDown(new Vector2(1, 1)));
    }
}
