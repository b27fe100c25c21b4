using VeiledTrump.Engine.Core;

namespace VeiledTrump.Net.Objects;

/// <summary>Polls the App's endpoint once per frame, on the game thread.</summary>
internal sealed class NetworkDriver : Component
{
    public NetworkEndpoint? Endpoint { get; set; }

    protected override void Update() => Endpoint?.Poll();
}
