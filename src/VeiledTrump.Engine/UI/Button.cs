using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.UI;

/// <summary>A clickable control. Its clicks come through the App's UI event system, from the pointer or its hot key.</summary>
public sealed class Button : Component
{
    private readonly List<Action> _listeners = new();

    public bool interactable { get; set; } = true;

    /// <summary>True while the pointer is over the button (set by the UI event system).</summary>
    public bool isHovered { get; internal set; }

    /// <summary>True while the pointer is held down on the button.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>A key that clicks the button while it is active, or none.</summary>
    public Key hotkey { get; set; } = Key.None;

    /// <summary>Second key for the same click (for example Enter and the numeric pad's Enter).</summary>
    public Key hotkey2 { get; set; } = Key.None;

    /// <summary>Short hint drawn by the backend beside the control (for example the hot key).</summary>
    public string? hint { get; set; }

    /// <summary>Where the hint is drawn.</summary>
    public HintPlace hintPlace { get; set; } = HintPlace.TopRight;

    public int ClickCount { get; private set; }

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Clicks the button as the pointer would: nothing happens when it is inactive or not interactable.</summary>
    public bool Click()
    {
        if (IsDestroyed || !interactable || !gameObject.activeInHierarchy || !enabled) return false;
        ClickCount++;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
        return true;
    }
}
