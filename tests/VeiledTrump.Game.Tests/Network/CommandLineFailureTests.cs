/*
 * Starts the real program as separate processes on loopback and judges it from outside, by exit
 * code, printed text, elapsed time and the files it leaves. Cases that need a single process go
 * through RunToEnd, which starts it, collects its output and gives up after a limit. Cases that
 * need a live host call StartHost first, which returns once the host has announced its room, and
 * then run a join against it. The caller owns that host and has to kill it in a finally block,
 * because disposing a Process does not end it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>The headless host and join commands say what went wrong and exit as soon as it is known (processes on 127.0.0.1).</summary>
public sealed class CommandLineFailureTests
{

    /// <summary>
    /// Runs the program until it exits and returns its exit code, its output and the time it took.
    /// Passing the limit fails the test instead of returning.
    /// </summary>
    internal static (int Code, string Output, TimeSpan Took) RunToEnd(string args, Dictionary<string, string>? env = null, int limitSeconds = 40)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{ProgramPath.Find()}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // Applied last, so an entry of the caller's replaces an inherited variable of the same
        // name; null adds nothing.
        foreach (var (k, v) in env ?? new()) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs. Waiting for the exit first could hang,
        // since a child blocks once a pipe nobody reads is full.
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
        // Standard output comes first, then standard error, so a test finds a message whichever
        // stream it was written to.
        return (p.ExitCode, output.Result + error.Result, took);
    }

    /// <summary>
    /// The text in more ends the command line, and giving it replaces the default, so a caller that
    /// still wants a number of games must repeat --games.
    /// </summary>
    private static Process StartHost(int port, int players, Dictionary<string, string>? env = null, string more = "--games 1")
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{ProgramPath.Find()}\" host --room T --headless --players {players} --port {port} --bind 127.0.0.1 --timeout 60 {more}")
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
        int port = FreePorts.Udp();
        // Held until the test ends, so the port is still occupied when the host tries to bind it.
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, port));
        var (code, output, _) = RunToEnd($"host --room T --headless --port {port} --bind 127.0.0.1");
        Assert.Equal(2, code);
        Assert.Contains($"port {port} is in use", output);
        // Stack trace lines of .NET start this way, so finding none shows that the failure was
        // reported as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", output);
    }

    [ProgramFact]
    public void A_join_with_nobody_listening_prints_the_reason_and_exits_1_before_the_old_15_s()
    {
        var (code, output, took) = RunToEnd($"join --address 127.0.0.1 --port {FreePorts.Udp()} --headless --seed 3");
        Assert.Equal(1, code);
        Assert.Contains("Nobody answered at 127.0.0.1:", output);
        Assert.True(took < TimeSpan.FromSeconds(14), $"took {took}");
    }

    [ProgramFact]
    public void A_join_to_a_name_no_host_has_says_so_and_exits_1()
    {
        // The .invalid top-level domain is reserved and never resolves, so the lookup fails on any
        // network.
        var (code, output, took) = RunToEnd("join --address nosuchhost.invalid --headless --seed 3");
        Assert.Equal(1, code);
        Assert.Contains("No host of that name: nosuchhost.invalid.", output);
        Assert.DoesNotContain("   at ", output);
        Assert.True(took < TimeSpan.FromSeconds(10), $"took {took}");
    }

    [ProgramFact]
    public void A_window_with_no_display_server_says_so_and_exits_1_without_a_crash_or_its_ticket_in_the_log()
    {
        var dir = Directory.CreateTempSubdirectory("vt-nodisplay-");
        try
        {
            var settings = Path.Combine(dir.FullName, "settings.json");
            File.WriteAllText(settings, """{"name":"Ana","net.rejoin":"10206391310104336864|47892|2|127.0.0.1|Friday"}""");
            // Without --headless the program tries to open a window, and DISPLAY points it at a
            // display that is not expected to exist. The state directory is the temporary one, so
            // the crash files and the log looked for below come from this run alone.
            var (code, output, _) = RunToEnd($"--settings \"{settings}\"", new()
            {
                ["DISPLAY"] = ":987",
                ["VEILEDTRUMP_STATE_DIR"] = dir.FullName,
            });
            Assert.Equal(1, code);
            Assert.Contains("Could not open a window on display :987", output);
            Assert.DoesNotContain("   at ", output);
            Assert.Empty(Directory.GetFiles(dir.FullName, "crash-*"));
            var log = File.ReadAllText(Path.Combine(dir.FullName, "veiledtrump.log"));
            // The log may tell that a rejoin value is stored, but must not contain the number it
            // begins with.
            Assert.Contains("net.rejoin = (set)", log);
            Assert.DoesNotContain("10206391310104336864", log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Each row pairs the way the join is made unacceptable with a part of the message it must then
    /// print.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "key", "another connection key" },
        { "started", "already started" },
        { "ticket", "does not know this seat's ticket" },
    };

    [ProgramTheory]
    [MemberData(nameof(Refusals))]
    public void A_refused_join_prints_the_reason_at_once(string how, string expected)
    {
        int port = FreePorts.Udp();
        // A host that waits for nobody has started its game; one that waits for a second machine is in its lobby.
        using var host = StartHost(port, how == "key" ? 2 : 1);
        // A ticket of the right shape that this host never gave: refused as such, not tried again until the timeout.
        var ticket = Path.Combine(Path.GetTempPath(), $"vt-ticket-{Guid.NewGuid():N}");
        File.WriteAllText(ticket, "1234567890123");
        try
        {
            // StartHost returns at the room line, so the host gets a second to move on from there
            // into its game. The key case is meant to meet a host still in its lobby and needs no
            // pause.
            if (how != "key") Thread.Sleep(1000);
            // Only the join gets this variable; the host was started without it, so their keys
            // differ.
            var env = how == "key" ? new Dictionary<string, string> { ["VEILEDTRUMP_CONNECTION_KEY"] = "someone-else" } : null;
            string rejoin = how == "ticket" ? $" --rejoin \"{ticket}\"" : "";
            var (code, output, took) = RunToEnd($"join --address 127.0.0.1 --port {port} --headless --seed 4{rejoin}", env, limitSeconds: 20);
            Check(code, output, took);
        }
        finally
        {
            host.Kill(entireProcessTree: true);
            File.Delete(ticket);
        }

        void Check(int code, string output, TimeSpan took)
        {
            Assert.Equal(1, code);
            Assert.Contains(expected, output);
            Assert.True(took < TimeSpan.FromSeconds(10), $"took {took}");
        }
    }

    /// <summary>The host is killed mid-game: its machine says so within a few seconds of the link's 5 s timeout.</summary>
    [ProgramTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_join_whose_host_was_killed_says_the_host_is_gone_soon_after_the_links_timeout(bool withTicket)
    {
        int port = FreePorts.Udp();
        var dir = Directory.CreateTempSubdirectory("vt-gone-");
        string history = Path.Combine(dir.FullName, "h.jsonl"), ticket = Path.Combine(dir.FullName, "ticket");
        // A hundred games keep the host playing until it is killed, and the history file shows
        // from outside when play is under way.
        using var host = StartHost(port, 2, more: $"--games 100 --history \"{history}\"");
        try
        {
            var psi = new ProcessStartInfo("dotnet", $"\"{ProgramPath.Find()}\" join --address 127.0.0.1 --port {port} --headless --seed 5 --timeout 120"
                + (withTicket ? $" --rejoin \"{ticket}\"" : ""))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var join = Process.Start(psi)!;
            var output = join.StandardOutput.ReadToEndAsync();
            // At the table once the host has written a hand (and, with a ticket, the machine has been given its ticket).
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(30) && !(File.Exists(history) && new FileInfo(history).Length > 0 && (!withTicket || File.Exists(ticket))))
                Thread.Sleep(100);
            // A join that had already ended would make the exit code and timing below say nothing
            // about losing the host.
            Assert.False(join.HasExited, "the join ended before its host was killed");
            host.Kill(entireProcessTree: true);
            var clock = Stopwatch.StartNew();
            if (!join.WaitForExit(40_000))
            {
                join.Kill(entireProcessTree: true);
                Assert.Fail("the join did not exit within 40 s of its host's death");
            }
            // Without a ticket about 5 s are expected and 9 allowed; with one, 5 + 1 + 3 = 9 s are
            // expected and 13 allowed, which leaves 4 s to spare either way.
            var took = clock.Elapsed;
            string said = output.Result;
            Assert.Equal(1, join.ExitCode);
            Assert.Contains("The host stopped answering", said);
            if (withTicket) Assert.Contains("The host has gone: nobody answers at 127.0.0.1:" + port, said);
            // The link's timeout is 5 s; one try of 3 s to get back follows a second later.
            Assert.True(took < TimeSpan.FromSeconds(withTicket ? 13 : 9), $"took {took}\n{said}");
        }
        finally
        {
            // The host is normally dead by now; it still runs only if the test failed before
            // killing it. It has to be gone before the directory holding its history file is
            // deleted.
            if (!host.HasExited) host.Kill(entireProcessTree: true);
            dir.Delete(recursive: true);
        }
    }
}
