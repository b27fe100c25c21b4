using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Orleans.Configuration;
using Orleans.Hosting;
using Orleans.Serialization;
using Orleans.Storage;

namespace VeiledTrump.Server.Hosting;

/// <summary>A silo of a cluster: membership, room storage and the grain directory on one Redis.</summary>
public static class ClusterSilo
{
    /// <summary>
    /// Membership tuned so that a killed silo is declared dead in about a second (the defaults take ten or more): the
    /// first probe timeout is 1 s and Orleans adapts it to the answers seen (half a second on a quiet network, up to
    /// four when they slow down, longer while this silo itself is short of CPU); two failed in a row, the second sent
    /// through another silo, make a suspicion, and two suspicions a death. Against false deaths under load: a silo
    /// whose connection still brings messages is not suspected (Orleans' default), and suspicions older than ten
    /// seconds no longer count, so that two short stalls far apart do not add up to a death. The table is read every
    /// five seconds besides the gossip, so that a silo that missed the news of a death learns it soon.
    /// </summary>
    public static void Tune(ClusterMembershipOptions o)
    {
        o.ProbeTimeout = TimeSpan.FromSeconds(1);
        o.NumMissedProbesLimit = 2;
        o.NumVotesForDeathDeclaration = 2;
        o.NumProbedSilos = 3;
        o.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(10);
        o.TableRefreshTimeout = TimeSpan.FromSeconds(5);
        o.IAmAliveTablePublishTimeout = TimeSpan.FromSeconds(30);
        o.DefunctSiloExpiration = TimeSpan.FromHours(1);
    }

    public static void Configure(ISiloBuilder silo, ServerOptions options, RedisAddress redis)
    {
        var bind = IPAddress.Parse(options.Bind);
        silo.Configure<ClusterOptions>(o =>
        {
            o.ServiceId = "veiledtrump";
            o.ClusterId = options.ClusterId;
        });
        if (options.Kubernetes) silo.UseKubernetesHosting();
        else
        {
            silo.Configure<EndpointOptions>(o =>
            {
                o.AdvertisedIPAddress = bind.Equals(IPAddress.Any) ? HostAddress() : bind;
                o.SiloPort = options.SiloPort;
                o.GatewayPort = options.OrleansGatewayPort;
                o.SiloListeningEndpoint = new IPEndPoint(bind, options.SiloPort);
                o.GatewayListeningEndpoint = new IPEndPoint(bind, options.OrleansGatewayPort);
            });
        }
        silo.Configure<ClusterMembershipOptions>(Tune);
        silo.UseRedisClustering(o => o.ConfigurationOptions = redis.Options());
        silo.UseRedisGrainDirectoryAsDefault(o => o.ConfigurationOptions = redis.Options());
        silo.Services.AddRedisGrainStorage(ServerHost.StorageName, b => b.Configure<Serializer>((o, serializer) =>
        {
            o.ConfigurationOptions = redis.Options();
            o.GrainStorageSerializer = new OrleansGrainStorageSerializer(serializer);
            o.DeleteStateOnClear = true;
        }));
    }

    /// <summary>This machine's first IPv4 address that is not loopback (the silo listens on every address).</summary>
    private static IPAddress HostAddress()
    {
        foreach (var a in Dns.GetHostAddresses(Dns.GetHostName()))
            if (a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)) return a;
        return IPAddress.Loopback;
    }
}
