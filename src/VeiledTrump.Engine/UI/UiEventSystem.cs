using System.Numerics;
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.UI;

/// <summary>
/// Turns the frame's input into clicks, hover and focus: the topmost active control under the pointer
/// receives it, and anything drawn above a control (a panel's backdrop) stops it.
/// </summary>
public sealed class UiEventSystem
{
    private readonly App _app;
    private Button? _pressed;
    private Button? _hovered;
    private InputField? _focused;

    internal UiEventSystem(App app) => _app = app;

    public InputField? Focused => _focused is { IsDestroyed: false } ? _focused : null;
    public Button? Hovered => _hovered;

    internal void Focus(InputField? field)
    {
        _focused?.SetFocused(false);
        _focused = field;
        field?.SetFocused(true);
    }

    /// <summary>Screen rectangle of an object in design pixels: its size around its position, scaled.</summary>
    public static RectangleF RectOf(GameObject go)
    {
        var c = go.transform.pixels;
        var s = go.size * go.transform.lossyScale;
        return new RectangleF(c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);
    }

    /// <summary>The topmost active object under a point that takes pointer input, or null.</summary>
    public GameObject? HitTest(Vector2 p)
    {
        GameObject? hit = null;
        var roots = _app.Roots;
        for (int i = 0; i < roots.Count; i++) HitTestTree(roots[i], p, ref hit);
        return hit;
    }

    private static void HitTestTree(GameObject go, Vector2 p, ref GameObject? hit)
    {
        if (!go.activeSelf || go.IsDestroyed || go.worldAlpha <= 0.01f) return;
        if (TakesInput(go) && RectOf(go).Contains(p)) hit = go;
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) HitTestTree(ch[i], p, ref hit);
    }

    private static bool TakesInput(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button b when b.enabled: return true;
                case InputField: return true;
                case Graphic g when g.raycastTarget && g.enabled: return true;
            }
        }
        return false;
    }

    internal void Process()
    {
        var input = _app.Input;
        // Without a pointer on the canvas (headless runs) there is nothing to hit.
        var hitObj = input.pointer.X < 0 || input.pointer.Y < 0 ? null : HitTest(input.pointer);
        var hitButton = hitObj?.GetComponent<Button>();
        if (hitButton != null && !hitButton.interactable) hitButton = null;

        if (_hovered != hitButton)
        {
            if (_hovered != null) _hovered.isHovered = false;
            _hovered = hitButton;
            if (_hovered != null) _hovered.isHovered = true;
        }

        if (input.pointerPressedThisFrame)
        {
            _pressed = hitButton;
            if (_pressed != null) _pressed.isPressed = true;
            var field = hitObj?.GetComponent<InputField>();
            if (field != null) Focus(field);
            else if (hitObj != null && _focused != null && hitButton == null) Focus(null);
        }

        if (input.pointerReleasedThisFrame)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null)
            {
                pressed.isPressed = false;
                if (pressed == hitButton) pressed.Click();
            }
        }

        var focused = Focused;
        CollectKeyTargets();
        // A field under an open dialog is not typed into: the dialog takes every key.
        if (focused != null && focused.gameObject.activeInHierarchy && _fieldOrder >= _modalOrder)
        {
            foreach (var c in input.typedChars) focused.Type(c);
            if (input.GetKeyDown(Key.Backspace)) focused.Backspace();
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
            {
                focused.onSubmit?.Invoke();
                return;
            }
        }

        if (input.pressedKeys.Count > 0) ProcessHotkeys(input);
    }

    /// <summary>Whether an open modal panel takes the keys now (a screen's own key handling then stays quiet).</summary>
    public bool IsModalOpen()
    {
        var roots = _app.Roots;
        for (int i = 0; i < roots.Count; i++) if (HasOpenModal(roots[i])) return true;
        return false;
    }

    private static bool HasOpenModal(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Modal { enabled: true }) return true;
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) if (HasOpenModal(ch[i])) return true;
        return false;
    }

    private readonly List<Button> _buttons = new();
    private int _modalStart;

    /// <summary>Whether a hot key would reach this button now: it is not under an open modal panel.</summary>
    public bool ReachesKeys(Button button)
    {
        CollectKeyTargets();
        int i = _buttons.IndexOf(button);
        return i >= _modalStart;
    }

    /// <summary>The active buttons in drawing order; those before <see cref="_modalStart"/> lie under the topmost open modal panel.</summary>
    private void CollectKeyTargets()
    {
        _buttons.Clear();
        _modalStart = 0;
        _modalEnd = 0;
        _order = 0;
        _modalOrder = -1;
        _fieldOrder = -1;
        _collectField = Focused?.gameObject;
        var roots = _app.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i]);
    }

    /// <summary>Objects in drawing order: where the topmost open modal panel and the focused field come.</summary>
    private int _order, _modalOrder, _fieldOrder;
    private GameObject? _collectField;

    private void Collect(GameObject go)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        int order = _order++;
        if (go == _collectField) _fieldOrder = order;
        var comps = go.components;
        bool modal = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Modal { enabled: true }) { _modalStart = _buttons.Count; _modalOrder = order; modal = true; break; }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b) _buttons.Add(b);
        var ch = go.children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i]);
        if (modal && _modalOrder == order) _modalEnd = _buttons.Count;
    }

    /// <summary>Where the topmost open modal panel's own buttons end: a key its buttons answer is theirs before any made after it (a toolbar over a question).</summary>
    private int _modalEnd;

    private bool TryKey(InputState input, Key key, int from, int downTo)
    {
        for (int i = from; i >= downTo; i--)
        {
            var b = _buttons[i];
            if ((b.hotkey == key || b.hotkey2 == key) && b.interactable && b.enabled && b.Click())
            {
                input.Claim(key);
                return true;
            }
        }
        return false;
    }

    private void ProcessHotkeys(InputState input)
    {
        // Keys typed into a focused field are not hot keys.
        CollectKeyTargets();
        bool typing = Focused is { } f && f.gameObject.activeInHierarchy && _fieldOrder >= _modalOrder;
        foreach (var key in input.pressedKeys)
        {
            if (typing && key != Key.Escape) continue;
            // The open modal panel's own buttons first, then those made after it, the last matching one in drawing order
            // (the one on top) first; nothing under an open modal panel hears keys.
            int end = Math.Clamp(_modalEnd, _modalStart, _buttons.Count);
            if (TryKey(input, key, end - 1, _modalStart) || TryKey(input, key, _buttons.Count - 1, end))
            {
                // The click may have opened or closed a panel: the next key goes where it now leads.
                CollectKeyTargets();
                typing = Focused is { } g && g.gameObject.activeInHierarchy && _fieldOrder >= _modalOrder;
            }
        }
    }
}

/// <summary>A rectangle in design pixels.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}
