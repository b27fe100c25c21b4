/*
 * Shows a short message box when the controller raises CardRefused, and hides it again once the
 * app's clock passes a deadline. The fields must be filled in before Start, which subscribes and
 * hides the box; OnDestroy undoes the subscription.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>Says for a moment why a touched card was not played ("Follow hearts").</summary>
public sealed class RefusalNote : Component
{
    public const float ShownSeconds = 1.8f;

    public Text? label;
    public GameObject? box;
    public PlayerController? controller;
    /// <summary>
    /// The clock time at which to hide the box; -1 means no hiding is due.
    /// </summary>
    private double _until = -1;

    protected override void Start()
    {
        if (controller != null) controller.CardRefused += Show;
        box?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (controller != null) controller.CardRefused -= Show;
    }

    public void Show(string reason)
    {
        if (label != null) label.text = Strings.Current.Shown(reason);
        box?.SetActive(true);
        // A second refusal while the box is up replaces the text and restarts the full 1.8
        // seconds.
        _until = App.Time.time + ShownSeconds;
    }

    protected override void Update()
    {
        if (_until >= 0 && App.Time.time >= _until)
        {
            _until = -1;
            box?.SetActive(false);
        }
    }
}
