using System.Text.Json;
using VeiledTrump.Players.History;

namespace VeiledTrump.Players.Replay;

/// <summary>Reads a hand history (one JSON object per line, as <see cref="HandHistoryRecorder"/> writes it) into its hands.</summary>
public static class HistoryReader
{
    /// <summary>A line that is not a hand of the history: its line number and what is wrong with it.</summary>
    public sealed class BadLineException(int line, string message) : Exception($"Line {line}: {message}")
    {
        public int Line { get; } = line;
    }

    /// <summary>Reads a history file; a last line cut short is left out and named in <paramref name="warnings"/>.</summary>
    public static List<HandHistoryRecorder.Hand> ReadFile(string path, List<string>? warnings = null)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        return Read(stream, warnings);
    }

    /// <summary>
    /// Reads the hands of a history. Its last line may be cut short (the program writing it was stopped in the middle of
    /// the line): the hands before it are read and the cut line is named in <paramref name="warnings"/>. Any other line
    /// that is no hand is refused with <see cref="BadLineException"/>.
    /// </summary>
    public static List<HandHistoryRecorder.Hand> Read(Stream stream, List<string>? warnings = null)
    {
        var hands = new List<HandHistoryRecorder.Hand>();
        using var reader = new StreamReader(stream);
        int number = 0;
        // A line that is not whole JSON, held until it is known whether another line follows it.
        (int Line, string Message)? cut = null;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            number++;
            if (line.Length == 0) continue;
            if (cut is { } c) throw new BadLineException(c.Line, c.Message);
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(line);
            }
            catch (JsonException e)
            {
                cut = (number, e.Message);
                continue;
            }
            using (doc)
            {
                try
                {
                    hands.Add(Parse(doc.RootElement));
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or System.FormatException or IndexOutOfRangeException)
                {
                    throw new BadLineException(number, e is KeyNotFoundException ? "a field is missing" : e.Message);
                }
            }
        }
        if (cut is { } last) warnings?.Add(CutWarning(last.Line, hands.Count));
        return hands;
    }

    /// <summary>The warning about a last line cut short (the program writing the history was stopped in the middle of it).</summary>
    public static string CutWarning(int line, int handsRead) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Line {line} is cut short and left out; the {handsRead} hand{(handsRead == 1 ? "" : "s")} before it are read.");

    private static HandHistoryRecorder.Hand Parse(JsonElement e)
    {
        var h = new HandHistoryRecorder.Hand
        {
            Game = e.GetProperty("game").GetInt32(),
            Number = e.GetProperty("hand").GetInt32(),
            Dealer = e.GetProperty("dealer").GetInt32(),
            Deck = Ints(e.GetProperty("deck")),
            Bidder = e.GetProperty("bidder").GetInt32(),
            Bid = e.GetProperty("bid").GetInt32(),
            TrumpNamed = e.GetProperty("trumpNamed").GetInt32(),
            Trump = e.GetProperty("trump").GetInt32(),
            Abandoned = e.GetProperty("abandoned").GetBoolean(),
            HandPoints = Ints(e.GetProperty("handPoints")),
            Result = Ints(e.GetProperty("result")),
            Doubled = e.GetProperty("doubled").GetBoolean(),
            Redoubled = e.GetProperty("redoubled").GetBoolean(),
            Scores = Ints(e.GetProperty("scores")),
        };
        foreach (var b in e.GetProperty("bids").EnumerateArray()) h.Bids.Add((b[0].GetInt32(), b[1].GetInt32()));
        foreach (var b in e.GetProperty("doubles").EnumerateArray()) h.Doubles.Add((b[0].GetInt32(), b[1].GetBoolean()));
        foreach (var b in e.GetProperty("redoubles").EnumerateArray()) h.Redoubles.Add((b[0].GetInt32(), b[1].GetBoolean()));
        foreach (var t in e.GetProperty("tricks").EnumerateArray())
        {
            var trick = new HandHistoryRecorder.Trick { Leader = t.GetProperty("leader").GetInt32() };
            foreach (var c in t.GetProperty("cards").EnumerateArray()) trick.Cards.Add((c[0].GetInt32(), c[1].GetInt32()));
            var w = t.GetProperty("winner");
            trick.Winner = w.ValueKind == JsonValueKind.Null ? null : w.GetInt32();
            trick.Points = t.GetProperty("points").GetInt32();
            h.Tricks.Add(trick);
        }
        var r = e.GetProperty("reveal");
        if (r.ValueKind != JsonValueKind.Null)
        {
            var m = r.GetProperty("marriage");
            h.Reveal = new HandHistoryRecorder.Reveal
            {
                Seat = r.GetProperty("seat").GetInt32(),
                Trick = r.GetProperty("trick").GetInt32(),
                Reset = r.GetProperty("reset").GetBoolean(),
                Marriage = m.ValueKind == JsonValueKind.Null ? null : m.GetInt32(),
                Contract = r.GetProperty("contract").GetInt32(),
            };
        }
        h.Unfinished = e.TryGetProperty("unfinished", out var unfinished) && unfinished.GetBoolean();
        // Only networked hands have seat changes.
        if (e.TryGetProperty("seats", out var seats))
            foreach (var c in seats.EnumerateArray())
            {
                bool before = c.TryGetProperty("beforeDeal", out var b) && b.GetBoolean();
                h.SeatChanges.Add((c.GetProperty("change").GetString() ?? "", c.GetProperty("seat").GetInt32(),
                    before ? HandHistoryRecorder.BeforeDeal : c.GetProperty("trick").GetInt32()));
            }
        var over = e.GetProperty("gameOver");
        h.GameOver = over.ValueKind == JsonValueKind.Null ? null : over.GetString();
        if (h.Deck.Length != 32) throw new InvalidOperationException("the deck does not hold 32 cards");
        if (h.HandPoints.Length != 4 || h.Result.Length != 2 || h.Scores.Length != 2) throw new InvalidOperationException("a list has the wrong length");
        return h;
    }

    private static int[] Ints(JsonElement a)
    {
        var r = new int[a.GetArrayLength()];
        int i = 0;
        foreach (var v in a.EnumerateArray()) r[i++] = v.GetInt32();
        return r;
    }
}
