using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The player's double (or redouble) question once the partner has answered yes: the hand is doubled whatever the
/// player says, so nothing is left to decide. The question closes, the player's answer is given as no (the same
/// outcome), and the table's banner says who doubled; the stakes of outcomes that can no longer happen go with it.
/// </summary>
public sealed class SettledDoubleQuestion : Component
{
    private const int HumanSeat = 0;

    public GameController? controller;
    public PlayerController? human;
    public MessageOtherInfoPanelController? panels;

    /// <summary>How many questions closed themselves so (for tests and the log).</summary>
    public int Settled { get; private set; }

    protected override void Update()
    {
        if (controller == null || human == null || panels?.doublePanel is not { activeInHierarchy: true }) return;
        ref readonly var core = ref controller.Core;
        bool settled = core.Phase == Phase.Doubling && core.Doubled || core.Phase == Phase.Redoubling && core.Redoubled;
        if (!settled || !GameRules.IsAsked(core, HumanSeat)) return;
        Settled++;
        panels.doublePanel.SetActive(false);
        if (panels.gameOverPanel is not { activeSelf: true }) panels.messagingViewHolder?.SetActive(false);
        human.OnDouble(false);
    }
}
