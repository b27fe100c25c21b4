namespace VeiledTrump.Server.Gateway;

/// <summary>The cluster's list of player gateways (one per silo, key 0): each silo says where its gateway is every few seconds.</summary>
public interface IGatewayListGrain : IGrainWithIntegerKey
{
    /// <summary>Records this silo's gateway; returns every gateway heard of lately, by silo.</summary>
    Task<Dictionary<string, string>> Register(string silo, string endpoint);
}
