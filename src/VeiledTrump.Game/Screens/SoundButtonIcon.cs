/*
 * Compares the button's picture with the table's sound switch in each Update and assigns the
 * sprite only when it differs; without a table or an icon it does nothing.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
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
        var sound = TablePort.Of(App);
        if (icon == null || sound == null) return;
        var want = sound.isSoundOn ? on : off;
        if (icon.sprite != want) icon.sprite = want;
    }
}
