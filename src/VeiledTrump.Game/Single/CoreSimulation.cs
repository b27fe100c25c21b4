using VeiledTrump.Players.History;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Single;

/// <summary>
/// Plays whole single-player games headless on the table driver with the classic computer player on every seat: no
/// App, no scene, no frames. For a seed it plays the same games as the scene run of <see cref="Simulation"/>.
/// </summary>
public sealed class CoreSimulation(ulong seed, HandHistoryRecorder? recorder, bool paced = false)
{
    private readonly TableSimulation _run = new(seed, recorder, paced);

    public Simulation.Result Run(int games)
    {
        var r = _run.Run(games);
        return new Simulation.Result(r.Games, r.Hands, r.Group1Wins, r.Group2Wins, r.Seconds);
    }
}
