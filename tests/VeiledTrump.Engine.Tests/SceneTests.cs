/*
 * Checks that loading a scene swaps out its objects, drops their pending calls and refuses scenes
 * that were not registered. WithScenes registers two scenes that each build one named Probe
 * object, so App.Find tells which scene is present. LoadScene only marks a load that the next Tick
 * carries out, while LoadSceneNow finishes before it returns.
 */
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.Tests;

public sealed class SceneTests
{
    private static Host WithScenes()
    {
        var h = new Host();
        // The order of these calls sets the build index: First is 0 and Second is 1.
        h.App.Scenes.Add("First", app => app.CreateObject("one").AddComponent<Probe>().tag = "one");
        h.App.Scenes.Add("Second", app => app.CreateObject("two").AddComponent<Probe>().tag = "two");
        return h;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_a_scene_replaces_its_objects_at_the_end_of_the_frame(bool byName)
    {
        using var h = WithScenes();
        h.App.Scenes.LoadSceneNow("First");
        var kept = h.App.CreateObject("kept");
        kept.KeepOnLoad = true;
        Assert.NotNull(h.App.Find("one"));

        if (byName) h.App.Scenes.LoadScene("Second");
        else h.App.Scenes.LoadScene(1);
        // The old scene has to stay whole until the frame ends, so code still running in it keeps
        // its objects.
        Assert.NotNull(h.App.Find("one"));
        Assert.True(h.App.Scenes.IsLoadPending);
        h.Tick(0.1f);

        Assert.Null(h.App.Find("one"));
        Assert.NotNull(h.App.Find("two"));
        Assert.Same(kept, h.App.Find("kept"));
        Assert.Equal("Second", h.App.Scenes.activeSceneName);
        // The immediate load of First counts as well as the deferred one.
        Assert.Equal(2, h.App.Scenes.LoadCount);
        Assert.Equal(1, h.App.Scenes.BuildIndexOf("Second"));
    }

    [Fact]
    public void The_pending_calls_of_a_replaced_scene_do_not_run()
    {
        using var h = WithScenes();
        h.App.Scenes.LoadSceneNow("First");
        // Held across the load so that its log can still be read once its object is gone.
        var p = h.App.FindObjectOfType<Probe>()!;
        p.Invoke(nameof(Probe.A), 1f);
        h.App.Scenes.LoadSceneNow("Second");
        // Two seconds is well past the 1 s delay, so a surviving call would have run.
        h.Tick(2f);
        Assert.DoesNotContain("A", p.log);
        Assert.Equal(0, h.App.Scheduler.PendingCount);
    }

    [Fact]
    public void Unknown_scenes_are_refused()
    {
        using var h = WithScenes();
        Assert.Throws<ArgumentException>(() => h.App.Scenes.LoadScene("Nowhere"));
        // With two scenes the valid indexes are 0 and 1, so 2 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => h.App.Scenes.LoadScene(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => h.App.Scenes.LoadScene(-1));
    }
}
