using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Network;

/// <summary>A one-line notice across the top of the networked table (a machine left, the computer took a seat over); it fades after a few seconds.</summary>
public sealed class TableNotice : Component
{
    /// <summary>How long a notice stays, in seconds.</summary>
    public const float Seconds = 6f;

    public Text? line;
    public GameObject? box;

    public static TableNotice? _instance
    {
        get => App.Current.Instances.Get<TableNotice>();
        set => App.Current.Instances.Set(value);
    }

    /// <summary>The current notice, empty when none shows.</summary>
    public string Shown => line?.text ?? "";

    protected override void Awake()
    {
        _instance = this;
        box?.SetActive(false);
    }

    public void Show(string text)
    {
        if (line != null) line.text = Strings.Current.Shown(text);
        box?.SetActive(true);
        box?.SetAsLastSibling();
        // A newer notice gets its own full time: the hide still pending for the last one goes.
        CancelInvoke();
        Invoke(Hide, Seconds);
    }

    public void Hide()
    {
        if (line != null) line.text = "";
        box?.SetActive(false);
    }
}
