/*
 * Starts the built program three times through `dotnet`, one host and two joiners, and judges the
 * game by exit codes, console text and the JSON-lines history the host is told to write. Run wraps
 * one child process: it collects both output streams from the start, and Wait must return true
 * before ExitCode is read. Both tests take a fresh UDP port and a GUID-named history file per
 * game, so games share nothing on disk. The processes are declared inside the try block, so they
 * are disposed before the finally block deletes the history.
 */
using System.Diagnostics;
using System.Text.Json;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests.Network;

/// <summary>A host and two machines as separate processes of the program, over LiteNetLib on 127.0.0.1, through a whole game.</summary>
public sealed class ProcessGameTests
{

    private sealed class Run : IDisposable
    {
        private readonly Process _p;
        private readonly System.Text.StringBuilder _out = new();

        public Run(string dll, string args)
        {
            // Redirected streams and the environment entry set below both need UseShellExecute to
            // be false. The dll path is quoted so that one with spaces stays a single argument.
            var psi = new ProcessStartInfo("dotnet", $"\"{dll}\" {args}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            _p = Process.Start(psi)!;
            // The two streams raise their events on pool threads, possibly at once, and
            // StringBuilder is not thread-safe, hence the lock here and in Output. Data is null
            // when a stream ends, which only appends an empty line.
            _p.OutputDataReceived += (_, e) => { lock (_out) _out.AppendLine(e.Data); };
            _p.ErrorDataReceived += (_, e) => { lock (_out) _out.AppendLine(e.Data); };
            // Reading starts at once, because a child whose pipe fills up would block on its next
            // write and not exit.
            _p.BeginOutputReadLine();
            _p.BeginErrorReadLine();
        }

        public bool Wait(TimeSpan t)
        {
            // A spent budget gives a negative span, and -1 would mean waiting without limit: 120 s
            // less 121 s is -1000 ms, which becomes 0, a mere check.
            if (!_p.WaitForExit((int)Math.Max(0, t.TotalMilliseconds))) return false;
            // Only the wait without a limit also waits for the redirected output to be read to its end.
            _p.WaitForExit();
            return true;
        }

        public int ExitCode => _p.ExitCode;

        public string Output
        {
            get { lock (_out) return _out.ToString(); }
        }

        public void Dispose()
        {
            // Reached with the process still running when an assertion fails early; killing the
            // tree also ends any children it started.
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.Dispose();
        }
    }

    [ProgramFact]
    public void Host_and_two_joined_machines_play_a_whole_game_over_loopback()
    {
        var dll = ProgramPath.Find()!;
        int port = FreePorts.Udp();
        var history = Path.Combine(Path.GetTempPath(), $"veiledtrump-net-{Guid.NewGuid():N}.jsonl");
        try
        {
            using var host = new Run(dll, $"host --room Test --headless --players 3 --games 1 --seed 4 --port {port} --bind 127.0.0.1 --history \"{history}\" --timeout 110");
            using var a = new Run(dll, $"join --address 127.0.0.1 --port {port} --headless --name Ben --timeout 110");
            using var b = new Run(dll, $"join --address 127.0.0.1 --port {port} --headless --name Cy --seed 5 --timeout 110");
            var limit = TimeSpan.FromSeconds(120);
            var clock = Stopwatch.StartNew();
            // One 120 s budget covers all three: if the host takes 100 s, the next wait gets at
            // most 20 s.
            foreach (var r in new[] { host, a, b })
                Assert.True(r.Wait(limit - clock.Elapsed), $"a process did not finish.\nhost:\n{host.Output}\nBen:\n{a.Output}\nCy:\n{b.Output}");
            string all = $"host:\n{host.Output}\nBen:\n{a.Output}\nCy:\n{b.Output}";
            Assert.True(host.ExitCode == 0 && a.ExitCode == 0 && b.ExitCode == 0, all);
            foreach (var r in new[] { host, a, b }) Assert.Contains("game 1: You", r.Output);
            var lines = File.ReadAllLines(history);
            Assert.NotEmpty(lines);
            foreach (var line in lines)
            {
                using var doc = JsonDocument.Parse(line);
                var root = doc.RootElement;
                // Only the presence of each field is checked, so a null value passes here.
                foreach (var field in new[] { "game", "hand", "dealer", "deck", "bids", "bidder", "bid", "trumpNamed", "doubles", "redoubles", "trump", "tricks", "reveal", "abandoned", "handPoints", "result", "doubled", "redoubled", "scores", "gameOver" })
                    Assert.True(root.TryGetProperty(field, out _), $"no {field} in {line}");
            }
            // The last hand must carry text in gameOver; a JSON null fails.
            using var last = JsonDocument.Parse(lines[^1]);
            Assert.Equal(JsonValueKind.String, last.RootElement.GetProperty("gameOver").ValueKind);
        }
        finally
        {
            File.Delete(history);
        }
    }

    private static string PlayOneGame(string dll)
    {
        int port = FreePorts.Udp();
        var history = Path.Combine(Path.GetTempPath(), $"veiledtrump-net-{Guid.NewGuid():N}.jsonl");
        try
        {
            using var host = new Run(dll, $"host --room Same --headless --players 3 --games 1 --seed 32 --port {port} --bind 127.0.0.1 --history \"{history}\" --timeout 110");
            using var a = new Run(dll, $"join --address 127.0.0.1 --port {port} --headless --name Ben --seed 321 --timeout 110");
            // The second machine comes later, so each machine takes the same seat on every run.
            Thread.Sleep(3000);
            using var b = new Run(dll, $"join --address 127.0.0.1 --port {port} --headless --name Cy --seed 322 --timeout 110");
            foreach (var r in new[] { host, a, b })
                Assert.True(r.Wait(TimeSpan.FromSeconds(120)), $"a process did not finish.\nhost:\n{host.Output}\nBen:\n{a.Output}\nCy:\n{b.Output}");
            Assert.True(host.ExitCode == 0, host.Output);
            return File.ReadAllText(history);
        }
        finally
        {
            File.Delete(history);
        }
    }

    /// <summary>The machines' answers reach the host in an order that varies from run to run; the history does not.</summary>
    [ProgramFact]
    public void Fixed_seeds_give_the_same_history_on_every_run_of_three_processes()
    {
        var dll = ProgramPath.Find()!;
        string first = PlayOneGame(dll);
        Assert.Contains("\"gameOver\":\"You", first);
        // The whole files are compared as text, so any value that differs between runs, even a
        // time stamp, would fail this.
        Assert.Equal(first, PlayOneGame(dll));
    }
}
