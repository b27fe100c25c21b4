namespace VeiledTrump.Net.Codec;

/// <summary>Encodes and decodes a whole message from its catalogue entry and boxed arguments; used by tools, tests and the fuzz harness.</summary>
public static class MessageCodec
{
    /// <summary>Writes a complete framed message: header, arguments in table order, frame length.</summary>
    public static byte[] Encode(MessageInfo message, uint netId, params object?[] args)
    {
        if (args.Length != message.Args.Count)
            throw new ArgumentException($"{message.Name} takes {message.Args.Count} arguments, got {args.Length}.", nameof(args));
        using var w = new NetWriter();
        w.WriteHeader(message.Kind, message.Id, netId);
        for (int i = 0; i < args.Length; i++) WriteValue(w, message.Args[i].Type, args[i]);
        w.CompleteFrame();
        return w.ToArray();
    }

    public static void WriteValue(NetWriter w, ArgType type, object? value)
    {
        switch (type)
        {
            case ArgType.Int: w.WriteInt32((int)value!); break;
            case ArgType.Bool: w.WriteBool((bool)value!); break;
            case ArgType.String: w.WriteString((string?)value); break;
            case ArgType.IntArray: w.WriteIntArray((int[]?)value); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
    }

    public static object ReadValue(ref NetReader r, ArgType type) => type switch
    {
        ArgType.Int => r.ReadInt32(),
        ArgType.Bool => r.ReadBool(),
        ArgType.String => r.ReadString(),
        ArgType.IntArray => r.ReadIntArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>Decodes one framed message strictly; <paramref name="find"/> (a game's catalogue) must know the identifier, with the kind it has there.</summary>
    /// <exception cref="NetDecodeException">Anything malformed, unknown or left over.</exception>
    public static (MessageInfo Message, uint NetId, object[] Args) Decode(ReadOnlySpan<byte> frame, Func<uint, MessageInfo?> find)
    {
        var h = MessageHeader.ReadFramed(frame, out int offset);
        var m = find(h.MessageId) ?? throw new NetDecodeException($"Unknown message id 0x{h.MessageId:x8}.");
        if (m.Kind != h.Kind) throw new NetDecodeException($"{m.Name} sent with kind {(ushort)h.Kind}.");
        var r = new NetReader(frame[offset..]);
        var args = new object[m.Args.Count];
        for (int i = 0; i < args.Length; i++) args[i] = ReadValue(ref r, m.Args[i].Type);
        r.EnsureEnd();
        return (m, h.NetId, args);
    }
}
