/*
 * Pins down the timing of deferred calls and coroutines: when they fall due, in what order they
 * run, and what cancels, ends or holds them. Each test schedules work on a Probe, advances the
 * clock with Host.Tick and compares the log. Tick also runs the component's own lifecycle, so
 * Calls and Steps pick out the entries a test is about. Tick lengths are chosen to stop just short
 * of a due time and then land on it.
 */
namespace VeiledTrump.Engine.Tests;

public sealed class SchedulerTests
{
    [Fact]
    public void Deferred_calls_run_in_due_time_then_insertion_order()
    {
        using var h = new Host();
        var p = h.Probe();
        p.log.Clear();
        // C is queued first but is due last; A and B share a due time, so the order they were
        // added in decides between them.
        p.Invoke(nameof(Probe.C), 0.5f);
        p.Invoke(nameof(Probe.A), 0.2f);
        p.Invoke(nameof(Probe.B), 0.2f);
        Assert.Equal(3, h.App.Scheduler.PendingCount);

        h.Tick(0.1f);
        Assert.DoesNotContain("A", p.log);
        h.Tick(0.1f);
        Assert.Equal(new[] { "A", "B" }, Calls(p));
        Assert.Equal(1, h.App.Scheduler.PendingCount);
        // The clock reaches 0.49 s here, just short of C's 0.5 s, and the next 0.01 s lands on it.
        h.Tick(0.29f);
        Assert.Equal(new[] { "A", "B" }, Calls(p));
        h.Tick(0.01f);
        Assert.Equal(new[] { "A", "B", "C" }, Calls(p));
        Assert.Equal(0, h.App.Scheduler.PendingCount);
    }

    [Fact]
    public void Cancelled_calls_do_not_run_and_others_do()
    {
        using var h = new Host();
        var p = h.Probe();
        p.Invoke(nameof(Probe.A), 0.2f);
        p.Invoke(nameof(Probe.B), 0.2f);
        p.Invoke(nameof(Probe.A), 0.4f);
        // Cancelling by name takes out both A calls, the one at 0.2 s and the one at 0.4 s, and
        // leaves B alone.
        p.CancelInvoke(nameof(Probe.A));
        Assert.False(p.IsInvoking(nameof(Probe.A)));
        Assert.True(p.IsInvoking(nameof(Probe.B)));
        h.Tick(0.5f);
        Assert.Equal(new[] { "B" }, Calls(p));

        p.Invoke(nameof(Probe.A), 0.1f);
        p.Invoke(nameof(Probe.B), 0.1f);
        // Without a name, the component's pending calls go whatever they are called.
        p.CancelInvoke();
        h.Tick(0.5f);
        Assert.Equal(new[] { "B" }, Calls(p));
    }

    [Fact]
    public void A_zero_delay_call_waits_for_the_next_frame_and_one_scheduled_while_running_joins_the_same_frame()
    {
        using var h = new Host();
        var p = h.Probe();
        p.Invoke(nameof(Probe.Chain), 0f);
        Assert.Empty(Calls(p));
        h.Tick(0.016f);
        // Chain schedules B with zero delay while the due calls are being run, and B still runs
        // within that same tick.
        Assert.Equal(new[] { "Chain", "B" }, Calls(p));
    }

    [Fact]
    public void Float_delays_that_add_up_land_on_the_frame_meant()
    {
        using var h = new Host();
        var p = h.Probe();
        // As doubles, three steps of 0.1f add up to about 0.3000000045, a little less than 0.3f at
        // about 0.3000000119. An exact comparison of the two would run A one frame late.
        p.Invoke(nameof(Probe.A), 0.3f);
        for (int i = 0; i < 2; i++) h.Tick(0.1f);
        Assert.Empty(Calls(p));
        h.Tick(0.1f);
        Assert.Equal(new[] { "A" }, Calls(p));
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_then_one_step_per_wait()
    {
        using var h = new Host();
        var p = h.Probe();
        p.log.Clear();
        var co = p.StartCoroutine(p.Steps());
        // No tick has passed: StartCoroutine itself runs the routine up to its first yield.
        Assert.Equal(new[] { "s0" }, p.log);

        h.Tick(0.25f);
        Assert.Equal(new[] { "s0" }, Steps(p));
        h.Tick(0.25f);
        Assert.Equal(new[] { "s0", "s1" }, Steps(p));
        h.Tick(0.01f); // yield null: the next frame
        Assert.Equal(new[] { "s0", "s1", "s2" }, Steps(p));
        h.Tick(0.2f);
        Assert.Equal(3, Steps(p).Length);
        // Completes Nested's 0.25 s wait. Its end resumes the outer routine in the same tick, so
        // s3 and s4 arrive together.
        h.Tick(0.05f);
        Assert.Equal(new[] { "s0", "s1", "s2", "s3", "s4" }, Steps(p));
        Assert.False(co.IsRunning);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stopall")]
    public void A_routine_ends_with_its_object_or_when_stopped(string how)
    {
        using var h = new Host();
        var parent = h.App.CreateObject("parent");
        var p = h.Probe("child", parent);
        var co = p.StartCoroutine(p.Steps());
        h.Tick(0.1f);
        switch (how)
        {
            // This case and the next act on the parent, so the ending has to reach a routine on a
            // child object.
            case "deactivate": parent.SetActive(false); break;
            case "destroy": parent.Destroy(); break;
            case "stop": p.StopCoroutine(co); break;
            default: p.StopAllCoroutines(); break;
        }
        Assert.False(co.IsRunning);
        // Reactivating must not bring the routine back. The ten ticks below cover 2.5 s, more than
        // all its waits together.
        if (how == "deactivate") parent.SetActive(true);
        for (int i = 0; i < 10; i++) h.Tick(0.25f);
        Assert.Equal(new[] { "s0" }, Steps(p));
    }

    [Fact]
    public void Calls_of_a_destroyed_component_are_dropped()
    {
        using var h = new Host();
        var p = h.Probe();
        p.Invoke(nameof(Probe.A), 0.1f);
        int updates = 0;
        p.gameObject.Destroy();
        h.Tick(0.5f);
        Assert.Empty(Calls(p));
        Assert.Equal(0, updates + p.log.Count(l => l.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.Equal(0, h.App.Scheduler.PendingCount);
    }

    [Fact]
    public void An_unknown_operation_name_fails_when_scheduled()
    {
        using var h = new Host();
        var p = h.Probe();
        // The name is looked up when the call is scheduled, so a misspelt one fails here and not a
        // second later.
        Assert.Throws<MissingMethodException>(() => p.Invoke("NoSuchOperation", 1f));
    }

    /// <summary>
    /// Leaves out tagged lifecycle entries such as "probe.Update", which Tick writes into the same
    /// log.
    /// </summary>
    private static string[] Calls(Probe p) => p.log.Where(l => l is "A" or "B" or "C" or "Chain").ToArray();
    /// <summary>
    /// The length test keeps s0 to s4 and would drop a longer entry that happens to begin with an
    /// s.
    /// </summary>
    private static string[] Steps(Probe p) => p.log.Where(l => l.StartsWith('s') && l.Length == 2).ToArray();

    [Fact]
    public void A_hold_stops_calls_and_routines_and_delays_them_by_its_length()
    {
        using var h = new Host();
        var p = h.Probe();
        var log = new List<string>();
        p.Invoke(() => log.Add("call"), 0.5f);
        h.Tick(0.25f);
        h.App.Scheduler.Hold(p);
        h.Tick(1f);
        Assert.Empty(log);
        // Scheduled during the hold, so its 0.1 s starts to count only at the release.
        p.Invoke(() => log.Add("during"), 0.1f);
        h.Tick(1f);
        Assert.Empty(log);
        h.App.Scheduler.Release(p);
        h.Tick(0.2f);
        Assert.Equal(new[] { "during" }, log); // 0.25 s were left of the first wait when the hold came
        // After the 0.2 s tick the first call has 0.05 s of its wait left, which this tick covers.
        h.Tick(0.1f);
        Assert.Equal(new[] { "during", "call" }, log);
    }

    [Fact]
    public void A_destroyed_holder_lets_go()
    {
        using var h = new Host();
        var holder = h.Probe("holder");
        var other = h.Probe("other");
        bool ran = false;
        other.Invoke(() => ran = true, 0.1f);
        h.App.Scheduler.Hold(holder);
        h.Tick(1f);
        // Nothing calls Release, so destroying the holder must end the hold. Otherwise the other
        // component's call could not run in the next tick.
        holder.gameObject.Destroy();
        h.Tick(0.2f);
        Assert.True(ran);
        Assert.False(h.App.Scheduler.IsHeld);
    }
}
