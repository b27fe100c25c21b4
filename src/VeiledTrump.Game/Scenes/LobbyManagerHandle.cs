using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Scenes;

/// <summary>Points at the networked game's manager object, which lives across scenes until the player leaves the network game.</summary>
public sealed class LobbyManagerHandle
{
    public GameObject? Object { get; set; }
}
