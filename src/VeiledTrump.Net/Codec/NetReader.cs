using System.Buffers.Binary;
using System.Text;

namespace VeiledTrump.Net.Codec;

/// <summary>
/// Reads the wire encodings strictly: every read is bounded by the bytes present, non-canonical packed
/// integers and invalid UTF-8 are refused, and <see cref="EnsureEnd"/> refuses trailing bytes.
/// </summary>
public ref struct NetReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public NetReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public readonly int Position => _pos;
    public readonly int Remaining => _data.Length - _pos;

    /// <summary>The bytes not read yet.</summary>
    public readonly ReadOnlySpan<byte> RemainingSpan => _data[_pos..];

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > _data.Length - _pos)
            throw new NetDecodeException($"Truncated message: needed {count} bytes at {_pos}, {_data.Length - _pos} left.");
        var s = _data.Slice(_pos, count);
        _pos += count;
        return s;
    }

    public byte ReadByte() => Take(1)[0];

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public uint ReadPackedUInt32()
    {
        byte a0 = ReadByte();
        if (a0 <= 240) return a0;
        if (a0 <= 248)
        {
            uint v = 240u + ((uint)(a0 - 241) << 8) + ReadByte();
            if (v <= 240) throw new NetDecodeException("Non-canonical packed integer.");
            return v;
        }
        if (a0 == 249)
        {
            var s = Take(2);
            return 2288u + ((uint)s[0] << 8) + s[1];
        }
        if (a0 == 250)
        {
            var s = Take(3);
            uint v = s[0] | ((uint)s[1] << 8) | ((uint)s[2] << 16);
            if (v <= 67823) throw new NetDecodeException("Non-canonical packed integer.");
            return v;
        }
        if (a0 == 251)
        {
            uint v = BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            if (v <= 16777215) throw new NetDecodeException("Non-canonical packed integer.");
            return v;
        }
        throw new NetDecodeException($"Invalid packed integer lead byte {a0}.");
    }

    public int ReadInt32() => unchecked((int)ReadPackedUInt32());

    /// <summary>Only the byte 1 is true; every other byte is false.</summary>
    public bool ReadBool() => ReadByte() == 1;

    /// <summary>Reads a counted UTF-8 string; the count 0 gives the empty string.</summary>
    /// <exception cref="NetDecodeException">The count is 32768 or more, the bytes are missing or not valid UTF-8.</exception>
    public string ReadString(int maxBytes = NetWriter.MaxStringBytes)
    {
        int count = ReadUInt16();
        if (count > NetWriter.MaxStringBytes) throw new NetDecodeException(GuardTexts.StringTooLongToRead(count));
        if (count > maxBytes) throw new NetDecodeException($"String of {count} bytes over the limit of {maxBytes}.");
        if (count == 0) return "";
        var bytes = Take(count);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new NetDecodeException("Invalid UTF-8 in string.", e);
        }
    }

    /// <summary>Reads a 16-bit count and that many packed ints; the result has exactly the count read.</summary>
    public int[] ReadIntArray(int maxCount = ushort.MaxValue)
    {
        int count = ReadUInt16();
        if (count > maxCount) throw new NetDecodeException($"Array of {count} elements over the limit of {maxCount}.");
        // Each element takes at least one byte: refuse before allocating for a count the message cannot hold.
        if (count > Remaining) throw new NetDecodeException($"Truncated message: array of {count} elements, {Remaining} bytes left.");
        if (count == 0) return [];
        var result = new int[count];
        for (int i = 0; i < count; i++) result[i] = ReadInt32();
        return result;
    }

    public uint ReadNetworkId() => ReadPackedUInt32();

    /// <summary>Throws when bytes are left over: a message must be read exactly.</summary>
    public readonly void EnsureEnd()
    {
        if (_pos != _data.Length) throw new NetDecodeException($"{_data.Length - _pos} trailing bytes.");
    }
}
