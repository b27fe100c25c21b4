using System.Numerics;

namespace VeiledTrump.Engine.UI;

/// <summary>
/// What the player did this frame: the pointer in design pixels, its button, keys and typed characters.
/// A window backend fills it before each frame; tests fill it the same way.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _pressed = new();
    private readonly List<char> _typed = new();
    private readonly HashSet<Key> _claimed = new();

    public Vector2 pointer { get; private set; } = new(-1, -1);
    public bool pointerDown { get; private set; }
    public bool pointerPressedThisFrame { get; private set; }
    public bool pointerReleasedThisFrame { get; private set; }
    public IReadOnlyList<Key> pressedKeys => _pressed;
    public IReadOnlyList<char> typedChars => _typed;

    public void MovePointer(Vector2 designPixels) => pointer = designPixels;

    public void PointerDown(Vector2 designPixels)
    {
        pointer = designPixels;
        if (!pointerDown) pointerPressedThisFrame = true;
        pointerDown = true;
    }

    public void PointerUp(Vector2 designPixels)
    {
        pointer = designPixels;
        if (pointerDown) pointerReleasedThisFrame = true;
        pointerDown = false;
    }

    public void KeyDown(Key k)
    {
        if (_held.Add(k)) _pressed.Add(k);
    }

    public void KeyUp(Key k) => _held.Remove(k);

    public void TypeChar(char c) => _typed.Add(c);

    public bool GetKeyDown(Key k) => _pressed.Contains(k);

    /// <summary>Pressed this frame and not yet taken by a button's hot key: what a screen's own key handling may still act on.</summary>
    public bool GetKeyDownUnclaimed(Key k) => _pressed.Contains(k) && !_claimed.Contains(k);

    /// <summary>Marks a key press as handled, so that nothing else acts on it this frame.</summary>
    public void Claim(Key k) => _claimed.Add(k);
    public bool GetKey(Key k) => _held.Contains(k);

    /// <summary>A full click at a point: press and release within the next frame.</summary>
    public void Click(Vector2 designPixels)
    {
        PointerDown(designPixels);
        PointerUp(designPixels);
    }

    internal void EndFrame()
    {
        pointerPressedThisFrame = false;
        pointerReleasedThisFrame = false;
        _pressed.Clear();
        _typed.Clear();
        _claimed.Clear();
    }
}
