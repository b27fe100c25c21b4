/*
 * Builds a multi-line text snapshot of a running table, which the headless simulation puts in its
 * stall exception so that the failure shows where play stopped.
 */
using System.Text;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Seats;

namespace VeiledTrump.Game.Single;

/// <summary>A readable picture of a table's state, for failures that must say where the game got stuck.</summary>
public static class StateDump
{
    /// <summary>
    /// Only reads state. Each object is looked up afresh and its line left out when it is null, so
    /// a dump taken without a table still gives the time, scene and pending work.
    /// </summary>
    public static string Of(App app)
    {
        var sb = new StringBuilder();
        // The invariant culture keeps a point as decimal separator on every machine: 12.5 prints
        // as 12.50.
        sb.Append("time ").Append(app.Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture))
          .Append("s, scene ").AppendLine(app.Scenes.activeSceneName);
        var h = GameInfoHolder._instance;
        if (h != null)
            sb.AppendLine($"dealer {h.dealer}, turn {h.currentTurn}, bid {h.highestBid} by {h.highestBidder}, trump {h.trumpCard} shown {h.isTrampShown}, x2 {h.isDoubled} x4 {h.isReDoubled}, scores {h.group1Score}:{h.group2Score}, over {h.IsGameOver}");
        var gc = app.FindObjectOfType<GameController>();
        if (gc != null)
            sb.AppendLine($"deal {gc.cradGivenCounter}, given {gc.givenCardCount}, tricks {gc.roundPlayed}, shown [{string.Join(",", gc.cardShown.Take(4))}], doubles {gc.isDaubledCounter}, resets {gc.resetHandResponse}");
        var board = GameBoard._instance;
        if (board != null) sb.AppendLine("board " + string.Join(" ", board.cards.Select(CardCode.Name)));
        // One line per player found, in search order, so read the seat from the line itself; a
        // seat counts as human when its controller is set.
        foreach (var p in app.FindObjectsOfType<Player>())
            sb.AppendLine($"seat {p.bordPositionOfThePlayer}: {string.Join(" ", p.cardValue.Select(CardCode.Name))} points {p.handPoint} views {p.activeCrads} human {p.controller != null}");
        var pool = FloaintCardManager._instance;
        if (pool != null) sb.AppendLine($"flying cards in use {pool.InUse}");
        sb.AppendLine("pending:");
        // Capped at 20 entries to keep the exception text short; nothing after the heading means
        // the scheduler described no waiting work.
        foreach (var line in app.Scheduler.Describe().Take(20)) sb.Append("  ").AppendLine(line);
        return sb.ToString();
    }
}
