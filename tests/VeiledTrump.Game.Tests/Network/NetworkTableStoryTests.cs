using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Single;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>
/// The networked table tells and reviews the game as the single-player table does (banners, hand result, last trick,
/// score sheet), on every machine from what that machine was told: the machines agree on what they show, and nothing
/// names a trump before the machine was told it.
/// </summary>
public sealed class NetworkTableStoryTests
{
    private static readonly string[] SuitWords = { "hearts", "clubs", "diamonds", "spades" };

    private static string? ActiveText(App app, string box, string text) =>
        app.Find(box) is { activeInHierarchy: true } && app.Find(text)?.GetComponent<Text>() is { } t ? t.text : null;

    private static string? SuitIn(string text) => SuitWords.FirstOrDefault(text.Contains);

    /// <summary>A sheet row as seen from the host's side: a machine of the other side has us and them swapped.</summary>
    private static string[] FromHostSide(string[] row, bool otherSide)
    {
        if (!otherSide) return row;
        var r = (string[])row.Clone();
        static string Swap(string cell, string sep) => string.Join(sep, cell.Split(sep).Reverse());
        r[7] = Swap(r[7], "/");
        r[8] = Swap(r[8], "/");
        r[9] = Swap(r[9], " : ");
        return r;
    }

    [Theory]
    [InlineData(4, 42UL)]
    [InlineData(3, 7UL)]
    public void Every_machine_shows_the_hosts_sheet_and_last_trick_and_no_hidden_trump_before_it_is_told(int machines, ulong seed)
    {
        using var c = new TestCluster(machines, seed, games: 1);
        var faults = new List<string>();
        var results = c.Apps.ToDictionary(a => a, _ => new List<string>());
        var wasOpen = c.Apps.ToDictionary(a => a, _ => false);
        var lastBanner = c.Apps.ToDictionary(a => a, _ => (string?)null);
        int banners = 0, reminders = 0;
        c.AfterStep = app =>
        {
            var holder = TestCluster.Holder(app);
            if (holder == null || holder.projection.OwnSeat < 0) return;
            ref readonly var s = ref holder.projection.State;
            // Checked when a banner appears: it stays a few seconds, into the next deal after a reset.
            var banner = ActiveText(app, "Banner", "Banner.Text");
            if (banner != lastBanner[app] && banner != null && SuitIn(banner) is { } named)
            {
                banners++;
                if (!s.TrumpShown) faults.Add($"{app.Name} t={app.Time.time:0.0}: banner \"{banner}\" before the trump was shown to it");
                else if (SuitWords[s.Trump - 1] != named) faults.Add($"{app.Name}: banner \"{banner}\", the trump told is {s.Trump}");
            }
            lastBanner[app] = banner;
            if (ActiveText(app, "TrumpReminder", "TrumpReminder.Text") is { Length: > 0 } reminder)
            {
                reminders++;
                if (s.HighestBidder != holder.projection.OwnSeat || s.TrumpShown)
                    faults.Add($"{app.Name}: reminder \"{reminder}\" at a seat that may not know the trump");
            }
            bool open = app.Find("HandResult.Panel") is { activeInHierarchy: true };
            if (open && !wasOpen[app]) results[app].Add(app.Find("HandResult.Detail")!.GetComponent<Text>()!.text);
            wasOpen[app] = open;
        };
        c.StartAndSeat();
        // A sheet left open takes each hand as it is scored.
        var watcher = c.Apps[^1];
        using (watcher.Enter()) watcher.FindObjectOfType<HandReview>()!.ShowSheet();
        c.RunUntil(() => c.Drivers.Values.All(d => d.GamesFinished >= 1), 12000, "the game on every machine");
        Assert.Empty(faults);
        Assert.True(banners > 0, "no banner named a trump in a whole game");

        var scored = c.History.Kept!.Where(h => !h.Abandoned).ToList();
        var hostApp = c.Host;
        int hostSeat = TestCluster.Holder(hostApp)!.projection.OwnSeat;
        List<string[]> hostRows;
        string[] hostTrick;
        using (hostApp.Enter())
        {
            var review = hostApp.FindObjectOfType<HandReview>()!;
            hostRows = review.Rows();
            hostTrick = LastTrick(review);
            Assert.Equal(Math.Min(HandReview.MaxRows, scored.Count), hostRows.Count);
        }
        Assert.NotEmpty(hostTrick);
        foreach (var app in c.Apps)
        {
            int own = TestCluster.Holder(app)!.projection.OwnSeat;
            using (app.Enter())
            {
                var review = app.FindObjectOfType<HandReview>()!;
                Assert.Equal(scored.Count, review.Hands.Count);
                var rows = review.Rows();
                Assert.Equal(hostRows.Count, rows.Count);
                var first = scored.Count - rows.Count;
                for (int i = 0; i < rows.Count; i++)
                {
                    var core = scored[first + i];
                    var mine = FromHostSide(rows[i], (own & 1) != (hostSeat & 1));
                    var theirs = hostRows[i];
                    // The trump, when the hand never showed it, is known only at the bidder's machine.
                    bool shown = core.Reveal != null;
                    string want = shown || core.Bidder == own ? SuitWords[core.Trump - 1] : ToldHands.UntoldTrump;
                    Assert.Equal(want, mine[4]);
                    mine[4] = theirs[4] = "";
                    Assert.Equal(string.Join(" | ", theirs), string.Join(" | ", mine));
                }
                Assert.Equal(string.Join(" ", hostTrick), string.Join(" ", LastTrick(review)));
                if (app == watcher)
                    Assert.Equal(rows.Select(r => r[0]).Prepend("#"), app.Find("ScoreSheet.Column0")!.GetComponent<Text>()!.text.Split('\n').Where(l => l.Length > 0));
                // Every scored hand's result was shown, its trump named only where this machine was told it.
                Assert.Equal(scored.Count, results[app].Count);
                for (int i = 0; i < scored.Count; i++)
                {
                    var core = scored[i];
                    string want = core.Reveal != null || core.Bidder == own ? SuitWords[core.Trump - 1] : ToldHands.UntoldTrump;
                    Assert.Contains("trump " + want, results[app][i]);
                }
            }
        }
        Assert.True(reminders > 0, "no bidder's machine was reminded of its hidden trump");
    }

    /// <summary>The last trick as the panel would show it: each card with the name of the seat that played it, and the winner.</summary>
    private static string[] LastTrick(HandReview review)
    {
        var t = review.LastTrick;
        if (t == null) return Array.Empty<string>();
        var names = review.seatName!;
        return t.Cards.Select(x => names(x.Seat) + ":" + x.Code).Append("won by " + names(t.Winner ?? -1)).ToArray();
    }
}
