/*
 * Checks how SpriteKey.Parse turns a picture's text key into a kind, a suit and rank, or an icon
 * name. A key outside the known forms gives Unknown with suit and rank 0 rather than an exception.
 */
using VeiledTrump.Engine.Raylib.Painting;

namespace VeiledTrump.Engine.Raylib.Tests;

public sealed class SpriteKeyTests
{
    /// <summary>
    /// The number is suit x 100 + rank: 403 is suit 4, rank 3. Rank 0 is a score card and plain 0
    /// the back, while 105 is unknown because no card has rank 5. Signs are refused, although
    /// ordinary integer parsing would accept "+101", and the prefix is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("card:130", nameof(SpriteKind.CardFace), 1, 30)]
    [InlineData("card:101", nameof(SpriteKind.CardFace), 1, 1)]
    [InlineData("card:403", nameof(SpriteKind.CardFace), 4, 3)]
    [InlineData("card:211", nameof(SpriteKind.CardFace), 2, 11)]
    [InlineData("card:0", nameof(SpriteKind.CardBack), 0, 0)]
    [InlineData("card:back", nameof(SpriteKind.CardBack), 0, 0)]
    [InlineData("card:100", nameof(SpriteKind.ScoreCard), 1, 0)]
    [InlineData("card:400", nameof(SpriteKind.ScoreCard), 4, 0)]
    [InlineData("trump:0", nameof(SpriteKind.Trump), 0, 0)]
    [InlineData("trump:4", nameof(SpriteKind.Trump), 4, 0)]
    [InlineData("suit:3", nameof(SpriteKind.Suit), 3, 0)]
    [InlineData("card:105", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("card:500", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("card:-101", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("card:+101", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("card:", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("trump:5", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("suit:0", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("130", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("", nameof(SpriteKind.Unknown), 0, 0)]
    [InlineData("Card:130", nameof(SpriteKind.Unknown), 0, 0)]
    public void Parses_card_trump_and_suit_keys(string key, string kind, int suit, int rank)
    {
        var k = SpriteKey.Parse(key);
        Assert.Equal(kind, k.Kind.ToString());
        Assert.Equal(suit, k.Suit);
        Assert.Equal(rank, k.Rank);
    }

    [Theory]
    [InlineData("ui:indicator-on", true)]
    [InlineData("ui:indicator-off", true)]
    [InlineData("ui:sound-on", true)]
    [InlineData("ui:sound-off", true)]
    [InlineData("ui:deck", true)]
    [InlineData("ui:felt", true)]
    [InlineData("ui:dealer", true)]
    [InlineData("ui:dealer2", false)]
    [InlineData("ui:", false)]
    public void Knows_exactly_the_named_icons(string key, bool known)
    {
        var k = SpriteKey.Parse(key);
        Assert.Equal(known ? SpriteKind.Icon : SpriteKind.Unknown, k.Kind);
        // Cutting off the three characters of "ui:" leaves the icon's name, so "ui:deck" must give
        // "deck".
        if (known) Assert.Equal(key[3..], k.Icon);
    }

    [Fact]
    public void Every_card_of_the_deck_has_a_face()
    {
        // Eight ranks in four suits make 32 keys, from card:101 to card:430. Ranks are not
        // consecutive, so they are listed rather than counted through.
        int[] ranks = { 1, 2, 3, 4, 11, 12, 20, 30 };
        for (int suit = 1; suit <= 4; suit++)
            foreach (int r in ranks)
                Assert.Equal(SpriteKind.CardFace, SpriteKey.Parse("card:" + (suit * 100 + r)).Kind);
    }
}
