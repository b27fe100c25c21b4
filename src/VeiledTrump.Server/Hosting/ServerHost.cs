using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Configuration;
using Orleans.Runtime.Hosting;
using Orleans.Serialization;
using VeiledTrump.Server.Gateway;
using VeiledTrump.Server.Metrics;
using VeiledTrump.Server.Storage;

namespace VeiledTrump.Server.Hosting;

/// <summary>Builds the server: one Orleans silo (alone with loopback clustering and file storage, or one of a cluster on Redis), the gateway and metrics.</summary>
public static class ServerHost
{
    /// <summary>Name of the grain storage the rooms use.</summary>
    public const string StorageName = "rooms";

    /// <summary>How long a SIGTERM gives the gateway, the cluster's watch and the silo to stop before the host stops waiting.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The longest a drain takes from SIGTERM to the process's exit: the stop above and the runtime's own exit. A
    /// Kubernetes grace period must hold this after its preStop hook.
    /// </summary>
    public static readonly TimeSpan DrainAtMost = ShutdownTimeout + TimeSpan.FromSeconds(5);

    /// <summary>Folder of the rooms' state files.</summary>
    public static string RoomsDir(ServerOptions options) => Path.Combine(options.DataDir, "rooms");

    public static IHost Build(ServerOptions options, Action<ILoggingBuilder>? logging = null)
    {
        var b = Host.CreateApplicationBuilder(new HostApplicationBuilderSettings { DisableDefaults = true });
        b.Services.AddSingleton<IHostLifetime, Microsoft.Extensions.Hosting.Internal.ConsoleLifetime>();
        b.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        b.Logging.ClearProviders();
        if (logging != null) logging(b.Logging);
        else
        {
            b.Logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            });
        }
        b.Logging.SetMinimumLevel(LogLevel.Information);
        b.Logging.AddFilter("Orleans", LogLevel.Warning);
        b.Logging.AddFilter("Microsoft", LogLevel.Warning);
        b.Logging.AddFilter("Polly", LogLevel.Warning);

        b.Services.AddSingleton(options);
        b.Services.AddSingleton<ServerMetrics>();
        b.UseOrleans(silo =>
        {
            if (options.Cluster is { } redis) ClusterSilo.Configure(silo, options, redis);
            else
            {
                silo.UseLocalhostClustering(options.SiloPort, options.OrleansGatewayPort, serviceId: "veiledtrump", clusterId: "veiledtrump-embedded");
                silo.Services.AddGrainStorage(StorageName, (sp, name) => new FileGrainStorage(RoomsDir(options), options.Fsync,
                    sp.GetRequiredService<Serializer>(), sp.GetRequiredService<ILoggerFactory>().CreateLogger<FileGrainStorage>()));
            }
            silo.Configure<GrainCollectionOptions>(o => o.CollectionAge = TimeSpan.FromMinutes(10));
        });
        b.Services.AddSingleton<GatewayService>();
        b.Services.AddHostedService(sp => sp.GetRequiredService<GatewayService>());
        if (options.Cluster == null) b.Services.AddHostedService<RoomSweeper>();
        else
        {
            b.Services.AddSingleton<ClusterWatch>();
            b.Services.AddHostedService(sp => sp.GetRequiredService<ClusterWatch>());
        }
        b.Services.AddSingleton<MetricsEndpoint>();
        b.Services.AddHostedService(sp => sp.GetRequiredService<MetricsEndpoint>());
        return b.Build();
    }
}
