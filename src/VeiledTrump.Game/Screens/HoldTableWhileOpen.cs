using VeiledTrump.Game.Cards;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// While its panel is open on the single-player table, the table's deferred steps wait: the hand goes on only after
/// the player has read the message and pressed OK. The networked table keeps the host's pace instead.
/// </summary>
public sealed class HoldTableWhileOpen : Component
{
    private bool _holding;

    protected override void OnEnable()
    {
        if (TablePort.Of(App) is not { WaitsForMessages: true }) return;
        App.Scheduler.Hold(this);
        _holding = true;
    }

    protected override void OnDisable() => Let();

    protected override void OnDestroy() => Let();

    private void Let()
    {
        if (!_holding) return;
        _holding = false;
        App.Scheduler.Release(this);
    }
}
