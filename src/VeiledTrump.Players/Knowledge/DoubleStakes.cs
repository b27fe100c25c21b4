using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>
/// What the answer to the double or redouble question puts at stake: the hand's worth for each answer, the game
/// score now and after each outcome, and (from a judge, when there is one) the chance that the bidder makes it.
/// </summary>
public sealed class DoubleStakes
{
    /// <summary>The game score after one answer and one outcome, from the viewing seat's side first.</summary>
    public readonly record struct Outcome(int Worth, int Ours, int Theirs, bool GameOver, bool WeWin);

    private DoubleStakes() { }

    /// <summary>True for the redouble question, false for the double question.</summary>
    public bool Redouble { get; private init; }

    /// <summary>The hand's worth if the answer is no, and if it is yes (1, 2 or 4).</summary>
    public int WorthIfNo { get; private init; }
    public int WorthIfYes { get; private init; }

    public int Ours { get; private init; }
    public int Theirs { get; private init; }
    public bool OnBidderSide { get; private init; }

    /// <summary>[answer yes?, bidder makes?]: the score after.</summary>
    public Outcome After(bool yes, bool bidderMakes) => _after[(yes ? 2 : 0) + (bidderMakes ? 1 : 0)];

    private Outcome[] _after = [];

    /// <summary>The chance that the bidder makes it, when a judge gave one.</summary>
    public double? BidderChance { get; private init; }

    /// <summary>
    /// Whether the doubling may lapse: with the seventh-card choice the trump is fixed at the second deal and the
    /// doubling is cleared. Known to the bidder only; for the others a possibility.
    /// </summary>
    public bool? Lapses { get; private init; }

    /// <summary>The stakes of the question a seat is asked now, or null when it is asked none of these.</summary>
    public static DoubleStakes? Of(in Observation o, IContractOdds? odds = null)
    {
        if (o.Phase is not (Phase.Doubling or Phase.Redoubling)) return null;
        bool redouble = o.Phase == Phase.Redoubling;
        int no = redouble ? 2 : 1, yes = redouble ? 4 : 2;
        int ourGroup = GameRules.GroupOf(o.Seat);
        bool bidderSide = ((o.Seat ^ o.HighestBidder) & 1) == 0;
        int ours = o.Score(ourGroup), theirs = o.Score(3 - ourGroup);
        var after = new Outcome[4];
        for (int k = 0; k < 4; k++)
        {
            int worth = (k & 2) != 0 ? yes : no;
            int r = (k & 1) != 0 ? worth : -worth;
            int o2 = ours + (bidderSide ? r : 0), t2 = theirs + (bidderSide ? 0 : r);
            bool over = o2 > 5 || o2 < -5 || t2 > 5 || t2 < -5;
            bool win = o2 > 5 || t2 < -5;
            if (o2 < -5 || t2 > 5) win = false;
            after[k] = new Outcome(worth, o2, t2, over, win);
        }
        double? chance = null;
        if (odds != null && odds.TryChance(o, out double c)) chance = c;
        bool? lapses = o.TrumpNamed >= 0 ? o.TrumpNamed == 0 : null;
        return new DoubleStakes
        {
            Redouble = redouble,
            WorthIfNo = no,
            WorthIfYes = yes,
            Ours = ours,
            Theirs = theirs,
            OnBidderSide = bidderSide,
            _after = after,
            BidderChance = chance,
            Lapses = lapses,
        };
    }

    /// <summary>The panel's lines: the stake, then the score after each answer and outcome.</summary>
    public IEnumerable<string> Lines()
    {
        string q = Redouble ? "Redouble" : "Double";
        yield return $"{q}: the hand is worth ±{WorthIfYes} instead of ±{WorthIfNo}";
        yield return $"Score now: us {Ours} : {Theirs} them";
        foreach (bool yes in new[] { false, true })
        {
            var made = After(yes, true);
            var failed = After(yes, false);
            yield return $"{(yes ? "Yes" : "No ")} (x{made.Worth}): bidder makes {Show(made)}; fails {Show(failed)}";
        }
        if (BidderChance is double p) yield return $"Chance the bidder makes it: {p:P0}";
        if (Lapses == true) yield return "The seventh card fixes the trump: any doubling lapses";
        else if (Lapses == null && !Redouble) yield return "If the bidder chose the seventh card, a double lapses";
    }

    private static string Show(Outcome o) => $"{o.Ours} : {o.Theirs}" + (o.GameOver ? o.WeWin ? " (we win)" : " (we lose)" : "");
}
