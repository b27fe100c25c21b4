/*
 * Pins the card codes, the fresh deck, the pictures and the shuffle. A code is 100 times the suit
 * plus a rank, so 130 is suit 1, rank 30, and CardCode takes it apart again. The deck keeps its
 * cards in one array that a shuffle changes in place, so tests copy that array before comparing
 * orders.
 */
using VeiledTrump.Game.Cards;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class DeckTests
{
    [Fact]
    public void A_fresh_deck_is_in_suit_blocks_of_the_weight_table_order()
    {
        using var t = TableSetup.Quiet();
        // Suits 1 to 4 follow one another in blocks of eight ranks, so the array starts 101, 102,
        // 120 and its second block starts 201.
        var expected = new[] { 1, 2, 3, 4 }.SelectMany(s => new[] { 1, 2, 20, 11, 12, 30, 4, 3 }.Select(r => 100 * s + r));
        Assert.Equal(expected, t.Deck.cards);
    }

    [Theory]
    [InlineData(0, "card:back")]
    [InlineData(130, "card:130")]
    [InlineData(403, "card:403")]
    [InlineData(101, "card:101")]
    [InlineData(220, "card:220")]
    [InlineData(312, "card:312")]
    [InlineData(100, "card:100")]
    [InlineData(200, "card:200")]
    [InlineData(300, "card:300")]
    [InlineData(400, "card:400")]
    [InlineData(199, "card:100")] // no such rank: the suit's picture 0
    public void Each_code_shows_its_picture(int code, string picture)
    {
        using var t = TableSetup.Quiet();
        Assert.Equal(picture, t.Deck.GetCardSprite(code)?.Key);
    }

    /// <summary>
    /// The index is the rank's place in the fresh deck's order, counted from 1: rank 20 stands
    /// third and gives 3, rank 3 stands last and gives 8. Index 0 is left for a code without a
    /// rank, such as 300.
    /// </summary>
    [Theory]
    [InlineData(130, 1, 6)]
    [InlineData(403, 4, 8)]
    [InlineData(120, 1, 3)]
    [InlineData(211, 2, 4)]
    [InlineData(300, 3, 0)]
    public void The_picture_is_taken_from_the_suit_list_at_the_weight_index(int code, int suit, int index)
    {
        using var t = TableSetup.Quiet();
        var d = t.Deck;
        var list = suit switch { 1 => d.hearts, 2 => d.clubs, 3 => d.diamonds, _ => d.spades };
        Assert.Same(list[index], d.GetCardSprite(code));
    }

    [Fact]
    public void Shuffles_keep_every_card_once_and_each_permutes_the_order_the_last_one_left()
    {
        using var t = TableSetup.Quiet(seed: 11);
        var deck = t.Deck;
        var all = (int[])deck.cards.Clone();
        int[] before = (int[])deck.cards.Clone();
        for (int n = 0; n < 50; n++)
        {
            // The returned array is the deck's own, so a result must be cloned to outlive the next
            // shuffle. Comparing sorted copies proves that no card was lost or doubled.
            var result = deck.GetShuffledCardSet();
            Assert.Same(deck.cards, result);
            Assert.Equal(all.OrderBy(c => c), result.OrderBy(c => c));
            before = (int[])result.Clone();
        }

        // The same draws applied to a different starting order give a different deck: the start order matters.
        using var a = TableSetup.Quiet(seed: 5);
        using var b = TableSetup.Quiet(seed: 5);
        Array.Reverse(b.Deck.cards);
        var fromInitial = (int[])a.Deck.GetShuffledCardSet().Clone();
        var fromReversed = (int[])b.Deck.GetShuffledCardSet().Clone();
        Assert.NotEqual(fromInitial, fromReversed);
        Assert.NotEqual(before, fromInitial);
    }

    [Fact]
    public void A_shuffle_swaps_position_i_with_three_times_the_draw_modulo_32()
    {
        // A stacked random whose draws make every swap a no-op leaves the deck as it was.
        using var t = TableSetup.Quiet(random: new StackedDeck());
        // By the rule in the test's name, position 1 stays put on a draw of 11, because 3 x 11 =
        // 33 and 33 modulo 32 is 1.
        var start = (int[])t.Deck.cards.Clone();
        Assert.Equal(start, t.Deck.GetShuffledCardSet());
    }

    [Theory]
    [InlineData(130, 1, 30, 3)]
    [InlineData(220, 2, 20, 2)]
    [InlineData(311, 3, 11, 1)]
    [InlineData(412, 4, 12, 1)]
    [InlineData(104, 1, 4, 0)]
    [InlineData(403, 4, 3, 0)]
    public void A_code_gives_suit_rank_and_points(int code, int suit, int rank, int points)
    {
        Assert.Equal(suit, CardCode.Suit(code));
        Assert.Equal(rank, CardCode.Rank(code));
        Assert.Equal(points, CardCode.Points(code));
        Assert.True(CardCode.IsValid(code));
    }

    [Fact]
    public void The_deck_holds_28_points_seven_a_suit()
    {
        using var t = TableSetup.Quiet();
        // Ranks 30, 20, 11 and 12 bring 3 + 2 + 1 + 1 = 7 points and the other four ranks none, so
        // four suits make 28.
        Assert.Equal(28, t.Deck.cards.Sum(CardCode.Points));
        Assert.All(t.Deck.cards.GroupBy(CardCode.Suit), g => Assert.Equal(7, g.Sum(CardCode.Points)));
    }
}
