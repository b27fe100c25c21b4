/*
 * Adds a component in a call that returns the GameObject, for chaining.
 */
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Net.Tests.Support;

public static class GameObjectExtensions
{
    public static GameObject With<T>(this GameObject go) where T : Component, new()
    {
        go.AddComponent<T>();
        return go;
    }
}
