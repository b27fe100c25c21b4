/*
 * Stores instances under the exact type argument given to Set, so Get must name that same type.
 */
namespace VeiledTrump.Engine.Core;

/// <summary>One value per type, kept per App: the home of every component's <c>_instance</c>.</summary>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, object> _items = new();

    public T? Get<T>() where T : class
    {
        if (_items.TryGetValue(typeof(T), out var v))
        {
            // Covers a destroyed component still stored, such as one set under a base type.
            if (v is Component { IsDestroyed: true }) return null;
            return (T)v;
        }
        return null;
    }

    public void Set<T>(T? value) where T : class
    {
        if (value == null) _items.Remove(typeof(T));
        else _items[typeof(T)] = value;
    }

    internal void Forget(Component c)
    {
        // The reference check keeps a newer instance registered when an older one is forgotten.
        if (_items.TryGetValue(c.GetType(), out var v) && ReferenceEquals(v, c)) _items.Remove(c.GetType());
    }
}
