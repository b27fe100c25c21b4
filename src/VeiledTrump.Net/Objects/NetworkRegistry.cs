using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>
/// The networked classes of one endpoint: for each, its registration name, its command and remote-call handlers under
/// their identifiers, and its replicated variables. Registration happens once per class before its objects are used.
/// </summary>
public sealed class NetworkRegistry
{
    private readonly Dictionary<Type, NetworkClass> _byType = new();
    private readonly Dictionary<(MessageKind, uint), MessageHandlerEntry> _handlers = new();
    private readonly List<string> _names = new();

    /// <summary>Registered class names, in registration order; host and machine must agree on them.</summary>
    public IReadOnlyList<string> RegistrationNames => _names;

    /// <summary>Registers a class under its name, then lets <paramref name="build"/> add its handlers and replicated variables.</summary>
    public void Register<T>(string className, Action<NetworkClassBuilder<T>> build) where T : NetworkBehaviour
    {
        if (_byType.ContainsKey(typeof(T))) throw new InvalidOperationException($"{typeof(T).Name} is already registered.");
        if (_names.Contains(className)) throw new InvalidOperationException($"The name {className} is already registered.");
        var cls = new NetworkClass(className, typeof(T));
        build(new NetworkClassBuilder<T>(this, cls));
        _byType.Add(typeof(T), cls);
        _names.Add(className);
    }

    public bool IsRegistered(Type type) => Find(type) != null;

    internal NetworkClass? Find(Type type)
    {
        for (var t = type; t != null && t != typeof(NetworkBehaviour); t = t.BaseType)
            if (_byType.TryGetValue(t, out var c)) return c;
        return null;
    }

    internal MessageHandlerEntry? FindHandler(MessageKind kind, uint id) => _handlers.GetValueOrDefault((kind, id));

    internal void AddHandler(MessageHandlerEntry entry)
    {
        if (!_handlers.TryAdd((entry.Message.Kind, entry.Message.Id), entry))
            throw new InvalidOperationException($"Message id 0x{entry.Message.Id:x8} of kind {entry.Message.Kind} is already registered.");
    }
}
