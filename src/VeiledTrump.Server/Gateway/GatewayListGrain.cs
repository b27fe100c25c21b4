namespace VeiledTrump.Server.Gateway;

/// <summary>
/// Kept in memory only: when its silo goes, the list starts again on another and is full again within one round of
/// the silos' reports, so nothing is worth storing.
/// </summary>
public sealed class GatewayListGrain : Grain, IGatewayListGrain
{
    /// <summary>A gateway not heard of for this long is dropped from the list.</summary>
    public static readonly TimeSpan Stale = TimeSpan.FromSeconds(8);

    private readonly Dictionary<string, (string Endpoint, DateTime Seen)> _gateways = new(StringComparer.Ordinal);

    public Task<Dictionary<string, string>> Register(string silo, string endpoint)
    {
        var now = DateTime.UtcNow;
        if (_gateways.Count < 1024 || _gateways.ContainsKey(silo)) _gateways[silo] = (endpoint, now);
        var list = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in _gateways.ToList())
        {
            if (now - value.Seen > Stale) _gateways.Remove(key);
            else list[key] = value.Endpoint;
        }
        return Task.FromResult(list);
    }
}
