using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Screens;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>After a new game the score cards show a score of zero: the plain pictures and "0", whatever the last game left.</summary>
public sealed class ScoreCardRestartTests
{
    private static (Sprite? Us, Sprite? Them) Pictures(App app) =>
        (app.Find("ScoreUs.Card")?.GetComponent<Image>()?.sprite, app.Find("ScoreThem.Card")?.GetComponent<Image>()?.sprite);

    private static (string Us, string Them) Numbers(App app) =>
        (app.Find("ScoreUs.Value")!.GetComponent<Text>()!.text, app.Find("ScoreThem.Value")!.GetComponent<Text>()!.text);

    /// <summary>On the networked table New game is asked at game over by the host or by a joined machine.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_networked_new_game_shows_plain_score_cards_on_every_machine(int asking)
    {
        using var c = new TestCluster(2, seed: 21, games: 1);
        c.StartAndSeat();
        var plain = c.Apps.ToDictionary(a => a, Pictures);
        c.RunUntil(() => c.HostFlow.Phase == Rules.Phase.GameOver && c.Drivers.Values.All(d => d.GamesFinished >= 1), 20000, "the game ends");
        // A game ends at six up or down: one of the two cards of some machine shows a negative score.
        Assert.Contains(c.Apps, a => !Equals(Pictures(a), plain[a]));
        int deals = c.HostFlow.Deals;
        var app = c.Apps[asking];
        using (app.Enter())
        {
            if (asking == 0) app.FindObjectOfType<MessageOtherInfoPanelController>()!.RestartGame();
            else app.Instances.Get<NetworkTableExit>()!.RestartGame();
        }
        c.RunUntil(() => c.HostFlow.Deals == deals + 1, 600, "the new game's first deal");
        c.Step(8);
        foreach (var a in c.Apps)
        {
            Assert.Equal(plain[a], Pictures(a));
            Assert.Equal(("0", "0"), Numbers(a));
        }
    }

    [Fact]
    public void The_single_tables_new_game_shows_plain_score_cards()
    {
        using var t = HeadlessApp.Table(5, human: false);
        var plain = Pictures(t.App);
        t.RunUntil(() => t.Panels.gameOverPanel!.activeSelf, 20000, 0.25f, "the game ends");
        Assert.NotEqual(plain, Pictures(t.App));
        t.Click("GameOver.Restart");
        t.RunFor(2, 0.25f);
        Assert.Equal(plain, Pictures(t.App));
        Assert.Equal(("0", "0"), Numbers(t.App));
    }
}
