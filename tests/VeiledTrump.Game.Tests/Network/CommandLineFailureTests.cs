using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>The headless host and join commands say what went wrong and exit as soon as it is known (processes on 127.0.0.1).</summary>
public sealed class CommandLineFailureTests
{
    private static int FreePort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static (int Code, string Output, TimeSpan Took) RunToEnd(string args, Dictionary<string, string>? env = null, int limitSeconds = 40)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{ProgramPath.Find()}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limitSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{args} did not exit within {limitSeconds} s");
        }
        // Timed to the exit: the pipes' end can come much later, when a process another test starts at the same moment
        // holds them open for a while.
        var took = clock.Elapsed;
        return (p.ExitCode, output.Result + error.Result, took);
    }

    private static Process StartHost(int port, int players, Dictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{ProgramPath.Find()}\" host --room T --headless --players {players} --games 1 --port {port} --bind 127.0.0.1 --timeout 60")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        // Listening once it says so.
        while (p.StandardOutput.ReadLine() is { } line && !line.StartsWith("room ", StringComparison.Ordinal)) { }
        return p;
    }

    [ProgramFact]
    public void A_host_on_a_port_in_use_says_so_and_exits_2()
    {
        int port = FreePort();
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, port));
        var (code, output, _) = RunToEnd($"host --room T --headless --port {port} --bind 127.0.0.1");
        Assert.Equal(2, code);
        Assert.Contains($"port {port} is in use", output);
        Assert.DoesNotContain("   at ", output);
    }

    [ProgramFact]
    public void A_join_with_nobody_listening_prints_the_reason_and_exits_1_before_the_old_15_s()
    {
        var (code, output, took) = RunToEnd($"join --address 127.0.0.1 --port {FreePort()} --headless --seed 3");
        Assert.Equal(1, code);
        Assert.Contains("Nobody answered at 127.0.0.1:", output);
        Assert.True(took < TimeSpan.FromSeconds(14), $"took {took}");
    }

    [ProgramFact]
    public void A_join_to_a_name_no_host_has_says_so_and_exits_1()
    {
        var (code, output, took) = RunToEnd("join --address nosuchhost.invalid --headless --seed 3");
        Assert.Equal(1, code);
        Assert.Contains("No host of that name: nosuchhost.invalid.", output);
        Assert.DoesNotContain("   at ", output);
        Assert.True(took < TimeSpan.FromSeconds(10), $"took {took}");
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "key", "another connection key" },
        { "started", "already started" },
    };

    [ProgramTheory]
    [MemberData(nameof(Refusals))]
    public void A_refused_join_prints_the_reason_at_once(string how, string expected)
    {
        int port = FreePort();
        // A host that waits for nobody has started its game; one that waits for a second machine is in its lobby.
        using var host = StartHost(port, how == "started" ? 1 : 2);
        try
        {
            if (how == "started") Thread.Sleep(1000);
            var env = how == "key" ? new Dictionary<string, string> { ["VEILEDTRUMP_CONNECTION_KEY"] = "someone-else" } : null;
            var (code, output, took) = RunToEnd($"join --address 127.0.0.1 --port {port} --headless --seed 4", env, limitSeconds: 20);
            Check(code, output, took);
        }
        finally
        {
            host.Kill(entireProcessTree: true);
        }

        void Check(int code, string output, TimeSpan took)
        {
            Assert.Equal(1, code);
            Assert.Contains(expected, output);
            Assert.True(took < TimeSpan.FromSeconds(10), $"took {took}");
        }
    }
}
