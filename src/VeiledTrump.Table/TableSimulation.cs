using System.Diagnostics;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using VeiledTrump.Table.Ports;

namespace VeiledTrump.Table;

/// <summary>
/// Plays whole single-player games headless on one table driver with the classic player on every seat: one seeded
/// source for the run, fresh players each game, and the draws a won game's celebration takes, so that for a seed it
/// plays exactly the games of the window's table. Paced, the table keeps the window's pauses on a virtual clock.
/// </summary>
public sealed class TableSimulation
{
    private readonly SeededRandom _random;
    private readonly HandHistoryRecorder? _recorder;
    private readonly VirtualClock _clock = new();
    private readonly HandCounter _counter = new();
    private readonly TableDriver _table;

    public TableSimulation(ulong seed, HandHistoryRecorder? recorder, bool paced = false)
    {
        _random = new SeededRandom(seed);
        _recorder = recorder;
        _table = new TableDriver(new TableSetup
        {
            Random = _random, History = recorder, Events = _counter,
            Pacing = paced ? TablePacing.SinglePlayer : TablePacing.Instant,
        }, _clock);
        for (int seat = 0; seat < 4; seat++) _table.Sit(seat, SeatKind.Computer, new LocalComputerPort(() => new ClassicPlayer(_random)));
    }

    public TableDriver Table => _table;

    /// <summary>The random source's state before each game began (a chart of the run, for playing its games apart).</summary>
    public List<(uint, uint, uint, uint)>? Chart { get; init; }

    public SimulationResult Run(int games)
    {
        var clock = Stopwatch.StartNew();
        int g1 = 0, handsBefore = _counter.Hands;
        for (int g = 0; g < games; g++)
        {
            Chart?.Add(_random.State);
            if (g == 0 && _table.Games == 0) _table.Start();
            else _table.NewGame();
            PlayToEnd(_table, _clock);
            if (_table.Core.Winner == 1)
            {
                g1++;
                CelebrationDraws.Take(_random);
            }
        }
        _recorder?.Flush();
        return new SimulationResult(games, _counter.Hands - handsBefore, g1, games - g1, clock.Elapsed.TotalSeconds) { TableSeconds = _clock.Now };
    }

    /// <summary>Runs a table of computer seats to the end of its game, jumping its clock from one due time to the next.</summary>
    internal static void PlayToEnd(TableDriver table, VirtualClock clock)
    {
        table.Advance(clock.Now);
        while (!table.IsGameOver)
        {
            double due = table.NextDue;
            if (double.IsInfinity(due)) throw new InvalidOperationException("A table of computer seats waits for nobody.");
            clock.Now = due;
            table.Advance(due);
        }
    }
}
