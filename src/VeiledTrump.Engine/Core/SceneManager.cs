namespace VeiledTrump.Engine.Core;

/// <summary>A scene is a named builder that creates its objects and components in code.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<App> build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action<App> Build { get; }
}

/// <summary>Scenes of one App, loaded by name or by build index. A load takes effect at the end of the frame that asked for it.</summary>
public sealed class SceneManager
{
    private readonly App _app;
    private readonly List<SceneDefinition> _scenes = new();
    private SceneDefinition? _pending;

    internal SceneManager(App app) => _app = app;

    /// <summary>The scene loaded last, or null before the first load.</summary>
    public SceneDefinition? activeScene { get; private set; }

    /// <summary>Name of the active scene, empty before the first load.</summary>
    public string activeSceneName => activeScene?.Name ?? "";

    /// <summary>The scene that was active before the current one, or empty: where a screen's "back" leads.</summary>
    public string previousSceneName { get; private set; } = "";

    /// <summary>How many scenes have been loaded so far.</summary>
    public int LoadCount { get; private set; }

    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    /// <summary>Fires after a scene's objects have been created and woken.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    /// <summary>Adds a scene; its build index is the number of scenes added before it.</summary>
    public void Add(SceneDefinition scene) => _scenes.Add(scene);

    public void Add(string name, Action<App> build) => Add(new SceneDefinition(name, build));

    public int BuildIndexOf(string name) => _scenes.FindIndex(s => s.Name == name);

    public bool IsLoadPending => _pending != null;

    public void LoadScene(string name)
    {
        var s = _scenes.Find(x => x.Name == name) ?? throw new ArgumentException($"Unknown scene '{name}'.", nameof(name));
        _pending = s;
    }

    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count) throw new ArgumentOutOfRangeException(nameof(buildIndex));
        _pending = _scenes[buildIndex];
    }

    /// <summary>Loads a scene at once (used by runners before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        var s = _pending;
        if (s == null) return;
        _pending = null;
        _app.DestroySceneObjects();
        previousSceneName = activeSceneName;
        activeScene = s;
        LoadCount++;
        using (_app.BeginBuild()) s.Build(_app);
        _app.Log.Log(Services.LogLevel.Debug, $"Scene {s.Name} loaded at {_app.Time.time:0.00} s ({_app.Roots.Count} root objects)");
        SceneLoaded?.Invoke(s);
    }
}
