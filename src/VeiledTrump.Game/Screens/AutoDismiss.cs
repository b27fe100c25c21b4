using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Screens;

/// <summary>Closes a message by itself after a while, for tables where nobody is there to confirm it.</summary>
public sealed class AutoDismiss : Component
{
    public float seconds = 2.5f;
    public Action? onDismiss;

    protected override void OnEnable() => Invoke(nameof(Dismiss), seconds);

    protected override void OnDisable() => CancelInvoke(nameof(Dismiss));

    public void Dismiss()
    {
        if (gameObject.activeInHierarchy) onDismiss?.Invoke();
    }
}
