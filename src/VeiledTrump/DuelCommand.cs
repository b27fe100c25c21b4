/*
 * Turns the `duel` command line into a run of simulated games and its report. Build declares the
 * options and the action, which checks its input first and, on a bad value, explains it on the
 * error stream and returns exit code 2. The action then goes one of two ways: Ladder, where a
 * LadderRunner reports pairing by pairing through a callback, or a single DuelRunner run whose
 * result goes to Print. Both ways share Wilson, Percentile and PrintTimesByLevel, and both print
 * the readable tables first and the JSON object, when asked for, as the last line.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using VeiledTrump.Players;
using VeiledTrump.Players.Expert;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;

namespace VeiledTrump;

/// <summary>
/// `duel`: duplicate games between two teams of computer players, with win rate and decision times; with `--ladder`,
/// every level against every other and against the measuring sticks.
/// </summary>
internal static class DuelCommand
{
    /// <summary>
    /// The option objects double as keys: the action captures them and asks the parse result for
    /// each by reference. A new option therefore has to be declared, added to the command's list
    /// and read in the action.
    /// </summary>
    public static Command Build()
    {
        var games = new Option<int>("--games") { Description = "Number of games (each deck sequence is played twice, seats swapped).", DefaultValueFactory = _ => 100 };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the run.", DefaultValueFactory = _ => 1 };
        var team1 = new Option<string>("--team1") { Description = "Team 1's players: a level (beginner, classic, expert, master, cautious, random), or two of them for seat and partner (expert,classic).", DefaultValueFactory = _ => "expert" };
        var team2 = new Option<string>("--team2") { Description = "Team 2's players, as --team1.", DefaultValueFactory = _ => "classic" };
        // The default is read from a fresh ExpertOptions, so the command follows that class when
        // its value changes.
        var worlds = new Option<int>("--worlds") { Description = "Worlds the expert solves per card decision.", DefaultValueFactory = _ => new ExpertOptions().Worlds };
        var threads = new Option<int>("--threads") { Description = "Games played in parallel (the result does not depend on it).", DefaultValueFactory = _ => Environment.ProcessorCount };
        var history = new Option<FileInfo?>("--history") { Description = "Write the hand history (JSON lines) of every game to this file." };
        var json = new Option<bool>("--json") { Description = "Print the summary as one JSON object last." };
        var ladder = new Option<bool>("--ladder") { Description = "Play every level against every other and against the measuring sticks (--games a pairing)." };
        var fastGames = new Option<int?>("--fast-games") { Description = "With --ladder: games of a pairing without a searching level (default: --games)." };
        var levels = new Option<string?>("--levels") { Description = "With --ladder: the levels on it (default beginner,classic,expert,master)." };
        var sticks = new Option<string?>("--sticks") { Description = "With --ladder: the measuring sticks every level meets (default cautious,random; none for no stick)." };
        var classicModel = new Option<bool>("--classic-model") { Description = "The searching levels model the other seats as the classic player (as before the opponent model)." };
        var cmd = new Command("duel", "Duplicate games between two teams of computer players.") { games, seed, team1, team2, worlds, threads, history, json, ladder, fastGames, levels, sticks, classicModel };
        cmd.SetAction(r =>
        {
            int n = r.GetValue(games);
            // Without --fast-games the fast count equals n, so the check below then passes or
            // fails on --games alone.
            int fast = r.GetValue(fastGames) ?? n;
            // Each deck sequence is played twice with the seats swapped, so an odd count would
            // leave a game without its partner: 100 passes as 50 pairs, 101 is refused. The fast
            // count is checked even without --ladder.
            if (n < 2 || n % 2 != 0 || fast < 2 || fast % 2 != 0)
            {
                Console.Error.WriteLine("--games and --fast-games must be even numbers of at least 2 (games come in pairs).");
                return 2;
            }
            if (r.GetValue(ladder))
            {
                if (r.GetValue(history) != null)
                {
                    Console.Error.WriteLine("--history writes one duel; it does not go with --ladder.");
                    return 2;
                }
                // The offered levels stand unless --levels is given: without a text the && stops
                // before TryLevelList, whose out argument would overwrite the array.
                var onLadder = LevelCatalog.Offered.ToArray();
                if (r.GetValue(levels) is { } text && !TryLevelList(text, out onLadder))
                {
                    Console.Error.WriteLine("--levels takes levels separated by commas: beginner, classic, expert, master (and cautious, random).");
                    return 2;
                }
                var sticksOn = LevelCatalog.MeasuringSticks.ToArray();
                if (r.GetValue(sticks) is { } names)
                {
                    // `none` needs its own case because TryLevelList refuses a text that yields no
                    // level, while an empty stick list is valid here. It counts only as the whole
                    // text; inside a list it is parsed like a level name.
                    if (names.Trim().Equals("none", StringComparison.OrdinalIgnoreCase)) sticksOn = [];
                    else if (!TryLevelList(names, out sticksOn))
                    {
                        Console.Error.WriteLine("--sticks takes cautious, random, both separated by a comma, or none.");
                        return 2;
                    }
                }
                if (r.GetValue(worlds) < 1 || r.GetValue(threads) < 1)
                {
                    Console.Error.WriteLine("--worlds and --threads must be at least 1.");
                    return 2;
                }
                // One level without a stick has nobody to meet. TryLevelList has already dropped
                // repeats, so `--levels expert,expert --sticks none` ends here too.
                if (onLadder.Length < 2 && sticksOn.Length == 0)
                {
                    Console.Error.WriteLine("A ladder needs two levels, or a level and a measuring stick.");
                    return 2;
                }
                var run = new LadderRunner
                {
                    Levels = onLadder, Sticks = sticksOn, Games = n, FastGames = fast, Worlds = r.GetValue(worlds), Threads = r.GetValue(threads),
                    ClassicModel = r.GetValue(classicModel),
                };
                Ladder(run, r.GetValue(seed), r.GetValue(json));
                return 0;
            }
            // Past this test both arrays hold exactly two levels, one for the seat and one for its
            // partner.
            if (!TryLevels(r.GetValue(team1)!, out var t1) || !TryLevels(r.GetValue(team2)!, out var t2))
            {
                Console.Error.WriteLine("--team1 and --team2 take a level (beginner, classic, expert, master, cautious, random), or two separated by a comma.");
                return 2;
            }
            if (r.GetValue(worlds) < 1 || r.GetValue(threads) < 1)
            {
                Console.Error.WriteLine("--worlds and --threads must be at least 1.");
                return 2;
            }
            var file = r.GetValue(history);
            // The history is opened only after the other options have passed, so a refused command
            // line does not reach the file. A null stream is normal without --history; with it,
            // the run ends before the first game. The using closes the stream when the action
            // returns.
            using var stream = file != null ? Cli.OpenHistory(file) : null;
            if (file != null && stream == null) return 2;
            var runner = new DuelRunner { Team1 = t1, Team2 = t2, Worlds = r.GetValue(worlds), Threads = r.GetValue(threads), ClassicModel = r.GetValue(classicModel) };
            var result = runner.Run(n, r.GetValue(seed), stream);
            Print(result, r.GetValue(json));
            return 0;
        });
        return cmd;
    }

    /// <summary>
    /// Reads one team as exactly two levels. A single name fills both places, so `expert` gives
    /// expert and expert, while `expert,classic` keeps its order. Blank parts are dropped before
    /// counting: `,` has no part left and fails, as do three names or an unknown one. On failure
    /// the array is empty.
    /// </summary>
    private static bool TryLevels(string text, out PlayerLevel[] levels)
    {
        levels = [];
        var parts = text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 1 or > 2) return false;
        var list = new List<PlayerLevel>();
        foreach (var p in parts)
        {
            if (!LevelCatalog.TryParse(p, out var level)) return false;
            list.Add(level);
        }
        if (list.Count == 1) list.Add(list[0]);
        levels = [.. list];
        return true;
    }

    /// <summary>
    /// Reads a list of any length for the ladder, keeping the order of first mention and dropping
    /// repeats, so that no level is entered twice: `expert, classic, expert` gives expert and
    /// classic. One unknown name fails the whole text, and so does a text without a name; the array
    /// is then empty.
    /// </summary>
    private static bool TryLevelList(string text, out PlayerLevel[] levels)
    {
        levels = [];
        var list = new List<PlayerLevel>();
        foreach (var p in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!LevelCatalog.TryParse(p, out var level)) return false;
            if (!list.Contains(level)) list.Add(level);
        }
        levels = [.. list];
        return list.Count >= 1;
    }

    /// <summary>
    /// Prints one table row as each pairing is reported, and collects in the same callback what the
    /// closing time table and the JSON object need. Neither collection is locked, so the callback
    /// must not run twice at the same time.
    /// </summary>
    private static void Ladder(LadderRunner run, ulong seed, bool json)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"ladder: seed {seed}, {run.Games} games a pairing with a searching level, {run.FastGames} without; {run.Threads} threads{(run.ClassicModel ? "; classic model" : "")}"));
        Console.WriteLine("team 1 (two)   team 2 (two)    games   team 1 wins        Wilson 95%       hand diff       s");
        var byLevel = new Dictionary<PlayerLevel, List<DecisionRecord>>();
        // The rows are anonymous objects held as object; System.Text.Json writes such elements by
        // their runtime type, so their properties still reach the output.
        var rows = new List<object>();
        var entries = run.Run(seed, e =>
        {
            int games = e.Result.Games.Length, wins = e.Result.Games.Count(g => g.Team1Won);
            int hands = e.Result.Games.Sum(g => g.Hands);
            // The mean is per hand, not per game: the differences of all games are summed and
            // divided by all hands, so long games weigh more. A total of 30 over 120 hands gives
            // +0.250. The cast prevents integer division, and zero hands give 0.
            double diff = hands == 0 ? 0 : (double)e.Result.Games.Sum(g => g.ScoreDifference) / hands;
            var (low, high) = Wilson(wins, games);
            Console.WriteLine(string.Create(inv,
                $"{LevelCatalog.Name(e.Team1),-14} {LevelCatalog.Name(e.Team2),-14} {games,6}   {wins,5} = {100.0 * wins / games,5:0.0}%   {100 * low,5:0.0}% .. {100 * high,5:0.0}%   {diff,7:+0.000;-0.000}   {e.Result.Seconds,6:0}"));
            Console.Out.Flush();
            foreach (var (level, list) in e.Result.ByLevel)
            {
                // On a level's first appearance the new list is stored in the dictionary and in
                // `into` at once. Copying into this list merges the pairings' records without
                // changing the lists that belong to the results.
                if (!byLevel.TryGetValue(level, out var into)) byLevel[level] = into = [];
                into.AddRange(list);
            }
            rows.Add(new
            {
                team1 = LevelCatalog.Name(e.Team1), team2 = LevelCatalog.Name(e.Team2), games, team1Wins = wins, team1WinRate = (double)wins / games,
                wilson95 = new[] { low, high }, hands, meanHandScoreDifference = diff, seconds = e.Result.Seconds,
            });
        });
        // The callback fills byLevel, so this table has to wait until Run has returned. It is
        // printed with or without --json, and its return value is reused in the JSON object.
        var times = PrintTimesByLevel(byLevel);
        if (!json) return;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            seed, gamesPerPairing = run.Games, fastGamesPerPairing = run.FastGames, classicModel = run.ClassicModel,
            pairings = rows, decisionMsByLevel = times, seconds = entries.Sum(e => e.Result.Seconds),
        }));
    }

    /// <summary>Decision times by level and kind; returns them for the JSON summary.</summary>
    private static Dictionary<string, object> PrintTimesByLevel(Dictionary<PlayerLevel, List<DecisionRecord>> byLevel)
    {
        var inv = CultureInfo.InvariantCulture;
        var result = new Dictionary<string, object>();
        Console.WriteLine("decision time by level (ms):      count       p50       p95       max   (bids p50 / p95, cards p50 / p95)");
        // Expert and Master get the sort keys 8 and 9 in place of their enum values, which puts
        // them last, Master after Expert, as long as the other levels' values stay below 8.
        foreach (var (level, list) in byLevel.OrderBy(kv => kv.Key == PlayerLevel.Master ? 9 : kv.Key == PlayerLevel.Expert ? 8 : (int)kv.Key))
        {
            // An empty list has no last element, and all[^1] below would throw.
            if (list.Count == 0) continue;
            var all = list.Select(d => d.Milliseconds).OrderBy(x => x).ToList();
            // A level may have no bids or no card plays; Percentile then gives 0 for that column.
            // The overall columns cover the decisions of both kinds.
            var bids = list.Where(d => d.Question == Question.Bid).Select(d => d.Milliseconds).OrderBy(x => x).ToList();
            var cards = list.Where(d => d.Question == Question.Play).Select(d => d.Milliseconds).OrderBy(x => x).ToList();
            Console.WriteLine(string.Create(inv,
                $"  {LevelCatalog.Name(level),-28} {all.Count,9} {Percentile(all, 0.5),9:0.0000} {Percentile(all, 0.95),9:0.0000} {all[^1],9:0.0}   ({Percentile(bids, 0.5):0.0000} / {Percentile(bids, 0.95):0.000}, {Percentile(cards, 0.5):0.0000} / {Percentile(cards, 0.95):0.000})"));
            result[LevelCatalog.Name(level)] = new
            {
                count = all.Count, p50 = Percentile(all, 0.5), p95 = Percentile(all, 0.95), max = all[^1],
                bidP50 = Percentile(bids, 0.5), bidP95 = Percentile(bids, 0.95), cardP50 = Percentile(cards, 0.5), cardP95 = Percentile(cards, 0.95),
            };
        }
        return result;
    }

    /// <summary>The Wilson score interval of a proportion at 95%.</summary>
    internal static (double Low, double High) Wilson(int wins, int n)
    {
        // The two-sided 95% point of the standard normal distribution.
        const double z = 1.959964;
        // n must be above zero; with 0 the floating-point division gives NaN, which runs through
        // to both bounds.
        double p = (double)wins / n, z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        // For 60 wins in 100 games the centre is about 0.596 and the half width 0.094, which gives
        // 0.502 to 0.691. The centre is pulled from 0.6 towards one half, more strongly the fewer
        // the games. Writing 4.0 makes the product a double, so n * n cannot overflow an int.
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return (centre - half, centre + half);
    }

    /// <summary>
    /// Nearest-rank percentile, without interpolation, so the result is a value that was measured.
    /// The list must already be in ascending order. With 10 values, q = 0.5 gives rank 5 and index
    /// 4, and q = 0.95 rounds 9.5 up to rank 10 and index 9. The index is held between 0 and the
    /// last element; an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double q) =>
        sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(q * sorted.Count) - 1 < 0 ? 0 : (int)Math.Ceiling(q * sorted.Count) - 1)];

    /// <summary>
    /// Reports a single duel: the score first, then decision times by kind, by trick and by level.
    /// The values computed for the text are reused for the JSON object, where the win rate and the
    /// interval are fractions from 0 to 1 instead of percentages.
    /// </summary>
    private static void Print(DuelRunner.Result result, bool json)
    {
        var inv = CultureInfo.InvariantCulture;
        int games = result.Games.Length;
        int wins = result.Games.Count(g => g.Team1Won);
        int hands = result.Games.Sum(g => g.Hands);
        double diff = hands == 0 ? 0 : (double)result.Games.Sum(g => g.ScoreDifference) / hands;
        var (low, high) = Wilson(wins, games);
        Console.WriteLine(string.Create(inv, $"games {games}  hands {hands}  {result.Seconds:0.0} s"));
        Console.WriteLine(string.Create(inv, $"team 1 wins {wins} of {games} = {100.0 * wins / games:0.0}%  (95% Wilson interval {100 * low:0.0}% .. {100 * high:0.0}%)"));
        // The third section of the format prints an exact zero without a sign; the ladder's
        // two-section format shows it as +0.000.
        Console.WriteLine(string.Create(inv, $"mean hand-score difference (team 1 - team 2) per hand {diff:+0.000;-0.000;0.000}"));

        var all = result.Decisions.Select(d => d.Milliseconds).OrderBy(x => x).ToList();
        var kinds = new Dictionary<string, object>();
        // Without recorded decisions the table is left out, `kinds` stays empty and the JSON
        // object reports zeros for the overall times.
        if (all.Count > 0)
        {
            Console.WriteLine("expert decision time (ms):      count      p50      p95      max");
            foreach (var group in result.Decisions.GroupBy(d => d.Question).OrderBy(g => g.Key))
            {
                var t = group.Select(d => d.Milliseconds).OrderBy(x => x).ToList();
                Console.WriteLine(string.Create(inv, $"  {group.Key,-28} {t.Count,9} {Percentile(t, 0.5),8:0.00} {Percentile(t, 0.95),8:0.00} {t[^1],8:0.00}"));
                kinds[group.Key.ToString()] = new { count = t.Count, p50 = Percentile(t, 0.5), p95 = Percentile(t, 0.95), max = t[^1] };
            }
            Console.WriteLine(string.Create(inv, $"  {"all",-28} {all.Count,9} {Percentile(all, 0.5),8:0.00} {Percentile(all, 0.95),8:0.00} {all[^1],8:0.00}"));
        }
        // Card decisions with a world count of 0 are left out, since they would pull the average
        // down. Tricks are counted from 0 in the records and from 1 in the report, so key 0
        // becomes "1".
        var byTrick = result.Decisions.Where(d => d.Question == Question.Play && d.Worlds > 0)
            .GroupBy(d => d.Trick).OrderBy(g => g.Key)
            .ToDictionary(g => (g.Key + 1).ToString(inv), g => new { decisions = g.Count(), worlds = g.Average(d => d.Worlds), p50 = Percentile(g.Select(d => d.Milliseconds).OrderBy(x => x).ToList(), 0.5) });
        if (byTrick.Count > 0)
            Console.WriteLine("worlds per card decision by trick: " + string.Join("  ", byTrick.Select(kv => string.Create(inv, $"{kv.Key}: {kv.Value.worlds:0.0}"))));
        // Called before the --json test because it also prints its table, which belongs to the
        // plain report too.
        var byLevel = PrintTimesByLevel(result.ByLevel);
        if (!json) return;
        var summary = new
        {
            games,
            team1Wins = wins,
            team1WinRate = (double)wins / games,
            wilson95 = new[] { low, high },
            hands,
            meanHandScoreDifference = diff,
            decisionMs = new { p50 = Percentile(all, 0.5), p95 = Percentile(all, 0.95), max = all.Count > 0 ? all[^1] : 0 },
            decisionMsByKind = kinds,
            cardDecisionsByTrick = byTrick,
            decisionMsByLevel = byLevel,
            seconds = result.Seconds,
        };
        Console.WriteLine(JsonSerializer.Serialize(summary));
    }
}
