using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>Asks before a step that would throw the running game away; the step runs only on yes.</summary>
public sealed class ConfirmDialog : Component
{
    public Text? question;
    private Action? _onYes;

    public void Ask(string text, Action onYes)
    {
        if (question != null) question.text = Localization.Strings.Current.Shown(text);
        _onYes = onYes;
        gameObject.SetActive(true);
        gameObject.SetAsLastSibling();
    }

    public void Yes()
    {
        var a = _onYes;
        _onYes = null;
        gameObject.SetActive(false);
        a?.Invoke();
    }

    public void No()
    {
        _onYes = null;
        gameObject.SetActive(false);
    }
}
