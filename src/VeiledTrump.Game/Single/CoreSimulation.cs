using System.Diagnostics;
using VeiledTrump.Engine.Services;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Single;

/// <summary>
/// Plays whole single-player games headless through the rules core with the classic computer player on every seat:
/// no App, no scene, no frames. For a seed it plays the same games as the scene run of <see cref="Simulation"/>.
/// </summary>
public sealed class CoreSimulation
{
    private readonly SeededRandom _random;
    private readonly IEventSink? _sink;
    private readonly HandHistoryRecorder? _recorder;
    private readonly TableRunner _runner;
    private readonly IComputerPlayer[] _players = new IComputerPlayer[4];

    public CoreSimulation(ulong seed, HandHistoryRecorder? recorder)
    {
        _random = new SeededRandom(seed);
        _recorder = recorder;
        _sink = recorder;
        _runner = new TableRunner(_random);
    }

    /// <summary>Called with the state after every step (tests check invariants with it).</summary>
    public Action<GameState>? AfterStep
    {
        get => _runner.AfterStep;
        set => _runner.AfterStep = value;
    }

    public Simulation.Result Run(int games)
    {
        var clock = Stopwatch.StartNew();
        int g1 = 0, g2 = 0, hands = 0;
        var counter = new HandCounter();
        for (int g = 0; g < games; g++)
        {
            _recorder?.BeginGame();
            // Each game seats fresh players, as a freshly built table does.
            for (int seat = 0; seat < 4; seat++) _players[seat] = new ClassicPlayer(_random);
            var end = _runner.PlayGame(_players, _sink != null ? new Both(_sink, counter) : counter);
            if (end.Winner == 1)
            {
                g1++;
                CelebrationDraws.Take(_random);
            }
            else g2++;
        }
        hands = counter.Hands;
        _recorder?.Flush();
        return new Simulation.Result(games, hands, g1, g2, clock.Elapsed.TotalSeconds);
    }

    /// <summary>Counts the hands that ended, scored or abandoned.</summary>
    private sealed class HandCounter : IEventSink
    {
        public int Hands;

        public void On(in GameEvent e, in GameState after)
        {
            if (e.Kind is EventKind.HandScored or EventKind.HandAbandoned) Hands++;
        }
    }

    private sealed class Both(IEventSink first, IEventSink second) : IEventSink
    {
        public void On(in GameEvent e, in GameState after)
        {
            first.On(e, after);
            second.On(e, after);
        }
    }
}
