/*
 * Builds an app with a fixed seed and in-memory settings, and keeps it the current one from
 * construction to Dispose, so tests can create objects and step time themselves.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Rules;

namespace VeiledTrump.Engine.Tests;

/// <summary>A bare App entered for the length of a test, ticked by hand.</summary>
internal sealed class Host : IDisposable
{
    private readonly App.EnterScope _scope;

    public Host(string name = "app")
    {
        App = new App(new AppServices { Name = name, Random = new SeededRandom(1), Settings = new MemorySettingsStore() });
        _scope = App.Enter();
    }

    public App App { get; }

    public void Tick(float dt) { using (App.Enter()) App.Tick(dt); }

    public Probe Probe(string name = "probe", GameObject? parent = null)
    {
        var go = App.CreateObject(name, parent);
        var p = go.AddComponent<Probe>();
        p.tag = name;
        // Drops what was logged while the component was being added, so a test starts from an
        // empty log.
        p.log.Clear();
        return p;
    }

    public void Dispose() => _scope.Dispose();
}
