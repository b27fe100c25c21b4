using VeiledTrump.Engine.Core;

using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Screens;

/// <summary>Closes a message by itself after a while, for tables where nobody is there to confirm it.</summary>
public sealed class AutoDismiss : Component
{
    public float seconds = 2.5f;

    /// <summary>Whether the time follows the table's pace, as the hand's own waits do.</summary>
    public bool paced;
    public Action? onDismiss;

    protected override void OnEnable() => Invoke(nameof(Dismiss), paced ? TablePace.Seconds(App.Settings, seconds) : seconds);

    protected override void OnDisable() => CancelInvoke(nameof(Dismiss));

    public void Dismiss()
    {
        if (gameObject.activeInHierarchy) onDismiss?.Invoke();
    }
}
