using VeiledTrump.Game.Single;
using VeiledTrump.Rules;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>Each seat's bid marker shows its last bid through the auction; the contract's bid stays until the first card of the hand is led.</summary>
public sealed class BidMarkerTests
{
    /// <summary>What each seat's marker reads now, or null where it is hidden.</summary>
    private static string?[] Markers(HeadlessApp t) =>
        Enumerable.Range(0, 4).Select(i => t.Seat(i).bid is { activeSelf: true } ? t.Seat(i).BidvalueText!.text : null).ToArray();

    /// <summary>The marker text each seat's last answer to the bidding gives.</summary>
    private static string[] LastBids(in GameState s)
    {
        // An answer not above the highest bid so far is a pass, whatever its value.
        var last = new string[4];
        int highest = 15;
        for (int i = 0; i < s.BidCount; i++)
        {
            int seat = s.Bids[i] / 32, value = s.Bids[i] % 32;
            last[seat] = value > highest ? value.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Passed...";
            highest = Math.Max(highest, value);
        }
        return last;
    }

    [Theory]
    [InlineData(3UL)]
    [InlineData(17UL)]
    [InlineData(40UL)]
    public void The_passes_go_when_the_auction_ends_and_the_contracts_bid_when_the_first_card_is_led(ulong seed)
    {
        using var t = HeadlessApp.Table(seed, human: false);
        var seen = new HashSet<Phase>();
        t.RunUntil(() =>
        {
            ref readonly var core = ref t.Controller.Core;
            if (core.Phase is Phase.NamingTrump or Phase.Doubling or Phase.Redoubling || (core.Phase == Phase.Playing && core.PlayCount == 0))
            {
                seen.Add(core.Phase);
                // The auction is over: only the contract's bid is still up.
                var expected = LastBids(core);
                for (int i = 0; i < 4; i++) if (i != core.HighestBidder) expected[i] = null!;
                Assert.Equal(expected, Markers(t));
            }
            return core.Phase == Phase.Playing && core.PlayCount == 1;
        }, 60, what: "the first card is led");
        Assert.Contains(Phase.Doubling, seen);
        Assert.Contains(Phase.Playing, seen);
        Assert.All(Markers(t), m => Assert.Null(m));
    }

    [Fact]
    public void The_players_own_marker_says_nothing_under_the_bid_panel_and_shows_the_bid_once_made()
    {
        using var t = HeadlessApp.Table(3);
        t.RunUntil(() => t.Panels.bidingPanel!.activeSelf, 60, what: "the player is asked to bid");
        Assert.Null(Markers(t)[0]);
        int bid = Math.Max(16, t.Controller.Core.HighestBid + 1);
        t.Click("Bid" + bid);
        Assert.Equal(bid.ToString(System.Globalization.CultureInfo.InvariantCulture), Markers(t)[0]);
    }
}
