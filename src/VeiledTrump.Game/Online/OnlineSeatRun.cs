using VeiledTrump.Players;
using VeiledTrump.Net.Online;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Online;

/// <summary>
/// A seat at a room server played without a window: the computer's decisions answer for it from what the room tells
/// the seat, at full speed or at a human pace. Used by `host --server`, `join --server` and the load benchmark.
/// </summary>
public sealed class OnlineSeatRun : IDisposable
{
    private readonly OnlineClient _client;
    private readonly ClassicPlayer _player;
    private readonly IRandomSource _pace;
    private readonly TextWriter? _out;
    private double _answerAt = -1;
    private int _answering;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private int _lastHand;

    public OnlineSeatRun(OnlineClient client, ulong seed, TextWriter? output, double minPace = 0, double maxPace = 0)
    {
        _client = client;
        var random = new SeededRandom(seed);
        _player = new ClassicPlayer(random, ClassicStyle.Networked);
        _pace = new SeededRandom(seed ^ 0x5DEECE66DUL);
        _out = output;
        MinPace = minPace;
        MaxPace = Math.Max(minPace, maxPace);
        client.Welcomed += w =>
        {
            // A welcome again (the room came back on another silo) asks the question again: an answer lost with the
            // silo is given once more.
            _answering = 0;
            Line(w.Seat >= 0 ? $"room {RoomCode.Show(w.Code)}, seat {w.Seat}" : $"room {RoomCode.Show(w.Code)}, watching");
            TicketChanged?.Invoke(w);
        };
        client.LinkLost += Line;
        client.LinkBack += () =>
        {
            _answering = 0;
            Line("back at the table");
        };
        client.Told += OnTold;
        client.Ended += Line;
        client.AnswerRefused += (serial, why) => Line($"answer {serial} refused: {RefusalText.Of(why)}");
    }

    public double MinPace { get; }
    public double MaxPace { get; }

    /// <summary>Raised with each welcome (the seat's ticket, to keep for a rejoin).</summary>
    public event Action<Welcome>? TicketChanged;

    /// <summary>Answers sent, and the seconds from each answer to the news that followed it.</summary>
    public int Answers { get; private set; }

    public List<double> EchoSeconds { get; } = new();

    /// <summary>
    /// For each echo, the seconds between the poll before the one that read it and that poll: the news reached this
    /// machine at most that much before it was read (a load client reports the echo between both bounds).
    /// </summary>
    public List<double> EchoSlack { get; } = new();

    private double _sentAt = -1, _polledAt, _polledBefore;

    private void Line(string s) => _out?.WriteLine(s);

    private void OnTold(TableNews news)
    {
        if (_sentAt >= 0)
        {
            double now = _clock.Elapsed.TotalSeconds;
            EchoSeconds.Add(now - _sentAt);
            EchoSlack.Add(now - Math.Max(_sentAt, _polledBefore));
            _sentAt = -1;
        }
        if (news.View.HandNumber != _lastHand && news.View.HandNumber > 0)
        {
            _lastHand = news.View.HandNumber;
            Line($"hand {news.View.HandNumber}, score {news.View.Group1Score}:{news.View.Group2Score}");
        }
        foreach (var e in news.Events)
            if (e.Kind == EventKind.GameOver) Line($"game over: group {e.Value} won, {news.View.Group1Score}:{news.View.Group2Score}");
        if (news.Serial > 0 && news.View.Question != Question.None && news.Serial != _client.AnsweredSerial && news.Serial != _answering)
        {
            _answering = news.Serial;
            double delay = MaxPace <= 0 ? 0 : MinPace + (MaxPace - MinPace) * (_pace.Range(0, 1000) / 1000.0);
            _answerAt = _clock.Elapsed.TotalSeconds + delay;
            if (delay <= 0) AnswerNow();
        }
    }

    private void AnswerNow()
    {
        _answerAt = -1;
        if (_client.Last is not { } news || news.Serial != _answering || news.Serial == 0) return;
        var move = _player.Decide(news.View);
        _sentAt = _clock.Elapsed.TotalSeconds;
        if (_client.Answer(move)) Answers++;
    }

    /// <summary>Polls once; true while the run goes on.</summary>
    public bool Step()
    {
        _polledBefore = _polledAt;
        _polledAt = _clock.Elapsed.TotalSeconds;
        _client.Poll();
        if (_answerAt >= 0 && _clock.Elapsed.TotalSeconds >= _answerAt) AnswerNow();
        return _client.Status != OnlineStatus.Ended;
    }

    /// <summary>Runs until the room closes or the time is up: 0 after the room's last game, 1 otherwise.</summary>
    public int Run(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (Step())
        {
            if (DateTime.UtcNow > end)
            {
                Line($"gave up after {timeout.TotalSeconds:0} s");
                return 1;
            }
            Thread.Sleep(1);
        }
        return _client.EndReason == Refusal.GameOver ? 0 : 1;
    }

    public void Dispose() => _client.Dispose();
}
