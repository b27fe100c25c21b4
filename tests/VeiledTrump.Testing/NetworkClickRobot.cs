using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Network;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;

namespace VeiledTrump.Testing;

/// <summary>
/// Plays a machine's own seat at the networked table by clicking the controls through the App's input, as the mouse
/// does: bids while the table is low, names hearts, never doubles, confirms messages, plays the first playable card.
/// </summary>
public sealed class NetworkClickRobot
{
    private double _nextAction = -1;

    public int Clicks { get; private set; }
    public List<string> Log { get; } = new();
    public double Patience { get; init; } = 0.5;

    public void Act(App app)
    {
        double now = app.Time.time;
        if (now < _nextAction) return;
        var panel = MessageOtherInfoPanelController._instance;
        var controller = app.FindObjectOfType<PlayerController>();
        var connector = ClientServerConnector._instance;
        if (panel == null || controller == null || connector == null) return;
        GameObject? target = null;
        if (panel.gameOverPanel is { activeInHierarchy: true }) return;
        if (panel.bidingPanel is { activeInHierarchy: true })
        {
            int highest = MultiplayerInfoHolder._instance?.highestBid ?? 15;
            target = highest < 17 ? app.Find("Bid" + (highest + 1)) : app.Find("BidPass");
        }
        else if (panel.trumpPanel is { activeInHierarchy: true }) target = app.Find("Trump1");
        else if (panel.doublePanel is { activeInHierarchy: true }) target = app.Find("DoubleNo");
        else if (panel.marriageAndNoTrumpPanel is { activeInHierarchy: true }) target = app.Find("MessageOk");
        else if (controller.myTurn && connector.players.Length > 0)
        {
            foreach (var view in connector.players[0].cards)
                if (view.gameObject.activeInHierarchy && controller.CanPlay(view)) { target = view.gameObject; break; }
        }
        if (target == null) return;
        if (_nextAction < 0 || now - _nextAction > Patience * 2)
        {
            // First sight of this question: look at it for a moment before answering.
            _nextAction = now + Patience;
            return;
        }
        var centre = UiEventSystem.RectOf(target).Center;
        app.Input.Click(new Vector2(centre.X, centre.Y));
        Clicks++;
        Log.Add($"{now:0.0}s click {target.name}");
        _nextAction = now + Patience;
    }
}
