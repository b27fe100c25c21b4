using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Single;

namespace VeiledTrump.Game.Screens;

/// <summary>The table's sound button picture follows the table's sound switch.</summary>
public sealed class SoundButtonIcon : Component
{
    public Image? icon;
    public Sprite? on;
    public Sprite? off;

    protected override void Update()
    {
        var holder = GameInfoHolder._instance;
        if (icon == null || holder == null) return;
        var want = holder.isSoundOn ? on : off;
        if (icon.sprite != want) icon.sprite = want;
    }
}
