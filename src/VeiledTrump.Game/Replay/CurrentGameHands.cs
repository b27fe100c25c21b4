using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Players.Replay;

namespace VeiledTrump.Game.Replay;

/// <summary>
/// The finished hands of the game on the table, kept for the replay. It listens to the table's hand history, and gives
/// the table one (writing nowhere) when the run did not ask for a history file.
/// </summary>
public sealed class CurrentGameHands
{
    private readonly List<HandHistoryRecorder.Hand> _hands = new();
    private readonly HandHistoryRecorder _recorder;
    private readonly bool _own;

    private CurrentGameHands(HandHistoryRecorder recorder, bool own)
    {
        _recorder = recorder;
        _own = own;
        _listener = Keep;
        recorder.HandFinished += _listener;
    }

    private readonly Action<HandHistoryRecorder.Hand> _listener;

    /// <summary>
    /// Keeps a copy numbered as this table's game from hand 1: a recorder that outlives one table goes on counting
    /// across games, and the replay checks that a game starts at its first hand.
    /// </summary>
    private void Keep(HandHistoryRecorder.Hand h)
    {
        var copy = new HandHistoryRecorder.Hand
        {
            Game = 1, Number = _hands.Count + 1, Dealer = h.Dealer, Deck = h.Deck, Bids = h.Bids, Bidder = h.Bidder, Bid = h.Bid,
            TrumpNamed = h.TrumpNamed, Trump = h.Trump, Doubles = h.Doubles, Redoubles = h.Redoubles, Tricks = h.Tricks,
            Reveal = h.Reveal, Abandoned = h.Abandoned, HandPoints = h.HandPoints, Result = h.Result, Doubled = h.Doubled,
            Redoubled = h.Redoubled, Scores = h.Scores, GameOver = h.GameOver,
        };
        _hands.Add(copy);
    }

    /// <summary>The finished hands, numbered 1, 2, ... within this table's game (game 1).</summary>
    public IReadOnlyList<HandHistoryRecorder.Hand> Hands => _hands;

    /// <summary>The hands a resumed game had finished before it was saved (empty otherwise).</summary>
    public IReadOnlyList<HandHistoryRecorder.Hand> Restored { get; private set; } = [];

    /// <summary>The hands of the table's game as history lines, to be saved with it.</summary>
    public static string[] Lines(App app) =>
        app.Services.Get<CurrentGameHands>() is { } kept ? kept._hands.Select(HandHistoryRecorder.Line).ToArray() : [];

    /// <summary>Takes back the hands a saved game had finished; unreadable records are left out with a log line.</summary>
    public static void Restore(App app, IReadOnlyList<string> lines)
    {
        if (lines.Count == 0 || app.Services.Get<CurrentGameHands>() is not { } kept) return;
        try
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");
            var hands = HistoryReader.Read(new MemoryStream(bytes));
            kept._hands.InsertRange(0, hands);
            for (int i = 0; i < kept._hands.Count; i++) kept._hands[i].Number = i + 1;
            kept.Restored = hands;
        }
        catch (HistoryReader.BadLineException e)
        {
            app.Log.Log($"The saved game's earlier hands could not be read ({e.Message}); its score sheet starts here.");
        }
    }

    /// <summary>Starts keeping the hands of a newly built table (a new game: the hands of the last one are dropped).</summary>
    public static CurrentGameHands Attach(App app)
    {
        var old = app.Services.Get<CurrentGameHands>();
        var recorder = app.Services.Get<HandHistoryRecorder>();
        if (old != null)
        {
            old._recorder.HandFinished -= old._listener;
            if (old._own && ReferenceEquals(recorder, old._recorder)) recorder = null;
        }
        bool own = recorder == null;
        if (recorder == null)
        {
            recorder = new HandHistoryRecorder(null);
            app.Services.Set(recorder);
        }
        var hands = new CurrentGameHands(recorder, own);
        app.Services.Set(hands);
        return hands;
    }
}
