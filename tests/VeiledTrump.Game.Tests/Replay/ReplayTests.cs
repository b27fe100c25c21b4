/*
 * Checks that a recorded history can be read back and replayed to what was played, and that a
 * damaged one is refused at the right place. History plays seeded games on the core and returns
 * the bytes the recorder wrote; Hands turns them into records, which the tests alter, cut or pass
 * straight to HistoryReplay. A broken rule becomes a refusal with its game and hand, an unreadable
 * line throws with its number, and a last line cut short only adds a warning. Seeds fix the games,
 * so a test can name a line or a hand by its index.
 */
using VeiledTrump.Game.Replay;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Tests.Replay;

public sealed class ReplayTests
{
    /// <summary>
    /// The recorder is flushed before the stream is copied, since lines still held back would be
    /// missing from the bytes.
    /// </summary>
    private static byte[] History(ulong seed, int games)
    {
        using var stream = new MemoryStream();
        var recorder = new HandHistoryRecorder(stream);
        new CoreSimulation(seed, recorder).Run(games);
        recorder.Flush();
        return stream.ToArray();
    }

    private static List<HandHistoryRecorder.Hand> Hands(byte[] history) => HistoryReader.Read(new MemoryStream(history));

    [Theory]
    [InlineData(1UL, 20)]
    [InlineData(9UL, 20)]
    public void Every_hand_of_a_simulated_history_is_reproduced_from_every_seat(ulong seed, int games)
    {
        var hands = Hands(History(seed, games));
        var replay = HistoryReplay.Of(hands);
        Assert.Empty(replay.Refusals);
        Assert.Equal(hands.Count, replay.Count);
        // Each seed must bring an abandoned hand and a shown marriage, or the loop below would
        // pass without replaying one.
        Assert.Contains(hands, h => h.Abandoned);
        Assert.Contains(hands, h => h.Reveal?.Marriage != null);
        for (int i = 0; i < replay.Count; i++)
        {
            var hand = replay.Hand(i);
            var record = hand.Record;
            for (int seat = 0; seat < 4; seat++)
            {
                // What the seat saw by the end: every card played with its seat and trick, the points and the score.
                var end = Observation.Of(hand.Steps[^1].State, seat);
                // Runs on over all the tricks, because Plays is one flat list for the hand: the
                // second card of the third trick is at 2 * 4 + 1 = 9.
                int k = 0;
                foreach (var trick in record.Tricks)
                    foreach (var (s, code) in trick.Cards)
                    {
                        // A play packs seat and card into one number: seat 2 with card bit 5 is 2
                        // * 32 + 5 = 69.
                        Assert.Equal(s * 32 + CardBits.Bit(code), end.Plays[k]);
                        k++;
                    }
                Assert.Equal(k, end.PlayCount);
                // Points are compared only for hands played out; the scores below are checked for
                // abandoned hands too.
                if (!record.Abandoned)
                    for (int s = 0; s < 4; s++) Assert.Equal(record.HandPoints[s], end.Points[s]);
                Assert.Equal(record.Scores[0], end.Group1Score);
                Assert.Equal(record.Scores[1], end.Group2Score);
                // Each completed trick shows on the table at the step of its fourth card, with its winner's points.
                int tricks = 0;
                foreach (var step in hand.Steps)
                {
                    // A step that shows four cards but plays none is passed over, so that the
                    // trick index moves once for each fourth card.
                    if (step.TableCount != 4 || step.Move.Kind != MoveKind.Play) continue;
                    var t = record.Tricks[tricks++];
                    for (int c = 0; c < 4; c++) Assert.Equal(CardBits.Bit(t.Cards[c].Code), step.TableCard(c));
                    var seen = Observation.Of(step.State, seat);
                    // The state after the fourth card has already judged the trick, so its winner
                    // stands as the next leader.
                    Assert.Equal(t.Winner, seen.Leader);
                }
                // A trick without a Winner was never completed and has no step for a fourth card,
                // so the count leaves it out.
                Assert.Equal(record.Tricks.Count(t => t.Winner != null), tricks);
            }
        }
    }

    [Fact]
    public void Reading_and_checking_a_history_gives_the_same_hands_the_recorder_wrote()
    {
        var bytes = History(3, 5);
        var hands = Hands(bytes);
        // Each hand is one line with its own line end, so counting line ends counts the hands.
        Assert.Equal(bytes.Count(b => b == '\n'), hands.Count);
        // Difference gives null when two hands agree, so a hand compared with itself must yield
        // nothing.
        Assert.All(hands, h => Assert.Null(HandReplayer.Difference(h, h)));
    }

    /// <summary>
    /// Each row holds a label, an edit made in place on the hands read, and a piece of the reason
    /// expected. The swapped cards keep their seats and only trade codes, and the point moved from
    /// seat 1 to seat 0 leaves the total as it was, so a check of the total alone would not find
    /// it.
    /// </summary>
    public static TheoryData<string, Action<List<HandHistoryRecorder.Hand>>, string> Tampered => new()
    {
        { "a card swapped for another", h => { var t = Played(h)[0]; (t.Cards[1], t.Cards[2]) = ((t.Cards[1].Seat, t.Cards[2].Code), (t.Cards[2].Seat, t.Cards[1].Code)); }, "may not" },
        { "a bid by the wrong seat", h => h[0].Bids[0] = ((h[0].Bids[0].Seat + 1) % 4, h[0].Bids[0].Value), "may not" },
        { "points moved", h => { var x = Scored(h); x.HandPoints[0]++; x.HandPoints[1]--; }, "points" },
        { "a trick given to another seat", h => { var t = Played(h)[0]; t.Winner = (t.Winner + 1) % 4; }, "trick" },
        { "a score changed", h => Scored(h).Scores[0] += 2, "score" },
        { "a hand left out", h => h.RemoveAt(1), "should come next" },
        { "a deck with a card twice", h => h[0].Deck[5] = h[0].Deck[6], "deck" },
        { "a trick cut short", h => { var t = Played(h)[^1]; t.Cards.RemoveAt(3); }, "ends while" },
    };

    /// <summary>
    /// An abandoned hand may lack the tricks an edit needs, so the first hand played out is taken.
    /// </summary>
    private static List<HandHistoryRecorder.Trick> Played(List<HandHistoryRecorder.Hand> h) => h.First(x => !x.Abandoned).Tricks;

    private static HandHistoryRecorder.Hand Scored(List<HandHistoryRecorder.Hand> h) => h.First(x => !x.Abandoned);

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_history_the_rules_refuse_is_reported_with_its_game_and_hand(string what, Action<List<HandHistoryRecorder.Hand>> tamper, string reason)
    {
        var hands = Hands(History(4, 2));
        int game1 = hands.Count(h => h.Game == 1);
        tamper(hands);
        var replay = HistoryReplay.Of(hands);
        // A game's replay stops at its first refused hand, so an edit that also upsets later
        // hands, such as a changed score, still gives one refusal.
        var refusal = Assert.Single(replay.Refusals);
        Assert.Contains(reason, refusal.Reason);
        Assert.Equal(1, refusal.Game);
        // The other game is still shown, and the refused game up to the refused hand.
        Assert.Contains(Enumerable.Range(0, replay.Count), i => replay.Record(i).Game == 2);
        Assert.True(replay.Count < hands.Count, what);
        // Hands of the refused game are shown only when numbered below the refused one; those
        // after it depend on it and are left out.
        Assert.All(Enumerable.Range(0, replay.Count), i => Assert.True(replay.Record(i).Game == 2 || replay.Record(i).Number < refusal.Hand));
        _ = game1;
    }

    [Fact]
    public void A_line_that_is_no_hand_is_named_by_its_number()
    {
        var bytes = History(3, 1);
        var text = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
        // The renamed key leaves the line valid JSON but without its deck. Index 1 is the second
        // line, which the error counts as 2.
        text[1] = text[1].Replace("\"deck\"", "\"desk\"");
        var e = Assert.Throws<HistoryReader.BadLineException>(() => HistoryReader.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', text)))));
        Assert.Equal(2, e.Line);
    }

    /// <summary>A history whose writer was killed in the middle of a line: the whole hands are read and the cut line is named.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0.5)]
    [InlineData(0.999)]
    public void A_history_cut_in_its_last_line_reads_the_hands_before_it_and_names_the_line(double kept)
    {
        var lines = System.Text.Encoding.UTF8.GetString(History(3, 2)).TrimEnd('\n').Split('\n');
        // The share kept is taken of this line: of 1000 characters, 0.5 keeps 500 and 0.999 keeps
        // 999, so only a share of 1 leaves it whole.
        string last = lines[^1];
        // A whole last line without its line end is no cut: every hand is read, without a warning.
        int keep = kept >= 1 ? last.Length : Math.Max(1, (int)(last.Length * kept));
        var text = string.Join('\n', lines[..^1]) + '\n' + last[..keep];
        var path = Path.GetTempFileName();
        try
        {
            File.WriteAllText(path, text);
            var replay = HistoryReplay.Open(path);
            if (keep == last.Length)
            {
                Assert.Empty(replay.Warnings);
                Assert.Equal(lines.Length, replay.Count);
                // The finally block still deletes the file on this early return.
                return;
            }
            var warning = Assert.Single(replay.Warnings);
            Assert.Equal(HistoryReader.CutWarning(lines.Length, lines.Length - 1), warning);
            Assert.StartsWith($"Line {lines.Length} is cut short", warning);
            Assert.Equal(lines.Length - 1, replay.Count);
            Assert.Empty(replay.Refusals);
            // The post-mortem runs on what was read: the last played hand before the cut.
            var played = Enumerable.Range(0, replay.Count).Select(replay.Hand).Last(h => h.PlayStart != null && !h.Record.Abandoned);
            // The filter above lets through only hands with a PlayStart, so taking its Value
            // cannot throw here.
            var pm = VeiledTrump.Players.Knowledge.TrumpPostMortem.Of(played.PlayStart!.Value, VeiledTrump.Players.Knowledge.DoubleDummy.Create());
            Assert.Equal(played.Record.Bid, pm.Contract);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_cut_line_with_more_lines_after_it_is_no_cut_but_a_bad_line()
    {
        var lines = System.Text.Encoding.UTF8.GetString(History(3, 1)).TrimEnd('\n').Split('\n');
        // Half a line is the same damage as a cut end, but lines follow it, so the reader must
        // throw and add no warning.
        lines[1] = lines[1][..(lines[1].Length / 2)];
        var warnings = new List<string>();
        var e = Assert.Throws<HistoryReader.BadLineException>(() => HistoryReader.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(string.Join('\n', lines))), warnings));
        Assert.Equal(2, e.Line);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_game_cut_off_mid_hand_replays_up_to_the_last_card_played()
    {
        var hands = Hands(History(3, 1));
        // This hand must reach a third trick, which the seed gives. The copy below takes its
        // reveal only when Trick is below 2, since a later one would lie beyond the two whole
        // tricks.
        var cut = hands[2];
        // The third hand stops in its third trick, after two of its cards: as a crash report keeps it.
        var partial = new HandHistoryRecorder.Hand
        {
            Game = cut.Game, Number = cut.Number, Dealer = cut.Dealer, Deck = cut.Deck, Bids = cut.Bids, Bidder = cut.Bidder, Bid = cut.Bid,
            TrumpNamed = cut.TrumpNamed, Trump = cut.Trump, Doubles = cut.Doubles, Redoubles = cut.Redoubles,
            Reveal = cut.Reveal is { Trick: < 2 } r ? r : null, Unfinished = true,
        };
        partial.Tricks.AddRange(cut.Tricks.Take(2));
        // Two whole tricks and two cards make 2 * 4 + 2 = 10 plays. Winner is left unset, because
        // nobody has taken this trick yet.
        partial.Tricks.Add(new HandHistoryRecorder.Trick { Leader = cut.Tricks[2].Leader, Cards = cut.Tricks[2].Cards.Take(2).ToList() });
        // The cut hand is written by the recorder's own Line and read back, so the unfinished mark
        // has to survive the text form as well.
        var lines = hands.Take(2).Append(partial).Select(HandHistoryRecorder.Line);
        var read = HistoryReader.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines))));
        Assert.True(read[2].Unfinished);
        Assert.False(read[1].Unfinished);

        var replay = HistoryReplay.Of(read);
        Assert.Empty(replay.Refusals);
        // The unfinished hand counts as a hand and is not refused, though it ends inside a trick;
        // a trick cut short without that mark is refused in the Tampered rows.
        Assert.Equal(3, replay.Count);
        var last = replay.Hand(2).Steps[^1];
        Assert.Equal(Phase.Playing, last.State.Phase);
        Assert.Equal(2, last.TableCount);
        // TableCard counts from 0 in playing order, so 1 is the second and last card played.
        Assert.Equal(CardBits.Bit(cut.Tricks[2].Cards[1].Code), last.TableCard(1));
        // A finished hand never carries the field, so histories written before keep their bytes.
        Assert.DoesNotContain("unfinished", HandHistoryRecorder.Line(hands[0]));
    }
}
