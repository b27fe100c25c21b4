using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Replay;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The knowledge tools of one seat at a table: the ledger (key K, with the post-mortem after a hand), the stakes at
/// the double and redouble questions, and the game's finished hands kept for the replay. Each panel reads only the
/// observation it is given, so a networked table passes its own machine's observation.
/// </summary>
public static class KnowledgePanels
{
    public sealed record Built(LedgerPanel Ledger, StakesPanel? Stakes, CurrentGameHands? Hands);

    /// <param name="observe">The seat's observation now, or null when there is nothing to show.</param>
    /// <param name="asked">Whether a person answers the questions of this seat (the stakes are shown only then).</param>
    /// <param name="keepHands">Whether to keep the finished hands of this table for the replay.</param>
    public static Built Build(App app, Func<Observation?> observe, bool asked, bool keepHands = true, IContractOdds? odds = null, ITrumpBelief? belief = null)
    {
        var ledger = LedgerPanel.Build(app, observe);
        ledger.belief = belief;
        var stakes = asked ? StakesPanel.Build(app, observe, odds) : null;
        var hands = keepHands ? CurrentGameHands.Attach(app) : null;
        return new Built(ledger, stakes, hands);
    }
}
