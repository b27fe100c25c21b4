/*
 * Builds the `train` command, which plays many games and writes the opponent model learned from
 * them. The action checks the counts, trains, saves the model through a temporary file and prints
 * a summary. Progress and errors go to standard error, so standard output carries the summary
 * alone.
 */
using System.CommandLine;
using System.Globalization;
using VeiledTrump.Players.Expert;

namespace VeiledTrump;

/// <summary>`train`: builds the opponent model from games of every level and both measuring sticks.</summary>
internal static class TrainCommand
{
    public static Command Build()
    {
        var games = new Option<int>("--games") { Description = "Games to learn from (each seat plays a style drawn at random).", DefaultValueFactory = _ => 400 };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the run.", DefaultValueFactory = _ => 1 };
        // The default is read from a new trainer, so the command and the trainer cannot drift
        // apart.
        var worlds = new Option<int>("--worlds") { Description = "Worlds the searching styles solve per card decision (the Master twice as many).", DefaultValueFactory = _ => new ModelTrainer().Worlds };
        var threads = new Option<int>("--threads") { Description = "Games played in parallel (the model does not depend on it).", DefaultValueFactory = _ => Math.Min(4, Environment.ProcessorCount) };
        var output = new Option<FileInfo>("--out") { Description = "Where to write the model (the game's own is src/VeiledTrump.Players/Expert/opponent-model.txt).", Required = true };
        var cmd = new Command("train", "Build the opponent model the expert weighs its worlds by, from games of many styles.") { games, seed, worlds, threads, output };
        cmd.SetAction(r =>
        {
            int n = r.GetValue(games);
            if (n < 1 || r.GetValue(worlds) < 1 || r.GetValue(threads) < 1)
            {
                Console.Error.WriteLine("--games, --worlds and --threads must be at least 1.");
                return 2;
            }
            var file = r.GetValue(output)!;
            var inv = CultureInfo.InvariantCulture;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // About ten progress lines: 400 games report every 40. Below 10 games the division
            // gives 0, and the floor of 1 keeps the remainder test in Progress from dividing by
            // zero.
            int step = Math.Max(1, n / 10);
            // Bidding gets half the worlds, rounded down but at least 1: 5 gives 2, and 1 gives 1
            // rather than 0.
            var trainer = new ModelTrainer
            {
                Worlds = r.GetValue(worlds), BiddingWorlds = Math.Max(1, r.GetValue(worlds) / 2), Threads = r.GetValue(threads),
                Progress = done => { if (done % step == 0) Console.Error.WriteLine(string.Create(inv, $"{done} of {n} games, {clock.Elapsed.TotalSeconds:0} s")); },
            };
            var model = trainer.Train(n, r.GetValue(seed));
            // Written beside the target and moved over it, so a failed run leaves the old model whole.
            string temp = file.FullName + ".tmp";
            try
            {
                // The inner scope closes the writer, and so flushes it, before the move; moving
                // earlier could put a partly written model in place.
                using (var w = new StreamWriter(temp)) model.Write(w);
                File.Move(temp, file.FullName, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot write {file.FullName}: {e.Message}");
                return 2;
            }
            var (bids, trumps, cards) = model.Decisions;
            // Formatted with the invariant culture, so the seconds keep a decimal point on every
            // system.
            Console.WriteLine(string.Create(inv, $"games {n}  decisions: bids {bids}, trumps {trumps}, cards {cards}  {clock.Elapsed.TotalSeconds:0.0} s  -> {file.FullName}"));
            return 0;
        });
        return cmd;
    }
}
