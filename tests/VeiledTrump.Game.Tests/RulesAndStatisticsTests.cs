using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Players.History;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>The rules screen turns no page past its ends and starts each page under its title; the record says whose it counts.</summary>
public sealed class RulesAndStatisticsTests
{
    [Fact]
    public void The_rules_turn_no_page_past_the_ends_start_under_the_title_and_tell_the_seventh_card_lapse()
    {
        using var t = new HeadlessApp(4);
        t.Load(HomeScreen.Name);
        t.Step();
        t.Press(Key.H);
        var book = t.Get<RulesBook>();
        var back = t.Find("RulesPanel.Previous").GetComponent<Button>()!;
        var next = t.Find("RulesPanel.Next").GetComponent<Button>()!;
        var page = t.Find("RulesPanel.Page");
        Assert.False(back.interactable);
        for (int i = 0; i < RulesText.Pages.Length; i++)
        {
            // The page's text begins right under the title, whatever its length.
            var top = UiEventSystem.RectOf(page).Y;
            Assert.InRange(top, UiEventSystem.RectOf(t.Find("RulesPanel.Title")).Bottom, UiEventSystem.RectOf(t.Find("RulesPanel.Title")).Bottom + 30);
            Assert.Equal(i < RulesText.Pages.Length - 1, next.interactable);
            t.Press(Key.Right);
        }
        Assert.Equal(RulesText.Pages.Length - 1, book.current);
        Assert.True(back.interactable);
        Assert.Contains(RulesText.Pages, p => p.Contains("double or redouble lapses", StringComparison.Ordinal));
    }

    [Fact]
    public void The_record_counts_the_teams_contracts_and_names_the_players_own()
    {
        var stats = new PlayerStatistics(new MemorySettingsStore());
        // The partner fails twice and the player makes one; an opponent's contract is neither.
        foreach (var (bidder, result) in new[] { (2, -1), (2, -1), (0, 1), (1, 1) })
        {
            var r = bidder % 2 == 0 ? new[] { result, 0 } : new[] { 0, result };
            stats.Record(new HandHistoryRecorder.Hand { Bidder = bidder, Result = r });
        }
        Assert.Equal((1, 2, 1, 0), (stats[PlayerStatistics.TeamContractsMade], stats[PlayerStatistics.TeamContractsFailed],
            stats[PlayerStatistics.ContractsMade], stats[PlayerStatistics.ContractsFailed]));
        Assert.Contains("your team's contracts made 1, failed 2 (your own bids 1 and 0)", stats.Summary());
        Assert.Contains("your doubles 0", stats.Summary());
    }
}
