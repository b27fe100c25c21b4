/*
 * Turns a KnowledgeLedger into seven English text lines: the trump, four suits, the shown voids
 * and the contract's needs. Lines builds them in that fixed order by calling one method per kind
 * of line, each of which can also be called alone. The methods only read the ledger and keep no
 * state between calls. Seat names are looked up by seat number, so a caller's list must run from
 * seat 0 to seat 3.
 */
using System.Globalization;
using System.Text;
using VeiledTrump.Rules;

namespace VeiledTrump.Players.Knowledge;

/// <summary>The ledger as the lines its panel shows.</summary>
public static class LedgerText
{
    /// <summary>Seat names as the single-player table shows them, from seat 0.</summary>
    public static readonly string[] SeatNames = ["You", "East", "Partner", "West"];

    /// <summary>The trump line, one line per suit, the voids and the points needed.</summary>
    /// <param name="lacks">The word between a seat and the suits it has shown it lacks (a translated panel passes its own).</param>
    public static List<string> Lines(KnowledgeLedger l, IReadOnlyList<string>? names = null, string lacks = "no")
    {
        names ??= SeatNames;
        var lines = new List<string> { TrumpLine(l) };
        for (int suit = 1; suit <= 4; suit++) lines.Add(SuitLine(l, suit));
        lines.Add(VoidsLine(l, names, lacks));
        lines.Add(NeedsLine(l, names));
        return lines;
    }

    /// <summary>
    /// The last arm serves the hidden trump. Each chance is rounded by itself, so the four need not
    /// add up to 100: three suits at one third print 33% each, 99 in all.
    /// </summary>
    public static string TrumpLine(KnowledgeLedger l) => l.Trump switch
    {
        TrumpKnowledge.NotNamed => "Trump: not named yet",
        TrumpKnowledge.Shown => $"Trump: {CardBits.SuitSymbol(l.TrumpSuit)} {CardBits.SuitName(l.TrumpSuit)}, shown",
        TrumpKnowledge.NamedByMe => $"Trump: {CardBits.SuitSymbol(l.TrumpSuit)} {CardBits.SuitName(l.TrumpSuit)}, named by you, hidden",
        TrumpKnowledge.MySeventhCardToCome => "Trump: your seventh card, still to come",
        _ => "Trump hidden: " + string.Join("  ", Enumerable.Range(1, 4).Select(s =>
            CardBits.SuitSymbol(s) + " " + (l.TrumpOdds(s) * 100).ToString("0", CultureInfo.InvariantCulture) + "%")),
    };

    /// <summary>"♠ out: J 9 A 7 · 6 pts", the cards out strongest first.</summary>
    public static string SuitLine(KnowledgeLedger l, int suit)
    {
        uint cards = l.Out(suit);
        var sb = new StringBuilder();
        sb.Append(CardBits.SuitSymbol(suit)).Append(" out: ");
        if (cards == 0) sb.Append('—');
        for (uint c = cards; c != 0;)
        {
            int b = CardBits.Highest(c);
            // Clearing the bit just read ends the loop after the last card and lets the test below
            // leave out a trailing space.
            c &= ~(1u << b);
            string name = CardBits.Name(b);
            // Drops the name's last character to leave the rank, as the suit symbol already heads
            // the line.
            sb.Append(name[..^1]);
            if (c != 0) sb.Append(' ');
        }
        sb.Append("  · ").Append(l.PointsOut(suit).ToString(CultureInfo.InvariantCulture)).Append(" pts");
        return sb.ToString();
    }

    public static string VoidsLine(KnowledgeLedger l, IReadOnlyList<string> names, string lacks = "no")
    {
        var parts = new List<string>();
        for (int seat = 0; seat < 4; seat++)
        {
            var suits = Enumerable.Range(1, 4).Where(s => l.ShownVoid(seat, s)).Select(CardBits.SuitSymbol).ToList();
            if (suits.Count > 0) parts.Add(names[seat] + " " + lacks + " " + string.Join("", suits));
        }
        return "Voids: " + (parts.Count == 0 ? "none shown" : string.Join(", ", parts));
    }

    public static string NeedsLine(KnowledgeLedger l, IReadOnlyList<string> names)
    {
        // Without this exit a contract of 0 would leave the bidder needing 0 points and read as
        // made.
        if (!l.HasContract) return "Contract: not yet";
        string bidder = names[l.Bidder];
        string make = l.BidderNeeds == 0 ? "made" : $"need {l.BidderNeeds}";
        // With contract 17 and 8 defence points, 29 - 17 - 8 gives "need 4 to break".
        string brk = l.DefenderNeeds == 0 ? "broken" : $"need {l.DefenderNeeds} to break";
        string us = l.OnBidderSide ? "us" : "them";
        return $"{l.Contract} by {bidder} ({us}): {make} · {l.BidderPoints}–{l.DefenderPoints}, defence {brk}";
    }
}
