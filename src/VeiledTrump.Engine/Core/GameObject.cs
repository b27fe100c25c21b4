using System.Numerics;

namespace VeiledTrump.Engine.Core;

/// <summary>A node of the scene tree: a name, an active flag, a transform, a size for UI and drawing, and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private readonly List<GameObject> _children = new();
    private bool _activeSelf = true;

    internal GameObject(App app, string name)
    {
        App = app;
        this.name = name;
        transform = new Transform(this);
    }

    public App App { get; }
    public string name { get; set; }
    public Transform transform { get; }
    public GameObject? parent { get; private set; }
    public IReadOnlyList<GameObject> children => _children;
    public IReadOnlyList<Component> components => _components;
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool KeepOnLoad { get; set; }

    /// <summary>Width and height in design pixels; the object is centred on its position. Zero means it has no area.</summary>
    public Vector2 size { get; set; }

    /// <summary>Opacity multiplied into this object and everything below it.</summary>
    public float alpha { get; set; } = 1f;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => !IsDestroyed && _activeSelf && (parent == null || parent.activeInHierarchy);

    /// <summary>Opacity after the parents' opacity is applied.</summary>
    public float worldAlpha => parent == null ? alpha : parent.worldAlpha * alpha;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    private void PropagateActive(bool nowActive, bool changedHere = true)
    {
        // A child that is inactive itself does not change with its parent; the object that changed always does.
        if (!changedHere && !_activeSelf) return;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (nowActive) c.OnBecameActive();
            else c.OnBecameInactive();
        }
        for (int i = 0; i < _children.Count; i++) _children[i].PropagateActive(nowActive, false);
    }

    public void SetParent(GameObject? newParent, bool keepWorld = false)
    {
        if (newParent == parent) return;
        var worldPos = transform.position;
        var worldRot = transform.rotation;
        if (parent != null) parent._children.Remove(this);
        else App.RemoveRoot(this);
        parent = newParent;
        if (newParent != null) newParent._children.Add(this);
        else App.AddRoot(this);
        if (keepWorld)
        {
            transform.position = worldPos;
            transform.rotation = worldRot;
        }
    }

    /// <summary>Moves this object to the end of its siblings, so it is drawn over them.</summary>
    public void SetAsLastSibling()
    {
        var list = parent?._children;
        if (list == null) { App.RemoveRoot(this); App.AddRoot(this); return; }
        list.Remove(this);
        list.Add(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        App.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !activeInHierarchy)) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var f = _children[i].GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !activeInHierarchy)) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>A descendant (or this object) by name, depth first.</summary>
    public GameObject? FindDeep(string childName)
    {
        if (name == childName) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(childName);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Destroys this object, its components and its children.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var child in _children.ToArray()) child.Destroy();
        foreach (var c in _components) c.RunDestroy();
        IsDestroyed = true;
        if (parent != null) parent._children.Remove(this);
        else App.RemoveRoot(this);
    }

    public override string ToString() => name;
}
