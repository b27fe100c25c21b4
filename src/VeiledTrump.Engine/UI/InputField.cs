using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.UI;

/// <summary>A one-line text field. Typed characters reach it while it has the focus.</summary>
public sealed class InputField : Component
{
    public string text { get; set; } = "";
    public string placeholder { get; set; } = "";
    public int characterLimit { get; set; } = 24;
    public float fontSize { get; set; } = 26f;
    public bool isFocused { get; private set; }

    /// <summary>Called when a character is refused because the text is at <see cref="characterLimit"/>.</summary>
    public Action? onLimitReached { get; set; }

    /// <summary>Called when Enter is pressed in the field.</summary>
    public Action? onSubmit { get; set; }

    public void ActivateInputField()
    {
        var ui = App.Ui;
        ui.Focus(this);
    }

    public void DeactivateInputField()
    {
        if (isFocused) App.Ui.Focus(null);
    }

    internal void SetFocused(bool v) => isFocused = v;

    internal void Type(char c)
    {
        if (char.IsControl(c)) return;
        if (text.Length >= characterLimit)
        {
            onLimitReached?.Invoke();
            return;
        }
        text += c;
    }

    internal void Backspace()
    {
        if (text.Length > 0) text = text[..^1];
    }
}
