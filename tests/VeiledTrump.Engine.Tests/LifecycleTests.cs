/*
 * Pins the order in which components receive Awake, OnEnable, Start, Update and OnDisable, and how
 * the current app scopes shared instances. Most checks let Probe components write their calls to a
 * log, tick the app by hand and compare the log with the exact expected order. Host keeps its app
 * entered for the test, which Tick requires.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Rules;

namespace VeiledTrump.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Awake_waits_for_the_end_of_the_build_and_Start_comes_before_the_first_Update()
    {
        using var h = new Host();
        var log = new List<string>();
        Probe a, b;
        using (h.App.BeginBuild())
        {
            a = h.App.CreateObject("a").AddComponent<Probe>();
            a.tag = "a"; a.log = log;
            b = h.App.CreateObject("b").AddComponent<Probe>();
            b.tag = "b"; b.log = log;
            // Still inside the build scope: adding components has woken nothing yet, so the tags
            // and the shared log can be set first.
            Assert.Empty(log);
        }
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        log.Clear();
        h.Tick(0.1f);
        // Both Starts run before either Update, rather than each component starting and updating
        // in turn.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, log);
        log.Clear();
        h.Tick(0.1f);
        Assert.Equal(new[] { "a.Update", "b.Update" }, log);
    }

    [Fact]
    public void Inactive_and_disabled_components_are_skipped_until_they_become_active()
    {
        using var h = new Host();
        var log = new List<string>();
        var parent = h.App.CreateObject("parent");
        // The child is created under an inactive parent, so even its Awake has to wait until the
        // parent is activated.
        parent.SetActive(false);
        var p = h.App.CreateObject("child", parent).AddComponent<Probe>();
        p.tag = "c"; p.log = log;
        h.Tick(0.1f);
        Assert.Empty(log);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, log);
        h.Tick(0.1f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update" }, log);

        log.Clear();
        p.enabled = false;
        h.Tick(0.1f);
        Assert.Empty(log);
        p.enabled = true;
        h.Tick(0.1f);
        // Switching enabled off and on again adds only the Update to the log, with no second
        // Start.
        Assert.Equal(new[] { "c.Update" }, log);

        log.Clear();
        parent.SetActive(false);
        h.Tick(0.1f);
        parent.SetActive(true);
        h.Tick(0.1f);
        // Reactivating the parent brings OnEnable again, but Awake and Start stay once per
        // component.
        Assert.Equal(new[] { "c.OnEnable", "c.Update" }, log);
    }

    [Fact]
    public void An_object_made_inactive_itself_stops_its_routines_and_calls_OnDisable_on_its_components()
    {
        using var h = new Host();
        var p = h.Probe();
        var d = p.gameObject.AddComponent<DisableCounter>();
        var co = p.StartCoroutine(p.Steps());
        p.gameObject.SetActive(false);
        Assert.False(co.IsRunning);
        Assert.Equal(1, d.disabled);
    }

    private sealed class DisableCounter : Component
    {
        public int disabled;
        protected override void OnDisable() => disabled++;
    }

    [Fact]
    public void Two_apps_in_one_thread_keep_their_own_instances()
    {
        using var one = new Host("one");
        var p1 = one.Probe("first");
        using var two = new Host("two");
        // The lookup follows the app entered last: entering the second app hides the first one's
        // probe, although that probe still exists.
        Assert.Null(Probe._instance);
        var p2 = two.Probe("second");
        Assert.Same(p2, Probe._instance);
        // A nested Enter switches the lookup for its scope, and leaving it brings the second app
        // back as current.
        using (one.App.Enter()) Assert.Same(p1, Probe._instance);
        Assert.Same(p2, Probe._instance);
        two.Tick(0.1f);
        using (one.App.Enter()) Assert.Same(p1, Probe._instance);
    }

    [Fact]
    public void A_destroyed_instance_is_no_longer_found()
    {
        using var h = new Host();
        var p = h.Probe();
        Assert.Same(p, Probe._instance);
        p.gameObject.Destroy();
        // The instance is gone straight after Destroy, with no tick in between.
        Assert.Null(Probe._instance);
    }

    [Fact]
    public void Ticking_an_app_that_is_not_entered_fails()
    {
        var app = new App(new AppServices { Random = new SeededRandom(1) });
        Assert.Throws<InvalidOperationException>(() => app.Tick(0.1f));
    }
}
