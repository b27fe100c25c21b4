using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Seats;

namespace VeiledTrump.Game.Screens;

/// <summary>Shows the "Show trump" button only while pressing it would reveal the trump.</summary>
public sealed class ShowTrumpButton : Component
{
    public PlayerController? controller;
    public GameObject? button;

    protected override void Update()
    {
        if (controller == null || button == null) return;
        bool can = controller.CanShowTrump();
        if (button.activeSelf != can) button.SetActive(can);
    }
}
