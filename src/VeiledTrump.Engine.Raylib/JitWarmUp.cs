using System.Reflection;
using System.Runtime.CompilerServices;
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// Compiles code ahead on a worker so that no frame waits for the JIT: the drawing code while the window opens (the
/// main thread then waits in the window system and the GL driver), and, once the first frame is up, the code of the
/// app's scenes, so that the first table after Play is built from compiled code (cold, its build took about 25-35 ms
/// of JIT against 3 ms warm).
/// </summary>
internal static class JitWarmUp
{
    public static Task Start() => Precompiled ? Task.CompletedTask : Task.Run(() => Prepare(typeof(JitWarmUp).Assembly));

    /// <summary>
    /// A single-file build (published ReadyToRun) carries its code compiled: walking every method there only loads
    /// types, which the main thread then waits for while it opens the window and builds the first scene.
    /// </summary>
#pragma warning disable IL3000 // An empty location is exactly how a single-file bundle is told apart here.
    private static bool Precompiled => string.IsNullOrEmpty(typeof(JitWarmUp).Assembly.Location);
#pragma warning restore IL3000

    /// <summary>
    /// The assemblies that build the app's scenes and the ones they use from the app's own folder, on a background
    /// thread below normal priority: it only uses time the frames leave.
    /// </summary>
    public static void StartScenes(App app)
    {
        var todo = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { typeof(JitWarmUp).Assembly.FullName! };
        string home = AppContext.BaseDirectory;
        void Add(Assembly a)
        {
            if (a.IsDynamic || !seen.Add(a.FullName!)) return;
            if (!FromAppFolder(a, home)) return;
            todo.Add(a);
        }
        foreach (var scene in app.Scenes.Scenes)
            if (scene.Build.Method.DeclaringType?.Assembly is { } a) Add(a);
        for (int i = 0; i < todo.Count; i++)
        {
            foreach (var name in todo[i].GetReferencedAssemblies())
            {
                try { Add(Assembly.Load(name)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
        if (todo.Count == 0) return;
        var thread = new Thread(() => { foreach (var a in todo) Prepare(a); })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "JIT warm-up",
        };
        thread.Start();
    }

    /// <summary>
    /// Whether an assembly ships with the app rather than the runtime: it lies in the app's folder or, in a single-file
    /// build (where every assembly's location is empty), it is not one of the framework's.
    /// </summary>
    private static bool FromAppFolder(Assembly a, string home)
    {
#pragma warning disable IL3000 // An empty location is exactly how a single-file bundle is told apart here.
        var location = a.Location;
#pragma warning restore IL3000
        if (!string.IsNullOrEmpty(location)) return location.StartsWith(home, StringComparison.Ordinal);
        var name = a.GetName().Name ?? "";
        return !(name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft.", StringComparison.Ordinal)
            || name is "mscorlib" or "netstandard");
    }

    private static void Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.IsGenericTypeDefinition || type.IsInterface) continue;
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsAbstract || m.ContainsGenericParameters || (m.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) continue;
                // A native entry point would load its library (one for another system, even): only managed code is compiled.
                if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                // Compiling ahead is only a saving: a method that cannot be prepared is compiled when first called.
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
                catch (Exception) { }
            }
        }
    }
}
