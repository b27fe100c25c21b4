using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The hand's result stays up until the next deal begins. On a table that waits for its player, the table's steps
/// wait while it is read: for a while at the chosen pace, or until the player clicks it away.
/// </summary>
public sealed class HandResultHold : Component
{
    /// <summary>How long the table waits for the reading at Normal pace; the pace scales it like every other wait.</summary>
    public float readSeconds = 6f;

    /// <summary>What a click on the result does besides letting the table go on (puts the panel away).</summary>
    public Action? onDismiss;

    /// <summary>Whether somebody reads the result here: else it slides away after <see cref="slideHold"/> as the table plays on.</summary>
    public bool reader = true;

    /// <summary>The panel's slide, whose hold is set here: until the next deal for a reader, a few seconds otherwise.</summary>
    public SlideAnimation? slide;
    public float slideHold = 5f;

    /// <summary>Whether the result waits for the next deal to go (a reader at a table that waits for its player).</summary>
    public bool StaysForDeal => reader && TablePort.Of(App) is { WaitsForMessages: true };

    private bool _holding;
    private double _since;

    protected override void OnEnable()
    {
        _since = App.Time.time;
        bool stays = StaysForDeal;
        if (slide != null) slide.holdTime = stays ? float.MaxValue / 4 : slideHold;
        if (!stays || _holding) return;
        App.Scheduler.Hold(this);
        _holding = true;
    }

    protected override void Update()
    {
        if (_holding && App.Time.time - _since >= TablePace.Seconds(App.Settings, readSeconds)) Let();
    }

    /// <summary>The player is done reading: the table goes on and the panel goes.</summary>
    public void Dismiss()
    {
        Let();
        onDismiss?.Invoke();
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
