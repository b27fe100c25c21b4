using VeiledTrump.Net.Online;
using VeiledTrump.Testing;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>Polls in-process clients until a condition holds; fails with what it saw instead of hanging.</summary>
public static class Pump
{
    public static void Until(Func<bool> done, double seconds, string what, params OnlineClient[] clients)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            foreach (var c in clients) c.Poll();
            if (DateTime.UtcNow > end)
                Assert.Fail($"Waited {seconds} s for {what}; clients: " + string.Join("; ", clients.Select(c => $"{c.Status} {c.Problem}")) + "\n" + ServeFixture.Current?.Process.Dump());
            Thread.Sleep(2);
        }
    }
}
