using VeiledTrump.Players.Knowledge;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Knowledge;

public sealed class LedgerTests
{
    /// <summary>The cards and trump a seat may name: its own deal, the cards played, the trump when it knows it.</summary>
    [Fact]
    public void The_ledger_of_every_seat_states_only_what_its_observation_holds_and_all_it_states_is_true()
    {
        int positions = 0, hidden = 0;
        RandomPlay.Games(seed: 77, games: 60, s =>
        {
            for (int seat = 0; seat < 4; seat++)
            {
                var o = Observation.Of(s, seat);
                var ledger = KnowledgeLedger.Of(o);
                positions++;
                bool knows = s.TrumpShown || (seat == s.HighestBidder && s.Phase is Phase.Doubling or Phase.Redoubling or Phase.Playing);
                // The trump: named only when the seat may know it, and then truly.
                if (ledger.TrumpSuit != 0)
                {
                    Assert.True(knows, $"seat {seat} is told the trump in {s.Phase}");
                    Assert.Equal(s.Trump, ledger.TrumpSuit);
                }
                if (ledger.Trump == TrumpKnowledge.Hidden)
                {
                    hidden++;
                    double sum = 0;
                    for (int suit = 1; suit <= 4; suit++) sum += ledger.TrumpOdds(suit);
                    Assert.Equal(1, sum, 6);
                }
                else if (ledger.TrumpSuit == 0)
                    for (int suit = 1; suit <= 4; suit++) Assert.Equal(0, ledger.TrumpOdds(suit));
                // Cards out: exactly those the seat has not seen, which are all with the others or not yet dealt.
                uint others = 0;
                for (int k = 0; k < 4; k++) if (k != seat) others |= s.Hands[k];
                uint undealt = CardBits.All & ~(s.Dealt[0] | s.Dealt[1] | s.Dealt[2] | s.Dealt[3]);
                for (int suit = 1; suit <= 4; suit++)
                {
                    uint want = CardBits.SuitMask(suit) & ~s.Dealt[seat] & ~s.Played;
                    Assert.Equal(want, ledger.Out(suit));
                    Assert.Equal(0u, ledger.Out(suit) & ~(others | undealt));
                    // A void shown is a true void.
                    for (int v = 0; v < 4; v++)
                        if (ledger.ShownVoid(v, suit)) Assert.Equal(0u, s.Hands[v] & CardBits.SuitMask(suit));
                }
                if (s.Phase == Phase.Playing)
                {
                    Assert.Equal(s.GroupPoints(s.HighestBidder), ledger.BidderPoints);
                    Assert.Equal(s.HighestBid, ledger.Contract);
                }
            }
        });
        Assert.True(positions > 10_000 && hidden > 1_000, $"{positions} positions, {hidden} with the trump hidden");
    }

    /// <summary>
    /// Two games that differ only in what a seat cannot see (how the unseen cards lie among the others, and the trump
    /// while it is hidden from the seat) give the seat the same ledger, word for word.
    /// </summary>
    [Fact]
    public void What_a_seat_cannot_see_does_not_change_its_ledger()
    {
        int compared = 0;
        var expert = new ExpertTrumpBelief();
        RandomPlay.Games(seed: 5, games: 40, s =>
        {
            if (s.Phase is not (Phase.Doubling or Phase.Playing)) return;
            for (int seat = 0; seat < 4; seat++)
            {
                var twin = s;
                int a = (seat + 1) & 3, b = (seat + 3) & 3;
                if (seat == s.HighestBidder) a = (seat + 2) & 3;
                // Swap the unplayed cards of two other seats, keeping their counts.
                (twin.Hands[a], twin.Hands[b]) = (twin.Hands[b], twin.Hands[a]);
                if (!s.TrumpShown && seat != s.HighestBidder) twin.Trump = s.Trump % 4 + 1;
                if (CardBits.CountOf(twin.Hands[a]) != CardBits.CountOf(s.Hands[a])) continue;
                var one = LedgerText.Lines(KnowledgeLedger.Of(Observation.Of(s, seat)));
                var two = LedgerText.Lines(KnowledgeLedger.Of(Observation.Of(twin, seat)));
                Assert.Equal(one, two);
                // The expert's worlds too: the odds of the hidden trump do not move with what the seat cannot see.
                if (compared % 100 == 0)
                    Assert.Equal(LedgerText.Lines(KnowledgeLedger.Of(Observation.Of(s, seat), expert)),
                        LedgerText.Lines(KnowledgeLedger.Of(Observation.Of(twin, seat), expert)));
                compared++;
            }
        });
        Assert.True(compared > 1_000);
    }

    [Fact]
    public void Voids_come_from_cards_off_the_led_suit()
    {
        // Seat 1 leads a heart; seat 2 plays a club: seat 2 has shown it holds no hearts.
        var o = new Observation { Seat = 0, PlayCount = 2, RevealSeat = -1 };
        o.Plays[0] = (byte)(1 * 32 + CardBits.Bit(101));
        o.Plays[1] = (byte)(2 * 32 + CardBits.Bit(202));
        var voids = ShownVoids.Of(o);
        Assert.Equal(1, voids[2]);
        Assert.Equal(0, voids[1]);
    }

    [Theory]
    // contract, bidder points, defender points -> bidder needs, defenders need
    [InlineData(16, 0, 0, 16, 13)]
    [InlineData(20, 12, 6, 8, 3)]
    [InlineData(28, 28, 0, 0, 1)]
    [InlineData(17, 5, 12, 12, 0)]
    public void Points_needed_to_make_and_to_break(int contract, int bidderPoints, int defenderPoints, int bidderNeeds, int defendersNeed)
    {
        var o = new Observation { Phase = Phase.Playing, Seat = 0, HighestBidder = 1, HighestBid = contract, RevealSeat = -1, TrumpNamed = -1 };
        o.Points[1] = bidderPoints;
        o.Points[2] = defenderPoints;
        var l = KnowledgeLedger.Of(o);
        Assert.Equal(bidderNeeds, l.BidderNeeds);
        Assert.Equal(defendersNeed, l.DefenderNeeds);
    }

    [Fact]
    public void The_counting_estimate_favours_the_suit_the_bidder_played_most()
    {
        var o = new Observation { Phase = Phase.Playing, Seat = 0, HighestBidder = 1, HighestBid = 18, RevealSeat = -1, TrumpNamed = -1, DealtCount = 8 };
        o.Dealt = CardBits.SetOf([101, 102, 103, 104, 111, 112, 120, 201]);
        // The bidder (seat 1) has led three spades; seats 2 and 3 followed with diamonds, seat 0 with hearts.
        int[] spades = [430, 420, 412], mine = [111, 112, 120];
        for (int i = 0; i < 3; i++)
        {
            o.Plays[4 * i] = (byte)(32 + CardBits.Bit(spades[i]));
            o.Plays[4 * i + 1] = (byte)(2 * 32 + CardBits.Bit(301 + i));
            o.Plays[4 * i + 2] = (byte)(3 * 32 + CardBits.Bit(311 + i));
            o.Plays[4 * i + 3] = (byte)CardBits.Bit(mine[i]);
        }
        o.PlayCount = 12;
        Span<double> odds = stackalloc double[4];
        CountingTrumpBelief.Instance.Weigh(o, odds);
        Assert.True(odds[3] > odds[0] && odds[3] > odds[1] && odds[3] > odds[2], string.Join(" ", odds.ToArray()));
    }
}
