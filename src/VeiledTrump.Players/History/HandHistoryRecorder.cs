using System.Text.Json;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.History;

/// <summary>
/// Writes one JSON object per hand (abandoned hands included) as the hand flow reports it. One recorder
/// serves a whole run: <see cref="BeginGame"/> numbers the games, and hands are numbered within each game.
/// </summary>
public sealed class HandHistoryRecorder : IEventSink
{
    private readonly Utf8JsonWriter? _writer;
    private readonly Stream? _stream;
    private Hand? _hand;

    public HandHistoryRecorder(Stream? output)
    {
        _stream = output;
        if (output != null) _writer = new Utf8JsonWriter(output, new JsonWriterOptions { SkipValidation = false });
    }

    /// <summary>The game-over texts a history records (seen from group 1, the single-player human's side).</summary>
    public const string YouWon = "You won the game", YouLost = "You lost the game";

    public int Game { get; private set; }
    public int HandInGame { get; private set; }
    public int HandsRecorded { get; private set; }

    /// <summary>Every finished hand of the run, kept for checks when asked.</summary>
    public List<Hand>? Kept { get; init; }

    /// <summary>The hand being played, or null between hands.</summary>
    public Hand? Current => _hand;

    /// <summary>The end-of-game text of the last finished game, or null.</summary>
    public string? LastGameOver { get; private set; }

    public event Action<Hand>? HandFinished;

    public sealed class Trick
    {
        public int Leader = -1;
        public List<(int Seat, int Code)> Cards = new();
        public int? Winner;
        public int Points;
    }

    public sealed class Reveal
    {
        public int Seat;
        public int Trick;
        public bool Reset;
        public int? Marriage;
        public int Contract;
    }

    public sealed class Hand
    {
        public int Game, Number, Dealer;
        public int[] Deck = Array.Empty<int>();
        public List<(int Seat, int Value)> Bids = new(8);
        public int Bidder, Bid, TrumpNamed, Trump;
        public List<(int Seat, bool Value)> Doubles = new();
        public List<(int Seat, bool Value)> Redoubles = new();
        public List<Trick> Tricks = new(8);
        public Reveal? Reveal;
        public bool Abandoned;
        public int[] HandPoints = new int[4];
        public int[] Result = new int[2];
        public bool Doubled, Redoubled;
        public int[] Scores = new int[2];
        public string? GameOver;
        /// <summary>The hand stopped before its end (a crash report keeps the hand being played); its result fields are empty.</summary>
        public bool Unfinished;
        /// <summary>
        /// Seats the computer took over or a machine took back: what, seat, tricks completed; <see cref="BeforeDeal"/> for a
        /// change that came between the previous hand (or the game's start) and this hand's deal.
        /// </summary>
        public List<(string What, int Seat, int Trick)> SeatChanges = new();
    }

    public void BeginGame()
    {
        Game++;
        HandInGame = 0;
        _hand = null;
    }

    /// <summary>Begins game <paramref name="number"/> of a run whose games are recorded apart (one table each) and joined in order.</summary>
    public void BeginGame(int number)
    {
        Game = number;
        HandInGame = 0;
        _hand = null;
    }

    internal void HandStarted(int dealer, int[] deck) => BeginHand(dealer, (int[])deck.Clone());

    /// <summary>Opens the next hand with <paramref name="deck"/>, which it keeps (the caller hands it over).</summary>
    private void BeginHand(int dealer, int[] deck)
    {
        HandInGame++;
        _hand = new Hand { Game = Game, Number = HandInGame, Dealer = dealer, Deck = deck };
        foreach (var (what, seat) in _between) _hand.SeatChanges.Add((what, seat, BeforeDeal));
        _between.Clear();
    }

    internal void Bid(int seat, int value) => _hand?.Bids.Add((seat, value));

    /// <summary>Forgets the hand in progress, as if it had not begun: a networked machine that comes back records it again.</summary>
    internal void DropOpenHand()
    {
        if (_hand == null) return;
        _hand = null;
        HandInGame--;
    }

    /// <summary>The game's hands up to <paramref name="handsBefore"/> were recorded elsewhere: the next hand is numbered after them.</summary>
    internal void ContinueAfter(int handsBefore)
    {
        _hand = null;
        HandInGame = Math.Max(0, handsBefore);
    }

    internal void BiddingEnded(int bidder, int bid)
    {
        if (_hand == null) return;
        _hand.Bidder = bidder;
        _hand.Bid = bid;
    }

    internal void TrumpNamed(int v) { if (_hand != null) _hand.TrumpNamed = v; }

    internal void Double(int seat, bool v) => _hand?.Doubles.Add((seat, v));

    internal void Redouble(int seat, bool v) => _hand?.Redoubles.Add((seat, v));

    /// <summary>The trick of a seat change that came before its hand was dealt.</summary>
    public const int BeforeDeal = -1;

    /// <summary>Seat changes that came while no hand was open: they go with the next hand dealt.</summary>
    private readonly List<(string What, int Seat)> _between = new();

    /// <summary>A networked seat changed hands ("takeover" or "rejoin"): during the current hand, or before the next one.</summary>
    internal void SeatChanged(string what, int seat)
    {
        if (_hand == null)
        {
            _between.Add((what, seat));
            return;
        }
        int completed = 0;
        foreach (var t in _hand.Tricks) if (t.Winner != null) completed++;
        _hand.SeatChanges.Add((what, seat, completed));
    }

    internal void PlayStarted(int trump) { if (_hand != null) _hand.Trump = trump; }

    internal void CardPlayed(int seat, int code)
    {
        if (_hand == null) return;
        var tricks = _hand.Tricks;
        if (tricks.Count == 0 || tricks[^1].Winner != null || tricks[^1].Cards.Count == 4)
            tricks.Add(new Trick { Leader = seat });
        tricks[^1].Cards.Add((seat, code));
    }

    internal void TrickWon(int winner, int points)
    {
        if (_hand == null || _hand.Tricks.Count == 0) return;
        var t = _hand.Tricks[^1];
        t.Winner = winner;
        t.Points = points;
        _hand.HandPoints[winner] += points;
    }

    internal void Revealed(int seat, bool reset, int? marriage, int contract)
    {
        if (_hand == null) return;
        int completed = 0;
        foreach (var t in _hand.Tricks) if (t.Winner != null) completed++;
        _hand.Reveal = new Reveal { Seat = seat, Trick = completed, Reset = reset, Marriage = marriage, Contract = contract };
    }

    /// <summary>The hand ends abandoned, with the doubling and scores it leaves.</summary>
    internal void HandAbandoned(bool doubled, bool redoubled, int group1Score, int group2Score)
    {
        if (_hand == null) return;
        _hand.Abandoned = true;
        _hand.Doubled = doubled;
        _hand.Redoubled = redoubled;
        _hand.Scores = new[] { group1Score, group2Score };
        Finish();
    }

    /// <summary>The hand ends scored: its result, doubling, the new scores and the end-of-game text if the game ended.</summary>
    internal void HandScored(int v1, int v2, bool doubled, bool redoubled, int group1Score, int group2Score, string? gameOver)
    {
        if (_hand == null) return;
        _hand.Result = new[] { v1, v2 };
        _hand.Doubled = doubled;
        _hand.Redoubled = redoubled;
        _hand.Scores = new[] { group1Score, group2Score };
        _hand.GameOver = gameOver;
        if (gameOver != null) LastGameOver = gameOver;
        Finish();
    }

    /// <summary>Records the events of the rules core: the hand history is a sink of them.</summary>
    public void On(in GameEvent e, in GameState after)
    {
        switch (e.Kind)
        {
            case EventKind.HandStarted:
                var deck = new int[CardBits.Count];
                for (int i = 0; i < CardBits.Count; i++) deck[i] = CardBits.Code(after.Deck[i]);
                BeginHand(after.Dealer, deck);
                break;
            case EventKind.BidMade: Bid(e.Seat, e.Value); break;
            case EventKind.BiddingWon: BiddingEnded(e.Seat, e.Value); break;
            case EventKind.TrumpNamed: TrumpNamed(e.Value); break;
            case EventKind.DoubleAnswered: Double(e.Seat, e.Value != 0); break;
            case EventKind.RedoubleAnswered: Redouble(e.Seat, e.Value != 0); break;
            case EventKind.PlayStarted: PlayStarted(e.Value); break;
            case EventKind.CardPlayed: CardPlayed(e.Seat, e.Value); break;
            case EventKind.TrumpShown: Revealed(e.Seat, false, null, e.Extra); break;
            case EventKind.Marriage:
                if (_hand?.Reveal is { } r)
                {
                    r.Marriage = e.Seat;
                    r.Contract = e.Value;
                }
                break;
            case EventKind.HandAbandoned:
                if (_hand?.Reveal is { } reveal) reveal.Reset = true;
                HandAbandoned(after.Doubled, after.Redoubled, after.Group1Score, after.Group2Score);
                break;
            case EventKind.TrickWon: TrickWon(e.Seat, e.Value); break;
            case EventKind.HandScored:
                HandScored(e.Value, e.Extra, after.Doubled, after.Redoubled, after.Group1Score, after.Group2Score,
                    after.Winner == 1 ? YouWon : after.Winner == 2 ? YouLost : null);
                break;
        }
    }

    private void Finish()
    {
        var h = _hand!;
        _hand = null;
        HandsRecorded++;
        Kept?.Add(h);
        if (_writer != null) Write(_writer, h);
        HandFinished?.Invoke(h);
    }

    public void Flush()
    {
        _writer?.Flush();
        _stream?.Flush();
    }

    private void Write(Utf8JsonWriter w, Hand h)
    {
        WriteObject(w, h);
        _stream!.WriteByte((byte)'\n');
        w.Reset();
    }

    /// <summary>A hand (finished or not) as one line of the history, as a crash report keeps the hand being played.</summary>
    public static string Line(Hand h)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms)) WriteObject(w, h);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, Hand h)
    {
        w.WriteStartObject();
        w.WriteNumber("game", h.Game);
        w.WriteNumber("hand", h.Number);
        w.WriteNumber("dealer", h.Dealer);
        w.WriteStartArray("deck");
        foreach (var c in h.Deck) w.WriteNumberValue(c);
        w.WriteEndArray();
        w.WriteStartArray("bids");
        foreach (var (s, v) in h.Bids) { w.WriteStartArray(); w.WriteNumberValue(s); w.WriteNumberValue(v); w.WriteEndArray(); }
        w.WriteEndArray();
        w.WriteNumber("bidder", h.Bidder);
        w.WriteNumber("bid", h.Bid);
        w.WriteNumber("trumpNamed", h.TrumpNamed);
        WritePairs(w, "doubles", h.Doubles);
        WritePairs(w, "redoubles", h.Redoubles);
        w.WriteNumber("trump", h.Trump);
        w.WriteStartArray("tricks");
        foreach (var t in h.Tricks)
        {
            w.WriteStartObject();
            w.WriteNumber("leader", t.Leader);
            w.WriteStartArray("cards");
            foreach (var (s, c) in t.Cards) { w.WriteStartArray(); w.WriteNumberValue(s); w.WriteNumberValue(c); w.WriteEndArray(); }
            w.WriteEndArray();
            if (t.Winner is int win) w.WriteNumber("winner", win); else w.WriteNull("winner");
            w.WriteNumber("points", t.Winner == null ? 0 : t.Points);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        if (h.Reveal is { } r)
        {
            w.WriteStartObject("reveal");
            w.WriteNumber("seat", r.Seat);
            w.WriteNumber("trick", r.Trick);
            w.WriteBoolean("reset", r.Reset);
            if (r.Marriage is int m) w.WriteNumber("marriage", m); else w.WriteNull("marriage");
            w.WriteNumber("contract", r.Contract);
            w.WriteEndObject();
        }
        else w.WriteNull("reveal");
        w.WriteBoolean("abandoned", h.Abandoned);
        w.WriteStartArray("handPoints");
        foreach (var p in h.HandPoints) w.WriteNumberValue(p);
        w.WriteEndArray();
        w.WriteStartArray("result");
        w.WriteNumberValue(h.Result[0]);
        w.WriteNumberValue(h.Result[1]);
        w.WriteEndArray();
        w.WriteBoolean("doubled", h.Doubled);
        w.WriteBoolean("redoubled", h.Redoubled);
        w.WriteStartArray("scores");
        w.WriteNumberValue(h.Scores[0]);
        w.WriteNumberValue(h.Scores[1]);
        w.WriteEndArray();
        if (h.GameOver != null) w.WriteString("gameOver", h.GameOver); else w.WriteNull("gameOver");
        // Only a hand cut off by a crash has the field; finished hands keep their bytes.
        if (h.Unfinished) w.WriteBoolean("unfinished", true);
        // Only networked hands have seat changes; the field is left out otherwise, so other histories keep their bytes.
        if (h.SeatChanges.Count > 0)
        {
            w.WriteStartArray("seats");
            foreach (var (what, seat, trick) in h.SeatChanges)
            {
                w.WriteStartObject();
                w.WriteString("change", what);
                w.WriteNumber("seat", seat);
                w.WriteNumber("hand", h.Number);
                // Readers that know only the trick see a change before the deal as one at its start.
                w.WriteNumber("trick", Math.Max(0, trick));
                if (trick == BeforeDeal) w.WriteBoolean("beforeDeal", true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
        w.Flush();
    }

    private static void WritePairs(Utf8JsonWriter w, string name, List<(int Seat, bool Value)> list)
    {
        w.WriteStartArray(name);
        foreach (var (s, v) in list) { w.WriteStartArray(); w.WriteNumberValue(s); w.WriteBooleanValue(v); w.WriteEndArray(); }
        w.WriteEndArray();
    }
}
