using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using VeiledTrump.Server.Hosting;

namespace VeiledTrump.Server.Storage;

/// <summary>
/// Removes the files of rooms nobody came back to: a room that is active closes itself when idle, but one left on the
/// disk by a stopped server is only seen here (its file has not been written for the idle time).
/// </summary>
public sealed class RoomSweeper(ServerOptions options, ILogger<RoomSweeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var every = TimeSpan.FromSeconds(Math.Clamp(options.IdleTimeout.TotalSeconds / 2, 1, 60));
        while (!stoppingToken.IsCancellationRequested)
        {
            int removed = FileGrainStorage.Sweep(ServerHost.RoomsDir(options), options.IdleTimeout);
            if (removed > 0) log.LogInformation("Removed {Count} files of rooms idle for {Minutes:0.#} min", removed, options.IdleTimeout.TotalMinutes);
            try
            {
                await Task.Delay(every, stoppingToken);
            }
            catch (TaskCanceledException)
            {
                return;
            }
        }
    }
}
