/*
 * Runs networked games on a `TestCluster` and checks what a redeal or a restart leaves behind. A
 * test seats the machines, steps the cluster with `RunUntil` until a condition holds, then
 * compares the host's recorded hands with its counts of deals, refused calls and discarded cards.
 * Two tests share the fixed `Deck`, which an `AfterStep` hook copies into the host's cards once,
 * so that the same reveal abandons the hand on every run. The others rely on a seed and compare
 * trick digests or results across machines.
 */
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Single;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A hand abandoned for want of trump is dealt again exactly once, by the same dealer; a restarted game deals once and asks for no answers.</summary>
public sealed class RestartTests
{
    [Theory]
    [InlineData(1, 3UL)]
    [InlineData(2, 4UL)]
    [InlineData(3, 5UL)]
    [InlineData(4, 6UL)]
    public void An_abandoned_hand_is_dealt_again_once_by_the_same_dealer(int machines, ulong seed)
    {
        using var c = new TestCluster(machines, seed, games: 100);
        c.StartAndSeat();
        var hands = c.History.Kept!;
        // Searched anew on each call because the list grows while the cluster runs; it gives -1
        // until a hand is abandoned.
        int Abandoned() => hands.FindIndex(h => h.Abandoned);
        // The second half makes sure `hands[i + 1]` exists: a hand abandoned at index 4 needs at
        // least six hands recorded.
        c.RunUntil(() => Abandoned() >= 0 && hands.Count > Abandoned() + 1, 40000, "a hand abandoned and the next one played");
        int i = Abandoned();
        Assert.Equal(hands[i].Dealer, hands[i + 1].Dealer);
        // Eight tricks of four cards use up all 32, so the redealt hand was played to its end.
        Assert.Equal(8, hands[i + 1].Tricks.Count);
        Assert.True(hands[i].Reveal is { Reset: true });
        // One deal per hand begun: a second deal would have replaced a hand before it was recorded.
        Assert.Equal(c.HostFlow.Deals, hands.Count + (c.History.Current != null ? 1 : 0));
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal))));
        var digests = TestCluster.Connector(c.Host)!.trickDigests;
        // The first machine is the host, whose digests are the reference; with a single machine
        // there is nothing left to compare.
        foreach (var app in c.Apps.Skip(1)) Assert.Equal(digests, TestCluster.Connector(app)!.trickDigests);
    }

    /// <summary>
    /// Seat 0 holds every heart and wins the bidding with hearts; seats 1 and 3 hold none. Seat 1 leads the jack of
    /// spades, seat 2 (a computer seat) holds no spade and asks for the trump, which abandons the hand: it plays no
    /// card, and the hand abandoned has no marriage although seat 0 holds one.
    /// </summary>
    [Fact]
    public void A_computer_seat_whose_reveal_abandons_the_hand_plays_no_card_and_the_hand_is_dealt_again_once()
    {
        var deck = Deck;
        using var c = new TestCluster(2, random: i => i == 0 ? new StackedDeck() : new StackedDeck { Otherwise = 0 });
        bool stacked = false;
        c.AfterStep = app =>
        {
            // The hook runs for every machine, so it passes over all but the host, and waits until
            // the host has its card collection. The flag limits the copy to one: the redeal must
            // come out right without the test stacking the deck again.
            if (stacked || app != c.Host || app.Instances.Get<Cards.CardCollection>() is not { } cc) return;
            deck.CopyTo(cc.cards, 0);
            stacked = true;
        };
        c.StartAndSeat();
        var hands = c.History.Kept!;
        c.RunUntil(() => hands.Count >= 2, 600, "the hand abandoned and dealt again");
        var first = hands[0];
        // Pairs of seat and bid: the round starts at seat 1, seat 0 raises to 17, and seat 1's
        // second answer of 16 does not top it. That gives the contract of 17 expected in the
        // reveal below.
        Assert.Equal(new[] { (1, 16), (2, 16), (3, 16), (0, 17), (1, 16) }, first.Bids);
        // Suit 1 is hearts, the hundreds digit of all the cards seat 0 holds.
        Assert.Equal(1, first.TrumpNamed);
        Assert.True(first.Abandoned);
        Assert.Equal(new HandHistoryRecorderReveal(2, true, null, 17), new HandHistoryRecorderReveal(first.Reveal!.Seat, first.Reveal.Reset, first.Reveal.Marriage, first.Reveal.Contract));
        Assert.Equal(first.Dealer, hands[1].Dealer);
        // The same deck in both hands shows that the redeal used the stacked order, though the
        // hook copied it only once.
        Assert.Equal(first.Deck, hands[1].Deck);
        Assert.Equal(c.HostFlow.Deals, hands.Count + (c.History.Current != null ? 1 : 0));
        // A card sent by the computer seat after its reveal would be counted here, as the person's
        // card is in the next test.
        Assert.Equal(0, c.HostFlow.Discarded);
        Assert.Equal(0, c.HostFlow.Refused);
        // `Single` fails unless exactly one trick was begun, and that trick holds only seat 1's
        // lead, the jack of spades (430).
        Assert.Equal(new[] { (1, 430) }, first.Tricks.Single().Cards);
        // Nothing of the abandoned hand reached the next: its first trick starts from the leader again.
        Assert.All(hands.Skip(1), h => Assert.Equal(1, h.Tricks[0].Leader));
    }

    /// <summary>
    /// Unlike the computer seat above, a person's machine can send a card before it learns that its
    /// reveal ended the hand. The host must drop that card without counting it as refused or
    /// letting it into the new hand.
    /// </summary>
    [Fact]
    public void A_card_a_person_taps_right_after_asking_for_the_trump_is_discarded_when_the_reveal_abandons_the_hand()
    {
        using var c = new TestCluster(3, random: i => i == 0 ? new StackedDeck() : new StackedDeck { Otherwise = 0 });
        bool stacked = false;
        c.AfterStep = app =>
        {
            if (stacked || app != c.Host || app.Instances.Get<Cards.CardCollection>() is not { } cc) return;
            Deck.CopyTo(cc.cards, 0);
            stacked = true;
        };
        var person = c.Apps[2];
        var auto = person.Services.Get<NetworkAutoAnswer>()!;
        // Holding "play" keeps the automatic answer back, so the test itself can send the two
        // commands when seat 2 comes on turn.
        auto.Hold.Add("play");
        c.StartAndSeat();
        c.RunUntil(() => auto.Holding == "play" && c.HostFlow.PlaySeat == 2, 600, "seat 2 on turn, holding no spade");
        using (person.Enter())
        {
            var own = TestCluster.Own(person)!;
            // Both commands go out with no step between them, so the machine cannot yet know the
            // outcome of the reveal when it sends the card. The order matters: the reveal has to
            // reach the host first for the card to arrive too late.
            own.CmdShowTermCard();
            own.CmdPlayCardWithValue(own.player!.cardValue[0]);
        }
        c.RunUntil(() => c.HostFlow.Deals == 2 && c.HostFlow.Phase == Rules.Phase.Bidding, 600, "the hand dealt again");
        // Extra steps give a late message or a second redeal time to show up before the counts are
        // checked.
        c.Step(40);
        Assert.Equal(2, c.HostFlow.Deals);
        Assert.True(c.History.Kept!.Single().Abandoned);
        Assert.Equal(1, c.HostFlow.Discarded);
        // Seat 2 holds only cards with codes from 201 to 230, so whichever card comes first in its
        // hand, the logged code begins with 2.
        Assert.Contains(c.Host.Log.Lines, l => l.StartsWith("Host: discarded the card 2", StringComparison.Ordinal) && l.Contains("seat 2", StringComparison.Ordinal));
        Assert.Equal(0, c.HostFlow.Refused);
    }

    /// <summary>
    /// One row for each seat from 0 to 3, and each row is a whole suit. No seat can therefore
    /// follow another's lead, which is why seat 2 has to ask for the trump when seat 1 leads a
    /// spade.
    /// </summary>
    private static readonly int[] Deck = StackedDeck.Order(
        new[] { 103, 104, 130, 120, 101, 102, 111, 112 },
        new[] { 430, 420, 411, 412, 401, 402, 403, 404 },
        new[] { 211, 212, 220, 230, 201, 202, 203, 204 },
        new[] { 311, 312, 320, 330, 301, 302, 303, 304 });

    /// <summary>
    /// A record compares by value, so one assertion checks all four parts of the reveal and a
    /// failure prints both sides.
    /// </summary>
    private sealed record HandHistoryRecorderReveal(int Seat, bool Reset, int? Marriage, int Contract);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_hosts_restart_after_game_over_restarts_the_game_everywhere_and_deals_once(int machines)
    {
        // Three games: the first New game only loads the full-screen advert, the second shows it.
        using var c = new TestCluster(machines, seed: 21, games: 3);
        // Counts the steps at which a machine has an advert up, not separate adverts, so only zero
        // or more than zero means anything.
        int advertsShown = 0;
        var covered = new List<string>();
        c.AfterStep = app =>
        {
            var ad = app.FindObjectOfType<Screens.AdsScript>()?.interstitial;
            if (ad is not { IsShown: true }) return;
            advertsShown++;
            // No advert covers a question put to this machine.
            if (TestCluster.Holder(app)?.projection.Asked is { } q && q != Rules.Question.None) covered.Add($"{app.Name}: {q}");
        };
        c.StartAndSeat();
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= 3), 30000, "three games");
        Assert.True(advertsShown > 0);
        Assert.Empty(covered);
        var hands = c.History.Kept!;
        var first = hands.First(h => h.Game == 2);
        Assert.Equal(1, first.Number);
        Assert.Equal(0, first.Dealer);
        // All three games are over, so no hand is open and the deals must equal the recorded hands
        // without the extra one allowed for in the tests above.
        Assert.Equal(c.HostFlow.Deals, hands.Count);
        Assert.True(c.HostFlow.Refused == 0, string.Join("\n", c.Host.Log.Lines.Where(l => l.StartsWith("Host:", StringComparison.Ordinal))));
        Assert.All(c.Drivers.Values, d => Assert.Equal(3, d.Results.Count));
    }

    [Theory]
    [InlineData(Rules.Phase.Bidding)]
    [InlineData(Rules.Phase.Doubling)]
    [InlineData(Rules.Phase.Playing)]
    public void The_hosts_restart_in_mid_game_starts_a_new_game_on_every_machine(Rules.Phase phase)
    {
        using var c = new TestCluster(3, seed: 22, games: 2);
        c.StartAndSeat();
        // `&&` binds before `||`, so there are two ways in: from the second hand once the group
        // scores no longer add up to zero, or from the fourth hand whatever the scores. The first
        // is preferred because the later check for 0 to 0 says more when there was a score to
        // clear.
        c.RunUntil(() => c.HostFlow.HandSerial >= 2 && c.HostFlow.Phase == phase && !c.HostFlow.Dealing && TestCluster.Holder(c.Host)!.group1Score + TestCluster.Holder(c.Host)!.group2Score != 0
            || c.HostFlow.HandSerial >= 4 && c.HostFlow.Phase == phase && !c.HostFlow.Dealing, 8000, "a game under way");
        // A joined machine cannot end the game for everybody; the host's own Restart does.
        using (c.Apps[1].Enter()) TestCluster.Connector(c.Apps[1])!.CmdRestartGame();
        c.Step(4);
        // The joined machine's call reached the host and was counted as refused; the same count
        // after the new game shows that the host's own restart added none.
        Assert.Equal(1, c.HostFlow.Refused);
        using (c.Host.Enter()) c.Host.FindObjectOfType<NetworkTableExit>()!.RestartGame();
        c.RunUntil(() => c.History.Current is { Game: 2 } && c.Apps.All(a => TestCluster.Holder(a)!.projection.State.HandNumber == 1), 60, "the new game's first deal everywhere");
        foreach (var app in c.Apps)
        {
            var h = TestCluster.Holder(app)!;
            Assert.Equal((0, 0), (h.group1Score, h.group2Score));
            // Only the joined machines are checked for the notice, since the host's player chose
            // the restart.
            if (app != c.Host) Assert.Equal(ClientServerConnector.NewGameNotice, app.Instances.Get<TableNotice>()!.Shown);
        }
        Assert.Equal((2, 1, 0), (c.History.Current!.Game, c.History.Current.Number, c.History.Current.Dealer));
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= 1), 30000, "the new game played to its end");
        Assert.Equal(1, c.HostFlow.Refused);
        var digests = TestCluster.Connector(c.Host)!.trickDigests;
        foreach (var app in c.Apps.Skip(1)) Assert.Equal(digests, TestCluster.Connector(app)!.trickDigests);
    }
}
