using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.UI;

/// <summary>
/// Marks a panel that owns the keyboard while it is open: hot keys reach only the buttons inside it and those
/// drawn above it, as its backdrop already stops clicks from reaching what lies beneath. A dialog (the default)
/// comes in front of everything when it opens, so nothing else is drawn over it or hears a key or a click until it
/// closes; a layer (<see cref="front"/> false) keeps what was made after it, such as a toolbar, above it.
/// </summary>
public sealed class Modal : Component
{
    /// <summary>Whether the panel comes in front of everything else when it opens.</summary>
    public bool front { get; set; } = true;

    private GameObject? _movedRoot;
    private int _formerIndex = -1;

    protected override void OnEnable()
    {
        if (!front) return;
        var root = gameObject;
        while (root.parent != null) root = root.parent;
        int at = App.IndexOfRoot(root);
        if (at < 0 || at == App.Roots.Count - 1) return;
        _movedRoot = root;
        _formerIndex = at;
        App.MoveRoot(root, App.Roots.Count - 1);
    }

    protected override void OnDisable()
    {
        // Back to where it was made, so a layer brought forward with it (a question overlay) is under the toolbar again.
        var root = _movedRoot;
        _movedRoot = null;
        if (root == null || root.IsDestroyed) return;
        App.MoveRoot(root, Math.Min(_formerIndex, App.Roots.Count - 1));
    }
}
