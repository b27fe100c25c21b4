using System.Buffers.Binary;

namespace VeiledTrump.Net.Codec;

/// <summary>The fields every message starts with, after the four reserved bytes.</summary>
public readonly record struct MessageHeader(MessageKind Kind, uint MessageId, uint NetId)
{
    /// <summary>The layer's 16-bit tag from the second pair of reserved bytes (0: none); a game may use it as a question serial.</summary>
    public ushort Tag { get; init; }

    /// <summary>Reads the header of one framed message: the 16-bit body length (which must match), the 16-bit tag, then
    /// kind, id and target. <paramref name="argumentsOffset"/> is where the arguments start.</summary>
    public static MessageHeader ReadFramed(ReadOnlySpan<byte> frame, out int argumentsOffset)
    {
        if (frame.Length < NetWriter.ReservedBytes + 2) throw new NetDecodeException("Truncated header.");
        int bodyLength = BinaryPrimitives.ReadUInt16LittleEndian(frame);
        ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(frame[2..]);
        if (bodyLength != frame.Length - NetWriter.ReservedBytes)
            throw new NetDecodeException($"Frame length {bodyLength} does not match {frame.Length - NetWriter.ReservedBytes} bytes.");
        var r = new NetReader(frame[NetWriter.ReservedBytes..]);
        var kind = (MessageKind)r.ReadUInt16();
        uint id = r.ReadPackedUInt32();
        uint netId = r.ReadPackedUInt32();
        argumentsOffset = NetWriter.ReservedBytes + r.Position;
        return new MessageHeader(kind, id, netId) { Tag = tag };
    }

    /// <summary>The length of the frame at the start of <paramref name="data"/>, from its length field.</summary>
    public static int NextFrameLength(ReadOnlySpan<byte> data)
    {
        if (data.Length < NetWriter.ReservedBytes) throw new NetDecodeException("Truncated frame.");
        int total = BinaryPrimitives.ReadUInt16LittleEndian(data) + NetWriter.ReservedBytes;
        if (total > data.Length) throw new NetDecodeException($"Truncated frame: {total} bytes announced, {data.Length} present.");
        return total;
    }
}
