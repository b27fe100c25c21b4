using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Replay;

/// <summary>
/// The hands of a history, each checked by replaying it on the rules core in game order (scores and dealers carry
/// from hand to hand). A game whose hand the rules refuse is shown up to that hand, with the refusal.
/// </summary>
public sealed class HistoryReplay
{
    private readonly List<Entry> _hands = new();
    private readonly List<ReplayRefusedException> _refusals = new();

    private readonly record struct Entry(HandHistoryRecorder.Hand Record, GameState Before);

    /// <summary>Hands the rules reproduce, in file order.</summary>
    public int Count => _hands.Count;

    public IReadOnlyList<ReplayRefusedException> Refusals => _refusals;

    public HandHistoryRecorder.Hand Record(int index) => _hands[index].Record;

    /// <summary>The hand at an index, rebuilt position by position.</summary>
    public ReplayedHand Hand(int index) => HandReplayer.Replay(_hands[index].Before, _hands[index].Record);

    /// <summary>The index of a game's hand, or −1.</summary>
    public int IndexOf(int game, int hand) => _hands.FindIndex(e => e.Record.Game == game && e.Record.Number == hand);

    /// <summary>What the reader left out of the file and said why (a last line cut short).</summary>
    public IReadOnlyList<string> Warnings { get; private set; } = Array.Empty<string>();

    /// <summary>Reads and checks a history file; <see cref="HistoryReader.BadLineException"/> when a line other than a cut last one is no hand.</summary>
    public static HistoryReplay Open(string path)
    {
        var warnings = new List<string>();
        var replay = Of(HistoryReader.ReadFile(path, warnings));
        replay.Warnings = warnings;
        return replay;
    }

    public static HistoryReplay Of(IEnumerable<HandHistoryRecorder.Hand> hands, RuleOptions options = default)
    {
        var r = new HistoryReplay();
        int game = int.MinValue, next = 0;
        bool refused = false;
        var state = GameState.NewGame(options);
        foreach (var h in hands)
        {
            if (h.Game != game)
            {
                game = h.Game;
                state = GameState.NewGame(options);
                next = 1;
                refused = false;
            }
            if (refused) continue;
            try
            {
                if (h.Number != next)
                    throw new ReplayRefusedException(h.Game, h.Number, next == 1 ? "the game's earlier hands are missing" : $"hand {next} should come next");
                var before = state;
                HandReplayer.Replay(before, h, false, out state);
                r._hands.Add(new Entry(h, before));
                next++;
            }
            catch (ReplayRefusedException e)
            {
                // The rest of the game depends on this hand; nothing after it can be rebuilt.
                r._refusals.Add(e);
                refused = true;
            }
        }
        return r;
    }
}
