using System.Reflection;
using System.Runtime.CompilerServices;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// Compiles the drawing code ahead on a worker thread while the window opens (the main thread then waits in the
/// window system and the GL driver), so the first frame does not wait for the JIT.
/// </summary>
internal static class JitWarmUp
{
    public static Task Start() => Task.Run(() =>
    {
        foreach (var type in typeof(JitWarmUp).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
            }
        }
    });
}
