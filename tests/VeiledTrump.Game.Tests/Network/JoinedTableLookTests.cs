using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Network;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>What a joined window draws keeps clear of what its player reads: the hand, the contract, the trump, names and points.</summary>
public sealed class JoinedTableLookTests
{
    private static RectangleF At(App app, string name) => UiEventSystem.RectOf(app.Find(name)!);

    private static bool Overlap(RectangleF a, RectangleF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void The_notice_the_wait_line_and_the_name_plates_cover_nothing_the_player_reads()
    {
        using var c = new TestCluster(2, seed: 31);
        c.StartAndSeat();
        var joined = c.Apps[1];
        c.RunUntil(() => TestCluster.Holder(joined)!.projection.State.Phase == Rules.Phase.Playing, 900, "play");
        var notice = At(joined, "TableNotice");
        foreach (var box in new[] { "Contract", "Doubling", "HandPoints", "TrumpBox" })
            Assert.False(Overlap(notice, At(joined, box)), $"The notice bar covers {box}.");
        // The line of what the table waits for lies under the own hand, below its cards and their key badges.
        var wait = At(joined, "TableWaitLine");
        var own = TestCluster.Connector(joined)!.ViewOf(TestCluster.Own(joined)!.Seat)!;
        foreach (var card in own.cards)
            Assert.True(wait.Y >= UiEventSystem.RectOf(card.gameObject).Bottom, $"The wait line ({wait}) runs into a card ({UiEventSystem.RectOf(card.gameObject)}).");
        // A computer seat wears its icon; the name ends before the points chip on every plate.
        for (int place = 0; place < 4; place++)
        {
            var view = TestCluster.Connector(joined)!.ViewOf((TestCluster.Own(joined)!.Seat + place) % 4)!;
            bool computer = view.controller!.isAi;
            Assert.Equal(computer, view.computerIcon!.activeInHierarchy);
            var name = UiEventSystem.RectOf(view.nameText!.gameObject);
            var chip = At(joined, $"Seat{place}.PointChip");
            Assert.True(name.Right + 4 <= chip.X, $"Place {place}: the name ({name}) runs into the points ({chip}).");
            if (computer) Assert.True(UiEventSystem.RectOf(view.computerIcon).Right <= name.X, $"Place {place}: the icon runs into the name.");
        }
    }

    [Fact]
    public void While_the_own_bid_panel_is_open_nothing_under_it_or_on_the_own_plate_says_thinking()
    {
        using var c = new TestCluster(2, seed: 31, clicked: [1]);
        var joined = c.Apps[1];
        c.StartAndSeat();
        int seat = TestCluster.Own(joined)!.Seat;
        var own = TestCluster.Connector(joined)!.ViewOf(seat)!;
        bool sawPanel = false;
        c.AfterStep = app =>
        {
            if (app != joined || TestCluster.Holder(joined)!.projection.Asked != Rules.Question.Bid) return;
            if (joined.Find("BiddingPanel") is not { activeInHierarchy: true }) return;
            sawPanel = true;
            Assert.False(own.bid!.activeInHierarchy, "The own bid bubble shows under the bid panel.");
            Assert.Equal("", own.Presence);
        };
        c.RunUntil(() => sawPanel && c.HostFlow.Phase == Rules.Phase.Playing, 900, "the own bid asked, then play");
        // Once answered, the own bid shows like everybody's.
        Assert.True(own.bid!.activeSelf);
    }

    /// <summary>Both seats of a side are asked to double (or redouble) at once: the other seat's answer leaves this one's question open.</summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(3UL)]
    public void A_doubling_question_keeps_its_stakes_until_the_machine_itself_answers(ulong seed)
    {
        using var c = new TestCluster(2, seed: seed, clicked: [1]);
        var joined = c.Apps[1];
        c.StartAndSeat();
        int asked = 0;
        c.AfterStep = app =>
        {
            if (app != joined || joined.FindObjectOfType<Screens.MessageOtherInfoPanelController>()!.doublePanel is not { activeInHierarchy: true }) return;
            asked++;
            Assert.True(joined.Find("StakesPanel.Box") is { activeInHierarchy: true }, "A doubling question is open without its stakes.");
        };
        c.RunUntil(() => c.HostFlow.HandSerial >= 5, 3000, "four hands");
        Assert.True(asked > 0);
    }
}
