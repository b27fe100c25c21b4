/*
 * Runs several machines in one process on virtual time. NewApp makes an App and loads its first
 * scene, Endpoint joins it to the shared InMemoryNetwork, and Step or RunUntil then ticks the
 * Apps, each inside its own Enter, in the order they were added. Dispose closes the endpoints that
 * the Apps still have.
 */
using System.Text;
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Objects;
using VeiledTrump.Net.Transport;

namespace VeiledTrump.Net.Tests.Support;

/// <summary>Several Apps in one process, each its own machine, on one in-memory network, stepped in a fixed order.</summary>
public sealed class NetCluster : IDisposable
{
    /// <summary>
    /// Longer than the 0.01 s latency, so with equal clocks a message sent in one step is due by
    /// the next.
    /// </summary>
    public const float Dt = 0.02f;

    public InMemoryNetwork Network { get; } = new() { Latency = 0.01, DisconnectTimeout = 1 };
    public List<App> Apps { get; } = new();
    public Dictionary<App, InMemoryTransport> Transports { get; } = new();

    public App NewApp(string name, params string[] scenes)
    {
        var app = new App(new AppServices { Name = name });
        // With no scenes given the App gets Lobby and Table, and Lobby, as the first, is loaded
        // below.
        foreach (var s in scenes.Length > 0 ? scenes : ["Lobby", "Table"]) app.Scenes.Add(s, _ => { });
        using (app.Enter())
        {
            app.Scenes.LoadSceneNow(app.Scenes.Scenes[0].Name);
            // The in-memory links compare the clocks of both sides: a machine that joins later starts at the same time.
            if (Apps.Count > 0) app.Tick((float)Apps[0].Time.time);
        }
        Apps.Add(app);
        return app;
    }

    public NetworkEndpoint Endpoint(App app, Action<NetworkEndpoint>? register = null, NetworkSettings? settings = null)
    {
        var t = new InMemoryTransport(Network, () => app.Time.time);
        Transports[app] = t;
        var ep = NetworkEndpoint.Create(app, t, settings);
        register?.Invoke(ep);
        return ep;
    }

    public static void RegisterAll(NetworkEndpoint ep)
    {
        TestPlayer.Register(ep);
        TestConnector.Register(ep);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            foreach (var app in Apps)
                using (app.Enter()) app.Tick(Dt);
    }

    public void RunUntil(Func<bool> done, double maxSeconds = 5, string? what = null)
    {
        // The default 5 s at 0.02 s a frame gives 250 steps; the condition is tested before each
        // one and once more after the last.
        int frames = (int)(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            Step();
        }
        if (done()) return;
        var dump = new StringBuilder($"Not reached within {maxSeconds} s: {what}\n");
        foreach (var app in Apps)
        {
            dump.AppendLine($"-- {app.Name} scene {app.Scenes.activeSceneName}, endpoint {NetworkEndpoint.Of(app)?.Mode}");
            foreach (var line in app.Log.Lines.TakeLast(10)) dump.AppendLine("   " + line);
        }
        Assert.Fail(dump.ToString());
    }

    /// <summary>
    /// An App without an endpoint gives an empty list, so a condition may count objects before one
    /// exists.
    /// </summary>
    public static List<T> All<T>(App app) where T : NetworkBehaviour => NetworkEndpoint.Of(app)?.FindBehaviours<T>() ?? new List<T>();

    public void Dispose()
    {
        foreach (var app in Apps) NetworkEndpoint.Of(app)?.Dispose();
    }
}
