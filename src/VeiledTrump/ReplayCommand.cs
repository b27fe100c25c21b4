/*
 * Builds the `replay` command, which opens a hand history in the window. Its action settles the
 * view, reads and checks the whole file, turns --game and --hand into one index, and passes all
 * three to a scene that Windowed opens. Everything that can be refused is refused before the
 * window appears.
 */
using System.CommandLine;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Replay;
using VeiledTrump.Game.Screens;
using VeiledTrump.Players.Replay;

namespace VeiledTrump;

/// <summary>`replay FILE`: a hand history opened in the window, every hand rebuilt and checked by the rules.</summary>
public static class ReplayCommand
{
    public static Command Build(Option<FileInfo?> settings)
    {
        var file = new Argument<FileInfo>("FILE") { Description = "A hand history (JSON lines, as simulate --history, duel --history or host --history write)." };
        var game = new Option<int?>("--game") { Description = "The game to open (the first by default)." };
        var hand = new Option<int?>("--hand") { Description = "The hand of that game to open (the first by default)." };
        var seat = new Option<string>("--seat") { Description = "Whose view: 0..3 (0 = South, 1 = East, 2 = North, 3 = West), or 'all' for every hand face up.", DefaultValueFactory = _ => "0" };
        var cmd = new Command("replay", "Step through the hands of a history file in the window, from one seat's view or with every hand open.") { file, game, hand, seat };
        var w = new Cli.WindowOptions(settings);
        w.AddTo(cmd);
        cmd.SetAction(r =>
        {
            var f = r.GetValue(file)!;
            string s = r.GetValue(seat) ?? "0";
            // The text "all" in any case gives AllSeats, "2" gives 2, and "4" or "x" gives -2.
            // That number marks bad input, so AllSeats must never equal it.
            int view = s.Equals("all", StringComparison.OrdinalIgnoreCase) ? ReplayScreen.AllSeats : int.TryParse(s, out int v) && v is >= 0 and <= 3 ? v : -2;
            if (view == -2)
            {
                Console.Error.WriteLine($"--seat takes 0..3 or 'all', not '{s}'.");
                return 2;
            }
            HistoryReplay replay;
            try
            {
                replay = HistoryReplay.Open(f.FullName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or HistoryReader.BadLineException)
            {
                Console.Error.WriteLine($"Cannot read the history {f.FullName}: {e.Message}");
                return 2;
            }
            // A history the rules refuse is reported, not shown: the hands before the refused one stay viewable.
            foreach (var warning in replay.Warnings) Console.Error.WriteLine("Warning: " + warning + " (the program writing the history was stopped in the middle of that line)");
            // Refusals do not end the run: the index below counts only hands that passed, and
            // those can still be shown.
            foreach (var refusal in replay.Refusals) Console.Error.WriteLine("Refused by the rules: " + refusal.Message);
            int index = 0;
            if (r.GetValue(game) is int g)
            {
                // --game alone means hand 1 of that game; a negative index means no such hand.
                index = replay.IndexOf(g, r.GetValue(hand) ?? 1);
                if (index < 0)
                {
                    Console.Error.WriteLine($"The history holds no checked hand {r.GetValue(hand) ?? 1} of game {g}.");
                    return 2;
                }
            }
            else if (r.GetValue(hand) is int h)
            {
                // With --hand alone the game is that of the first record, whatever its number. The
                // count is tested first because an empty replay has no record 0.
                index = replay.Count > 0 ? replay.IndexOf(replay.Record(0).Game, h) : -1;
                if (index < 0)
                {
                    Console.Error.WriteLine($"The history holds no checked hand {h} of its first game.");
                    return 2;
                }
            }
            // Needed when neither option was given: index is then 0 without any lookup, which is
            // no valid hand in an empty replay.
            if (replay.Count == 0)
            {
                Console.Error.WriteLine("No hand of this history can be shown.");
                return 1;
            }
            // The scene is built later, when the window's App loads it, from the replay, index and
            // view captured here.
            return Windowed.Open(w.Read(r), new SceneDefinition(ReplayScreen.SceneName, app => ReplayScreen.BuildScene(app, replay, index, view)));
        });
        return cmd;
    }
}
