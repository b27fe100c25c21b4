/*
 * Writes lifecycle calls, deferred calls and coroutine steps into one list, so tests can check
 * their order by comparing strings. Lifecycle entries carry the tag, while the deferred methods
 * and steps write bare names that tests can filter out.
 */
using System.Collections;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Scheduling;

namespace VeiledTrump.Engine.Tests;

/// <summary>A component that writes what happens to it into a shared log.</summary>
internal sealed class Probe : Component
{
    public List<string> log = new();
    public string tag = "p";

    public static Probe? _instance
    {
        // The value lives in the current App, not in a static field, so two Apps hold separate
        // instances and an App must be entered before this is read.
        get => App.Current.Instances.Get<Probe>();
        set => App.Current.Instances.Set(value);
    }

    protected override void Awake() { log.Add(tag + ".Awake"); _instance = this; }
    protected override void Start() => log.Add(tag + ".Start");
    public Action? onUpdate;

    protected override void Update()
    {
        log.Add(tag + ".Update");
        onUpdate?.Invoke();
    }
    protected override void OnEnable() => log.Add(tag + ".OnEnable");

    public void A() => log.Add("A");
    public void B() => log.Add("B");
    public void C() => log.Add("C");

    /// <summary>Schedules B with no delay from inside a deferred call.</summary>
    public void Chain()
    {
        log.Add("Chain");
        Invoke(nameof(B), 0f);
    }

    /// <summary>
    /// s1 is due 0.5 s after s0, s2 one frame later, and s3 another 0.25 s on; s4 waits for Nested
    /// to finish.
    /// </summary>
    public IEnumerator Steps()
    {
        log.Add("s0");
        yield return new WaitForSeconds(0.5f);
        log.Add("s1");
        yield return null;
        log.Add("s2");
        yield return Nested();
        log.Add("s4");
    }

    private IEnumerator Nested()
    {
        yield return new WaitForSeconds(0.25f);
        log.Add("s3");
    }
}
