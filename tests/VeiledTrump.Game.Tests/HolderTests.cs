/*
 * Checks the table's holder through a quiet headless table: the turn order of the seats, the score
 * change that ends a game, and the trump picture before and after the reveal. Each test sets the
 * state it needs first, then calls the holder or the table and reads the holder and the panels.
 */
using VeiledTrump.Game.Single;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class HolderTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    public void The_next_seat_after_3_is_0(int seat, int next)
    {
        using var t = TableSetup.Quiet();
        Assert.Equal(next, t.Holder.CyclicUpdate(seat));
    }

    /// <summary>
    /// Scores before, changes, doubled, scores after, ending text (null plays on). Group 1 is the
    /// player's side, so group 2 falling to -6 also wins: -4 with a doubled -1 gives -6.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 1, 0, true, 7, 0, GameInfoHolder.YouWon)]
    [InlineData(0, -4, 0, -1, true, 0, -6, GameInfoHolder.YouWon)]
    [InlineData(-5, 0, -1, 0, false, -6, 0, GameInfoHolder.YouLost)]
    [InlineData(0, 5, 0, 1, false, 0, 6, GameInfoHolder.YouLost)]
    [InlineData(4, 4, 0, 1, true, 4, 6, GameInfoHolder.YouLost)]
    [InlineData(5, -5, 0, 0, false, 5, -5, null)]
    [InlineData(4, 0, 1, 0, false, 5, 0, null)]
    [InlineData(-4, 0, -1, 0, false, -5, 0, null)]
    public void The_game_ends_at_6_or_minus_6_and_plays_on_within_5(int g1, int g2, int v1, int v2, bool doubled, int e1, int e2, string? over)
    {
        using var t = TableSetup.Quiet();
        t.SetScores(g1, g2);
        // Set before the update, which counts the change twice when doubled: 5 + 1 becomes 7.
        t.EditCore((ref VeiledTrump.Rules.GameState s) => s.Doubled = doubled);
        var h = t.Holder;
        h.UpdateGroupScore(v1, v2);
        Assert.Equal((e1, e2), (h.group1Score, h.group2Score));
        var panels = t.Panels;
        Assert.Equal(over != null, h.IsGameOver);
        Assert.Equal(over != null, panels.gameOverPanel!.activeSelf);
        if (over != null)
        {
            Assert.Equal(over, panels.gameOverText!.text);
            Assert.Equal(over == GameInfoHolder.YouWon, panels.gameOverPartical!.activeSelf);
        }
    }

    [Fact]
    public void Showing_the_trump_shows_its_suit_on_the_panel()
    {
        using var t = TableSetup.Quiet();
        var h = t.Holder;
        t.SetContract(0, 16, 3);
        // Suit 3 is already named, but the panel keeps picture 0 until the reveal.
        Assert.Equal("trump:0", t.Panels.trumpCard!.sprite!.Key);
        t.ShowTrump();
        Assert.True(h.isTrampShown);
        Assert.Equal("trump:3", t.Panels.trumpCard!.sprite!.Key);
    }
}
