using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>
/// What one seat knows at a moment of the hand, gathered from its observation only: per suit the cards still out and
/// their points, the voids each seat has shown, the trump as the seat knows it (with the odds of each suit while it is
/// hidden) and the points each side still needs.
/// </summary>
public sealed class KnowledgeLedger
{
    private readonly uint[] _out = new uint[5];
    private readonly double[] _odds = new double[5];
    private Seats4<int> _voids;

    private KnowledgeLedger() { }

    public int Seat { get; private init; }
    public int Bidder { get; private init; }
    public bool HasContract { get; private init; }

    /// <summary>The contract as it stands (a marriage moves it), 0 before the bidding has ended.</summary>
    public int Contract { get; private init; }

    public TrumpKnowledge Trump { get; private init; }

    /// <summary>The trump suit 1..4 when the seat knows it, else 0.</summary>
    public int TrumpSuit { get; private init; }

    /// <summary>Points taken so far by the bidder's side and by the other side.</summary>
    public int BidderPoints { get; private init; }
    public int DefenderPoints { get; private init; }

    /// <summary>Cards neither played nor in this seat's deal, per suit 1..4: with the other seats or not yet dealt.</summary>
    public uint Out(int suit) => _out[suit];

    public int PointsOut(int suit) => CardBits.PointsOf(_out[suit]);

    /// <summary>The chance that a suit is the trump (1 for the known trump, 0 for the others).</summary>
    public double TrumpOdds(int suit) => _odds[suit];

    /// <summary>Whether the seat has shown that it holds no card of the suit.</summary>
    public bool ShownVoid(int seat, int suit) => (_voids[seat] & (1 << (suit - 1))) != 0;

    /// <summary>Points the bidder's side still needs to make the contract (0 once made).</summary>
    public int BidderNeeds => Math.Max(0, Contract - BidderPoints);

    /// <summary>Points the other side still needs to break the contract (0 once broken).</summary>
    public int DefenderNeeds => Math.Max(0, 29 - Contract - DefenderPoints);

    /// <summary>Whether this seat plays on the bidder's side.</summary>
    public bool OnBidderSide => ((Seat ^ Bidder) & 1) == 0;

    public static KnowledgeLedger Of(in Observation o, ITrumpBelief? belief = null)
    {
        bool contract = o.Phase is Phase.NamingTrump or Phase.Doubling or Phase.Redoubling or Phase.Playing
            || (o.Phase is Phase.WaitingForDeal or Phase.GameOver && o.PlayCount > 0);
        var trump = TrumpOf(o, contract);
        var ledger = new KnowledgeLedger
        {
            Seat = o.Seat,
            Bidder = o.HighestBidder,
            HasContract = contract,
            Contract = contract ? o.HighestBid : 0,
            Trump = trump,
            TrumpSuit = o.Trump,
            BidderPoints = o.Points[o.HighestBidder & 1] + o.Points[(o.HighestBidder & 1) + 2],
            DefenderPoints = o.Points[(o.HighestBidder + 1) & 1] + o.Points[((o.HighestBidder + 1) & 1) + 2],
            _voids = ShownVoids.Of(o),
        };
        uint unseen = o.Unseen;
        for (int s = 1; s <= 4; s++) ledger._out[s] = unseen & CardBits.SuitMask(s);
        if (o.Trump != 0) ledger._odds[o.Trump] = 1;
        else if (trump == TrumpKnowledge.Hidden)
        {
            Span<double> odds = stackalloc double[4];
            (belief ?? CountingTrumpBelief.Instance).Weigh(o, odds);
            for (int s = 0; s < 4; s++) ledger._odds[s + 1] = odds[s];
        }
        return ledger;
    }

    private static TrumpKnowledge TrumpOf(in Observation o, bool contract)
    {
        if (o.TrumpShown && o.Trump != 0) return TrumpKnowledge.Shown;
        if (o.TrumpNamed >= 0) return o.Trump != 0 ? TrumpKnowledge.NamedByMe : TrumpKnowledge.MySeventhCardToCome;
        if (!contract || o.Phase == Phase.NamingTrump) return TrumpKnowledge.NotNamed;
        return TrumpKnowledge.Hidden;
    }
}
