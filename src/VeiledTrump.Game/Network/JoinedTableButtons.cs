using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The table buttons of a joined machine: it is not offered Restart (only the game-over panel's New game, which the
/// host honours from any seated machine), and its Leave question says what really happens to the others.
/// </summary>
public sealed class JoinedTableButtons : Component
{
    /// <summary>The Leave question on a joined machine: the others play on.</summary>
    public const string LeaveQuestion = "Leave the table?\nThe others play on; the computer takes your seat.";

    private bool _applied;

    protected override void Update()
    {
        if (_applied) return;
        var ep = NetworkEndpoint.Of(App);
        if (ep == null || ep.Mode == NetworkMode.Offline) return;
        _applied = true;
        if (Online.OnlineTable.HostsRules(App, ep)) return;
        App.Find("RestartButton")?.SetActive(false);
        var exit = App.Find("ExitButton")?.GetComponent<Button>();
        var dialog = App.FindObjectOfType<ConfirmDialog>(includeInactive: true);
        var panel = App.FindObjectOfType<MessageOtherInfoPanelController>(includeInactive: true);
        if (exit == null || dialog == null || panel == null) return;
        exit.RemoveAllListeners();
        exit.AddListener(() => dialog.Ask(LeaveQuestion, panel.ExitPlay));
    }
}
