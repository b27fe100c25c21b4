using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Rules;

namespace VeiledTrump.Engine.Core;

/// <summary>One running copy of the program: its clock, scheduler, scenes, settings, randomness, log and input.</summary>
public sealed class App
{
    [ThreadStatic] private static App? _current;

    /// <summary>The App whose frame is running on this thread.</summary>
    public static App Current => _current ?? throw new InvalidOperationException("No App is entered on this thread.");

    /// <summary>True while some App is entered on this thread.</summary>
    public static bool HasCurrent => _current != null;

    private readonly List<GameObject> _roots = new();
    private readonly List<Component> _updatables = new();
    private Component[] _updateSnapshot = new Component[64];
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private int _buildDepth;

    public App(AppServices services)
    {
        Settings = services.Settings;
        Random = services.Random;
        Log = services.Log;
        Platform = services.Platform;
        Audio = services.Audio;
        Name = services.Name;
        Scenes = new SceneManager(this);
        Scheduler = new Scheduler(this);
        Ui = new UiEventSystem(this);
    }

    public string Name { get; }
    public GameClock Time { get; } = new();
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public ISettingsStore Settings { get; }
    public IRandomSource Random { get; }
    public IDebugLog Log { get; }
    public IPlatformServices Platform { get; }
    public IAudioDevice Audio { get; }
    public InputState Input { get; } = new();
    public UiEventSystem Ui { get; }
    public InstanceRegistry Instances { get; } = new();

    /// <summary>Per-App services of other layers (network endpoint, history recorder, ...), keyed by type.</summary>
    public InstanceRegistry Services { get; } = new();

    /// <summary>Number of frames ticked so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Top-level objects, in creation order (which is also drawing order).</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Makes this App current on this thread until the returned scope is disposed.</summary>
    public EnterScope Enter()
    {
        var previous = _current;
        _current = this;
        return new EnterScope(previous);
    }

    /// <summary>Restores the App that was current before <see cref="Enter"/>.</summary>
    public readonly struct EnterScope : IDisposable
    {
        private readonly App? _previous;
        internal EnterScope(App? previous) => _previous = previous;
        public void Dispose() => _current = _previous;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds: start-ups, per-frame handlers, due calls, routines, then a pending scene load.</summary>
    public void Tick(float dt)
    {
        if (_current != this) throw new InvalidOperationException("Tick an App only inside its Enter scope.");
        if (dt < 0) dt = 0;
        Time.Advance(dt);
        FrameCount++;

        RunPendingStarts();
        Ui.Process();

        int n = _updatables.Count;
        if (_updateSnapshot.Length < n) _updateSnapshot = new Component[Math.Max(n, _updateSnapshot.Length * 2)];
        _updatables.CopyTo(_updateSnapshot);
        for (int i = 0; i < n; i++)
        {
            var c = _updateSnapshot[i];
            _updateSnapshot[i] = null!;
            if (c.IsDestroyed || !c.enabled || !c.gameObject.activeInHierarchy || !c.Started) continue;
            c.InvokeUpdate();
        }

        Scheduler.RunDue();
        Input.EndFrame();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Creates a top-level object.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent != null) go.SetParent(parent);
        else _roots.Add(go);
        return go;
    }

    /// <summary>Calls made inside this scope wait to run their awake handlers until the scope ends, as a loaded scene does.</summary>
    public BuildScope BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope : IDisposable
    {
        private readonly App _app;
        internal BuildScope(App app) => _app = app;
        public void Dispose() => _app.EndBuild();
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Awake may create more components; take them in order until none is left.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            if (!c.IsDestroyed && c.gameObject.activeInHierarchy) c.RunAwake();
        }
        _pendingAwake.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (HasUpdate(c.GetType())) _updatables.Add(c);
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else if (c.gameObject.activeInHierarchy) c.RunAwake();
    }

    internal void OnComponentActivated(Component c)
    {
        if (!c.Awoken)
        {
            if (_buildDepth > 0) { if (!_pendingAwake.Contains(c)) _pendingAwake.Add(c); }
            else c.RunAwake();
        }
    }

    // Only components that have a per-frame handler are visited every frame.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> UpdateOverrides = new();

    private static bool HasUpdate(Type t) => UpdateOverrides.GetOrAdd(t, static type =>
        type.GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes)?.DeclaringType != typeof(Component));

    internal void QueueStart(Component c) => _pendingStart.Add(c);

    private void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.IsDestroyed || c.Started) continue;
            if (!c.enabled || !c.gameObject.activeInHierarchy) { c.StartQueued = false; continue; }
            c.RunStart();
        }
        _pendingStart.Clear();
    }

    /// <summary>Runs start-up handlers that are due now, so that code reacting to a load sees a started scene.</summary>
    public void FlushStarts() => RunPendingStarts();

    internal void OnComponentDestroyed(Component c)
    {
        _updatables.Remove(c);
        Scheduler.Forget(c);
        Instances.Forget(c);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    /// <summary>Moves a top-level object to another place in the drawing order.</summary>
    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>All live components of type T on objects that are active in the hierarchy, in tree order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every live component of type T, in tree order.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots) root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>A top-level object by name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var f = root.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Destroys every object that is not kept across scene loads.</summary>
    internal void DestroySceneObjects()
    {
        var roots = _roots.ToArray();
        foreach (var r in roots)
            if (!r.KeepOnLoad) r.Destroy();
    }
}
