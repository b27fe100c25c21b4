using System.CommandLine;
using VeiledTrump.Game.Single;

namespace VeiledTrump;

/// <summary>The command line: the window by default, and subcommands for headless runs, tests and benchmarks.</summary>
public static class Cli
{
    public static RootCommand Build()
    {
        var root = new RootCommand("Veiled Trump: a trick-taking card game with a secret trump.");
        root.Subcommands.Add(Simulate());
        return root;
    }

    private static Command Simulate()
    {
        var games = new Option<int>("--games") { Description = "Number of games to play.", DefaultValueFactory = _ => 1 };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source.", DefaultValueFactory = _ => 1 };
        var history = new Option<FileInfo?>("--history") { Description = "Write the hand history (JSON lines) to this file." };
        var cmd = new Command("simulate", "Play whole games headless with four computer seats.") { games, seed, history };
        cmd.SetAction(r =>
        {
            int n = r.GetValue(games);
            if (n < 1)
            {
                Console.Error.WriteLine("--games must be at least 1.");
                return 2;
            }
            var file = r.GetValue(history);
            using var stream = file != null ? OpenHistory(file) : null;
            if (file != null && stream == null) return 2;
            var recorder = new HandHistoryRecorder(stream);
            try
            {
                var result = new Simulation(r.GetValue(seed), recorder).Run(n);
                Console.WriteLine(result.Summary());
                return 0;
            }
            catch (Simulation.StallException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return cmd;
    }

    private static FileStream? OpenHistory(FileInfo file)
    {
        try
        {
            file.Directory?.Create();
            return new FileStream(file.FullName, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the history file {file.FullName}: {e.Message}");
            return null;
        }
    }
}
