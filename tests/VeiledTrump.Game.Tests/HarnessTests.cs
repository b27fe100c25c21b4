/*
 * Checks the test harness itself: a wait that runs out must explain the table's state, and two
 * tables on one thread must not share the current holder.
 */
using VeiledTrump.Game.Single;
using VeiledTrump.Testing;
using Xunit.Sdk;

namespace VeiledTrump.Game.Tests;

public sealed class HarnessTests
{
    [Fact]
    public void Waiting_for_something_that_never_happens_fails_with_a_dump_of_the_table()
    {
        using var t = HeadlessApp.Table();
        var e = Assert.Throws<XunitException>(() => t.RunUntil(() => false, 3, 0.25f, "never"));
        Assert.Contains("never", e.Message);
        Assert.Contains("dealer 0", e.Message);
        // The wait moves in 0.25 s frames, so it may pass its 3 s limit by at most one frame.
        Assert.InRange(t.App.Time.time, 3, 3.25);
    }

    [Fact]
    public void Two_tables_in_one_thread_keep_their_own_state()
    {
        using var a = HeadlessApp.Table(seed: 1, human: false);
        using var b = HeadlessApp.Table(seed: 2, human: false);
        a.RunFor(10, 0.25f);
        Assert.Equal(-1, b.Holder.dealer);
        Assert.NotSame(a.Holder, b.Holder);
        b.RunFor(3, 0.25f);
        Assert.NotEqual(a.Controller.cards, b.Controller.cards);
        // Enter makes table a current only inside the using; leaving it brings back b.
        using (a.App.Enter()) Assert.Same(a.Holder, GameInfoHolder._instance);
        Assert.Same(b.Holder, GameInfoHolder._instance);
    }
}
