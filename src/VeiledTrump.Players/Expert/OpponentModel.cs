using System.Reflection;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// How players in general bid, name the trump and play, learned from games of many styles: for each situation a seat
/// can see (its first four cards and the auction; its place in the trick, whether it can follow, who holds the trick,
/// the points in it, the stage of the hand, its side), how readily it chooses each kind of move (pass, raise, jump;
/// the natural trump, the seventh card, another suit; a card that wins or not, its lowest or highest, with points or
/// without, a trump or not, or asking for the trump). The expert weights the worlds it samples by it. Worked out from
/// the modelled seat's observation only.
/// </summary>
public sealed class OpponentModel
{
    /// <summary>The name of the model that ships with the game, embedded in this assembly.</summary>
    public const string ResourceName = "VeiledTrump.Players.Expert.opponent-model.txt";

    private const string Header = "veiled-trump opponent model 1";
    private const int BidHands = 5 * 4 * 2 * 2, BidContexts = 7 * 2;
    private const int CardSituations = 4 * 4 * 2 * 3 * 3 * 2 * 2;
    private const int CardClassCount = 25, AskClass = 24;

    private static readonly Lazy<OpponentModel> Embedded = new(LoadEmbedded);

    private readonly ChoiceTable _bids = new("bids", BidHands * BidContexts, 3, BidContexts, s => s % BidContexts);
    private readonly ChoiceTable _trumps = new("trumps", 8, 3, 1, _ => 0);
    private readonly ChoiceTable _cards = new("cards", CardSituations, CardClassCount, 16, s => s / (2 * 3 * 3 * 2 * 2));

    /// <summary>The model that ships with the game.</summary>
    public static OpponentModel Shipped => Embedded.Value;

    /// <summary>Decisions the model was built from: bids, trumps named, cards (and requests).</summary>
    public (long Bids, long Trumps, long Cards) Decisions => (_bids.Decisions, _trumps.Decisions, _cards.Decisions);

    // ---- Situations and classes ---------------------------------------------------------------------------

    private static int BidSituation(in Observation o)
    {
        var h = HandStrength.Of(ObservedMoves.FirstFour(o));
        int points = Math.Min(h.Points / 2, 4);
        int hand = ((points * 4 + h.Length - 1) * 2 + (h.SuitJack ? 1 : 0)) * 2 + (h.Marriage ? 1 : 0);
        int level = o.HighestBid switch { <= 15 => 0, 16 => 1, 17 => 2, 18 => 3, 19 => 4, <= 21 => 5, _ => 6 };
        bool partner = o.HighestBidder == GameRules.Partner(o.Seat) && o.HighestBid > GameRules.DefaultBid;
        return hand * BidContexts + level * 2 + (partner ? 1 : 0);
    }

    private static int BidClass(in Observation o, int value) => value <= o.HighestBid ? 0 : value == o.HighestBid + 1 ? 1 : 2;

    private static int JumpCount(in Observation o) => Math.Max(0, GameRules.MaxBid - o.HighestBid - 1);

    private static int TrumpSituation(in Observation o, out int natural)
    {
        var h = HandStrength.Of(ObservedMoves.FirstFour(o));
        natural = h.Suit;
        return (h.Length - 1) * 2 + (h.Marriage ? 1 : 0);
    }

    private static int TrumpClass(int named, int natural) => named == natural ? 0 : named == 0 ? 1 : 2;

    private static int CardSituation(in Observation o)
    {
        int pos = o.TrickCount;
        int follow = pos == 0 ? 0 : (o.Hand & CardBits.SuitMask(o.LedSuit)) != 0 ? 1 : o.TrumpShown ? 3 : 2;
        int partner = ObservedMoves.PartnerWinning(o) ? 1 : 0;
        int points = ObservedMoves.TrickPoints(o) switch { 0 => 0, <= 2 => 1, _ => 2 };
        int stage = o.TricksDone switch { <= 1 => 0, <= 4 => 1, _ => 2 };
        int side = (o.Seat & 1) == (o.HighestBidder & 1) ? 1 : 0;
        return (((((pos * 4 + follow) * 2 + partner) * 3 + points) * 3 + stage) * 2 + side) * 2 + (o.TrumpShown ? 1 : 0);
    }

    /// <summary>The class of each playable card (by bit), and the classes on offer.</summary>
    private static ulong CardClasses(in Observation o, Span<sbyte> classOf, Span<int> size)
    {
        uint playable = o.Playable;
        int low = 8, high = -1;
        for (uint r = playable; r != 0; r &= r - 1)
        {
            int order = CardBits.Lowest(r) & 7;
            low = Math.Min(low, order);
            high = Math.Max(high, order);
        }
        ulong offered = 0;
        for (uint r = playable; r != 0; r &= r - 1)
        {
            int b = CardBits.Lowest(r);
            int beats = o.TrickCount == 0 ? (ObservedMoves.IsMaster(o, b) ? 1 : 0) : ObservedMoves.Beats(o, b, o.TrumpShown) ? 1 : 0;
            int rank = (b & 7) == low ? 0 : (b & 7) == high ? 1 : 2;
            int points = CardBits.Points(b) > 0 ? 1 : 0;
            int trump = o.Trump != 0 && CardBits.Suit(b) == o.Trump ? 1 : 0;
            int c = ((beats * 3 + rank) * 2 + points) * 2 + trump;
            classOf[b] = (sbyte)c;
            size[c]++;
            offered |= 1UL << c;
        }
        if (o.CanShowTrump)
        {
            size[AskClass] = 1;
            offered |= 1UL << AskClass;
        }
        return offered;
    }

    // ---- Learning -----------------------------------------------------------------------------------------

    /// <summary>Counts one decision of a seat (any move it was asked for; doubling answers are not modelled).</summary>
    public void Record(in Observation o, Move m)
    {
        switch (o.Question)
        {
            case Question.Bid when m.Kind == MoveKind.Bid:
            {
                ulong offered = JumpCount(o) > 0 ? 0b111UL : 0b011UL;
                _bids.Record(BidSituation(o), BidClass(o, m.Value), offered);
                break;
            }
            case Question.NameTrump when m.Kind == MoveKind.NameTrump:
            {
                int s = TrumpSituation(o, out int natural);
                _trumps.Record(s, TrumpClass(m.Value, natural), 0b111UL);
                break;
            }
            case Question.Play when m.Kind is MoveKind.Play or MoveKind.ShowTrump:
            {
                Span<sbyte> classOf = stackalloc sbyte[32];
                Span<int> size = stackalloc int[CardClassCount];
                ulong offered = CardClasses(o, classOf, size);
                int chosen = m.Kind == MoveKind.ShowTrump ? AskClass : classOf[m.Value & 31];
                _cards.Record(CardSituation(o), chosen, offered);
                break;
            }
        }
    }

    public void Merge(OpponentModel other)
    {
        _bids.Merge(other._bids);
        _trumps.Merge(other._trumps);
        _cards.Merge(other._cards);
    }

    // ---- Chances ------------------------------------------------------------------------------------------

    /// <summary>The model's chance that the observing seat answers its question with a legal move m (the chances of all legal moves add up to 1).</summary>
    public double Chance(in Observation o, Move m)
    {
        switch (o.Question)
        {
            case Question.Bid:
            {
                int s = BidSituation(o);
                int jumps = JumpCount(o);
                double pass = _bids.Strength(s, 0), next = _bids.Strength(s, 1), jump = jumps > 0 ? _bids.Strength(s, 2) : 0;
                double total = pass + next + jump;
                int c = BidClass(o, m.Value);
                return c == 0 ? pass / total : c == 1 ? next / total : jump / total / jumps;
            }
            case Question.NameTrump:
            {
                Span<double> p = stackalloc double[5];
                TrumpChances(o, p);
                return m.Value is >= 0 and <= 4 ? p[m.Value] : 0;
            }
            case Question.Play:
            {
                Span<sbyte> classOf = stackalloc sbyte[32];
                Span<int> size = stackalloc int[CardClassCount];
                ulong offered = CardClasses(o, classOf, size);
                int s = CardSituation(o);
                double total = 0;
                for (int c = 0; c < CardClassCount; c++) if ((offered & (1UL << c)) != 0) total += _cards.Strength(s, c);
                int chosen = m.Kind == MoveKind.ShowTrump ? AskClass : classOf[m.Value & 31];
                return _cards.Strength(s, chosen) / total / size[chosen];
            }
            default:
                return 0.5;
        }
    }

    /// <summary>The chances of naming each trump 0..4 (0: the seventh card) for the observing bidder.</summary>
    public void TrumpChances(in Observation o, Span<double> into)
    {
        int s = TrumpSituation(o, out int natural);
        double nat = _trumps.Strength(s, 0), seventh = _trumps.Strength(s, 1), other = _trumps.Strength(s, 2);
        int others = natural == 0 ? 4 : 3;
        double total = (natural == 0 ? 0 : nat) + seventh + other;
        for (int t = 0; t <= 4; t++)
            into[t] = t == 0 ? seventh / total : t == natural ? nat / total : other / total / others;
    }

    // ---- Storage ------------------------------------------------------------------------------------------

    public void Write(TextWriter w)
    {
        w.WriteLine(Header);
        _bids.Write(w);
        _trumps.Write(w);
        _cards.Write(w);
    }

    public static OpponentModel Read(TextReader r)
    {
        string? first = r.ReadLine();
        if (first != Header) throw new InvalidDataException($"Not an opponent model (first line \"{first}\").");
        var m = new OpponentModel();
        m._bids.Read(r);
        m._trumps.Read(r);
        m._cards.Read(r);
        return m;
    }

    /// <summary>Reads a model file; the message says what is wrong with a file that is not one.</summary>
    public static OpponentModel Load(string path)
    {
        using var reader = new StreamReader(path);
        return Read(reader);
    }

    private static OpponentModel LoadEmbedded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The opponent model {ResourceName} is missing from the build.");
        using var reader = new StreamReader(stream);
        return Read(reader);
    }
}
