namespace VeiledTrump.Net.Codec;

/// <summary>The kind field of a message header. Command and RemoteCall carry the game's messages; the rest are the layer's own.</summary>
public enum MessageKind : ushort
{
    /// <summary>Host to machines: an object is gone.</summary>
    ObjectDestroy = 1,
    /// <summary>Host to ready machines (or one machine): run a handler on an object.</summary>
    RemoteCall = 2,
    /// <summary>Host to a machine: create an object, with its full state.</summary>
    ObjectSpawn = 3,
    /// <summary>Host to ready machines: replicated variables that changed.</summary>
    ObjectState = 4,
    /// <summary>Machine to host: run a handler on an object the machine owns.</summary>
    Command = 5,
    /// <summary>Machine to host, first message: the machine's registration names.</summary>
    Hello = 6,
    /// <summary>Host to machine: accepted, with the scene to be in.</summary>
    Welcome = 7,
    /// <summary>Host to machines: load this scene; until a machine reports it loaded it is not ready.</summary>
    SceneChange = 8,
    /// <summary>Machine to host: the scene is loaded, send me the objects.</summary>
    SceneReady = 9,
    /// <summary>Machine to host: the lobby seat's ready flag.</summary>
    LobbyReady = 10,
}
