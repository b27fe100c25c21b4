using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Testing;

/// <summary>
/// Plays the human's seat by clicking at the centre of controls, through the App's input like the mouse:
/// it bids while the table is low, names hearts, never doubles, confirms messages and plays a playable card.
/// </summary>
public sealed class ClickRobot
{
    private double _nextAction;

    public int Clicks { get; private set; }
    public List<string> Log { get; } = new();

    /// <summary>Seconds of game time the robot waits before each click, so each question is seen on screen.</summary>
    public double Patience { get; init; } = 0.6;

    public void Act(App app)
    {
        double now = app.Time.time;
        if (now < _nextAction) return;
        var panel = MessageOtherInfoPanelController._instance;
        var controller = app.FindObjectOfType<PlayerController>();
        if (panel == null || controller == null) return;
        GameObject? target = null;
        if (panel.bidingPanel is { activeInHierarchy: true } bids)
        {
            int highest = GameInfoHolder._instance?.highestBid ?? 15;
            target = highest < 17 ? app.Find("Bid" + (highest + 1)) : app.Find("BidPass");
        }
        else if (panel.trumpPanel is { activeInHierarchy: true }) target = app.Find("Trump1");
        else if (panel.doublePanel is { activeInHierarchy: true }) target = app.Find("DoubleNo");
        else if (panel.marriageAndNoTrumpPanel is { activeInHierarchy: true }) target = app.Find("MessageOk");
        else if (controller.myTurn && controller.player != null)
        {
            foreach (var view in controller.player.cards)
                if (view.gameObject.activeInHierarchy && controller.CanPlay(view)) { target = view.gameObject; break; }
        }
        if (target == null) return;
        if (_nextAction == 0 || now - _nextAction > Patience * 2)
        {
            // First sight of this question: look at it for a moment before answering.
            _nextAction = now + Patience;
            return;
        }
        Click(app, target);
        _nextAction = now + Patience;
    }

    private void Click(App app, GameObject target)
    {
        var centre = UiEventSystem.RectOf(target).Center;
        app.Input.Click(new Vector2(centre.X, centre.Y));
        Clicks++;
        Log.Add($"{app.Time.time:0.0}s click {target.name}");
    }

    /// <summary>True while at least two cards lie in the trick area.</summary>
    public static bool TrickOnTable() => GameBoard._instance is { cards.Count: >= 2 };
}
