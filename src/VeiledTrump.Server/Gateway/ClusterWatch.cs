using System.Globalization;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Orleans.Runtime;
using VeiledTrump.Server.Hosting;
using VeiledTrump.Server.Metrics;

namespace VeiledTrump.Server.Gateway;

/// <summary>
/// A silo's view of its cluster: it reports its gateway to the others and hands the current list to its links, and
/// when another silo dies it has every link here take its seat again, so that rooms that lived there come back on
/// the silos that remain and keep telling these links.
/// </summary>
public sealed class ClusterWatch : BackgroundService
{
    /// <summary>How often each silo reports its gateway: a new silo is in every link's list of gateways this long after it starts.</summary>
    public static readonly TimeSpan ReportEvery = TimeSpan.FromSeconds(2);

    private readonly ServerOptions _options;
    private readonly IGrainFactory _grains;
    private readonly IClusterMembershipService _membership;
    private readonly ILocalSiloDetails _silo;
    private readonly GatewayService _gateway;
    private readonly ServerMetrics _metrics;
    private readonly ILogger<ClusterWatch> _log;
    private readonly HashSet<SiloAddress> _dead = new(), _leaving = new();

    public ClusterWatch(ServerOptions options, IGrainFactory grains, IClusterMembershipService membership, ILocalSiloDetails silo,
        GatewayService gateway, ServerMetrics metrics, ILogger<ClusterWatch> log)
    {
        _options = options;
        _grains = grains;
        _membership = membership;
        _silo = silo;
        _gateway = gateway;
        _metrics = metrics;
        _log = log;
    }

    /// <summary>Where players reach this silo's gateway.</summary>
    public string Endpoint => _options.Advertise is { Length: > 0 } a ? a
        : (_options.Bind == "0.0.0.0" ? Environment.GetEnvironmentVariable("POD_IP") ?? System.Net.Dns.GetHostName() : _options.Bind)
          + ":" + _gateway.Port.ToString(CultureInfo.InvariantCulture);

    protected override Task ExecuteAsync(CancellationToken stoppingToken) =>
        Task.WhenAll(Report(stoppingToken), Watch(stoppingToken));

    private async Task Report(CancellationToken stop)
    {
        var me = _silo.SiloAddress.ToParsableString();
        var list = _grains.GetGrain<IGatewayListGrain>(0);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                var all = await list.Register(me, Endpoint);
                var active = _membership.CurrentSnapshot.Members
                    .Where(m => m.Value.Status == SiloStatus.Active)
                    .Select(m => m.Key.ToParsableString()).ToHashSet(StringComparer.Ordinal);
                // This silo's own gateway first; then the others in a fixed order, so that every list reads the same.
                var gateways = new List<string> { Endpoint };
                gateways.AddRange(all.Where(g => g.Key != me && active.Contains(g.Key)).Select(g => g.Value).Order(StringComparer.Ordinal));
                var told = gateways.Distinct(StringComparer.Ordinal).ToArray();
                if (!told.SequenceEqual(_gateways, StringComparer.Ordinal))
                {
                    _gateways = told;
                    _gateway.Gateways = told;
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                _log.LogDebug("Reporting the gateway failed: {Error}", e.Message);
            }
            try { await Task.Delay(ReportEvery, stop); } catch (OperationCanceledException) { return; }
        }
    }

    private string[] _gateways = [];

    /// <summary>The gateways of the cluster as last told to the links.</summary>
    public IReadOnlyList<string> Gateways => _gateways;

    private async Task Watch(CancellationToken stop)
    {
        try
        {
            await foreach (var snapshot in _membership.MembershipUpdates.WithCancellation(stop))
            {
                bool lost = false;
                foreach (var (address, member) in snapshot.Members)
                {
                    if (address.Equals(_silo.SiloAddress)) continue;
                    if (member.Status == SiloStatus.ShuttingDown || member.Status == SiloStatus.Stopping) _leaving.Add(address);
                    if (member.Status != SiloStatus.Dead || !_dead.Add(address)) continue;
                    lost = true;
                    bool drained = _leaving.Contains(address);
                    if (!drained) _metrics.Failover();
                    _log.LogWarning("Silo {Silo} is gone ({How}); the links here take their seats again", address, drained ? "stopped" : "declared dead");
                }
                if (lost) _gateway.ResyncAll();
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
