using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Rules;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Network;

/// <summary>
/// What the table waits for, on every machine, from what the machine has been told ("Ben is bidding", "the opponents
/// are deciding on a double"), and each name plate's state: thinking, timed out, or played by the computer.
/// </summary>
public sealed class TableWaitLine : Component
{
    public Text? line;

    /// <summary>The line shown now.</summary>
    public string Shown => line?.text ?? "";

    /// <summary>The countdown shows over the last seconds of the answer time.</summary>
    public const int CountdownSeconds = 10;

    /// <summary>The seconds left on this machine's own answer while they count down (the last ones), else null.</summary>
    public double? CountdownLeft => Left() is double left && left <= CountdownSeconds ? Math.Max(0, left) : null;

    private Question _asked;
    private double _askedAt;

    /// <summary>The seconds left on the question put to this machine's own seat, as the host counts them; null when none.</summary>
    private double? Left()
    {
        if (MultiplayerInfoHolder._instance is not { } holder || ClientServerConnector._instance is not { } connector) return null;
        double now = Now();
        if (holder.projection.Asked != _asked)
        {
            _asked = holder.projection.Asked;
            _askedAt = now;
        }
        if (_asked == Question.None || connector.answerSeconds <= 0) return null;
        return connector.answerSeconds - (now - _askedAt);
    }

    /// <summary>
    /// The clock the host counts answer times on (real time): a window whose game time runs behind (slow frames) still
    /// counts down to the host's deadline.
    /// </summary>
    private double Now() => Net.Objects.NetworkEndpoint.Of(App) is { } ep ? ep.WallSeconds : App.Time.time;

    protected override void Update()
    {
        var holder = MultiplayerInfoHolder._instance;
        var connector = ClientServerConnector._instance;
        if (holder == null || connector is not { SeatsPlaced: true, localPlayer: { } own }) return;
        var p = holder.projection;
        ref readonly var s = ref p.State;
        int waited = -1;
        string text = "";
        switch (s.Phase)
        {
            case Phase.Bidding when s.BidTurn >= 0:
                waited = s.BidTurn;
                text = Who(connector, waited, own.Seat, "are", "is") + " bidding";
                break;
            case Phase.NamingTrump:
                waited = s.HighestBidder;
                text = Who(connector, waited, own.Seat, "are", "is") + " naming the trump";
                break;
            case Phase.Doubling:
                text = GameRules.GroupOf(own.Seat) == GameRules.GroupOf(s.HighestBidder) ? "The opponents are deciding on a double" : "Your side is deciding on a double";
                break;
            case Phase.Redoubling:
                text = GameRules.GroupOf(own.Seat) == GameRules.GroupOf(s.HighestBidder) ? "Your side is deciding on a redouble" : "The opponents are deciding on a redouble";
                break;
            case Phase.Playing when p.AskedPlay >= 0 && s.TrickCount < 4:
                waited = p.AskedPlay;
                text = Who(connector, waited, own.Seat, "are", "is") + " playing";
                break;
        }
        // The asked machine counts its own answer time down over the last seconds (the host counts the same).
        if (CountdownLeft is double left) text += string.Create(System.Globalization.CultureInfo.InvariantCulture, $" ({Math.Ceiling(left):0} s left)");
        text = Strings.Current.Shown(text);
        if (line != null && line.text != text) line.text = text;
        for (int seat = 0; seat < 4; seat++)
        {
            if (connector.ViewOf(seat) is not { controller: { } c } view) continue;
            // A seat the computer took over says so in its name ("Computer (Cy)"); the plate adds nothing then.
            bool named = c.playerName.StartsWith("Computer", StringComparison.Ordinal);
            bool takenOver = c.seatState is SeatState.Left or SeatState.GaveUp || (c.isAi && named);
            string state = takenOver && !named ? "computer"
                : c.seatState == SeatState.TimedOut ? "timed out"
                : seat == waited && seat != own.Seat ? "thinking"
                : "";
            view.ShowPresence(state);
        }
    }

    private static string Who(ClientServerConnector connector, int seat, int own, string you, string other) =>
        seat == own ? "You " + you : (connector.ViewOf(seat)?.controller?.playerName ?? "Seat " + (seat + 1)) + " " + other;
}
