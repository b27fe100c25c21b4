using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace VeiledTrump.Net.Codec;

/// <summary>
/// Writes the wire encodings into a buffer rented from the shared array pool. Dispose returns the buffer;
/// a writer can be reused after <see cref="Reset"/>.
/// </summary>
public sealed class NetWriter : IDisposable
{
    /// <summary>Strings of this many UTF-8 bytes or more are refused.</summary>
    public const int MaxStringBytes = 32767;

    /// <summary>Bytes of the header before the kind: the layer's frame length and two reserved zeros.</summary>
    public const int ReservedBytes = 4;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private byte[] _buffer;
    private int _length;

    public NetWriter(int initialCapacity = 64)
    {
        _buffer = ArrayPool<byte>.Shared.Rent(Math.Max(16, initialCapacity));
    }

    /// <summary>Bytes written so far.</summary>
    public int Length => _length;

    /// <summary>The bytes written so far; valid until the next write.</summary>
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset()
    {
        _length = 0;
        Tag = 0;
    }

    /// <summary>The layer's 16-bit tag, written into the frame's second pair of reserved bytes by <see cref="CompleteFrame"/>.</summary>
    public ushort Tag { get; set; }

    public void Dispose()
    {
        var b = _buffer;
        _buffer = [];
        _length = 0;
        if (b.Length > 0) ArrayPool<byte>.Shared.Return(b);
    }

    private Span<byte> Grab(int count)
    {
        if (_length + count > _buffer.Length) Grow(_length + count);
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private void Grow(int needed)
    {
        if (_buffer.Length == 0) throw new ObjectDisposedException(nameof(NetWriter));
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(needed, _buffer.Length * 2));
        _buffer.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }

    public void WriteByte(byte value) => Grab(1)[0] = value;

    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grab(bytes.Length));

    public void WriteUInt16(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Grab(2), value);

    public void WriteUInt32(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Grab(4), value);

    /// <summary>The variable-length form of every int, identifier and network id: 1 to 5 bytes.</summary>
    public void WritePackedUInt32(uint v)
    {
        if (v <= 240)
        {
            Grab(1)[0] = (byte)v;
        }
        else if (v <= 2287)
        {
            var s = Grab(2);
            s[0] = (byte)(241 + ((v - 240) >> 8));
            s[1] = (byte)((v - 240) & 0xff);
        }
        else if (v <= 67823)
        {
            var s = Grab(3);
            s[0] = 249;
            s[1] = (byte)((v - 2288) >> 8);
            s[2] = (byte)((v - 2288) & 0xff);
        }
        else if (v <= 16777215)
        {
            var s = Grab(4);
            s[0] = 250;
            s[1] = (byte)v;
            s[2] = (byte)(v >> 8);
            s[3] = (byte)(v >> 16);
        }
        else
        {
            var s = Grab(5);
            s[0] = 251;
            BinaryPrimitives.WriteUInt32LittleEndian(s[1..], v);
        }
    }

    /// <summary>An int travels as the packed form of its two's-complement pattern, so negatives take five bytes.</summary>
    public void WriteInt32(int value) => WritePackedUInt32(unchecked((uint)value));

    public void WriteBool(bool value) => Grab(1)[0] = value ? (byte)1 : (byte)0;

    /// <summary>A 16-bit UTF-8 byte count, then the bytes. Null is written as the empty string.</summary>
    /// <exception cref="NetEncodeException">The string has 32768 UTF-8 bytes or more.</exception>
    public void WriteString(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteUInt16(0);
            return;
        }
        int count = Utf8.GetByteCount(value);
        if (count > MaxStringBytes) throw new NetEncodeException(GuardTexts.StringTooLongToSend(value.Length));
        WriteUInt16((ushort)count);
        Utf8.GetBytes(value, Grab(count));
    }

    /// <summary>A 16-bit element count (length modulo 65536), then each element packed. Null is written as four zero bytes.</summary>
    public void WriteIntArray(ReadOnlySpan<int> values, bool absent = false)
    {
        if (absent)
        {
            WriteUInt32(0);
            return;
        }
        int n = values.Length & 0xffff;
        WriteUInt16((ushort)n);
        for (int i = 0; i < n; i++) WriteInt32(values[i]);
    }

    /// <summary>Writes an int array; null is the absent array (four zero bytes).</summary>
    public void WriteIntArray(int[]? values)
    {
        if (values == null) WriteIntArray(default, absent: true);
        else WriteIntArray(values.AsSpan());
    }

    public void WriteNetworkId(uint netId) => WritePackedUInt32(netId);

    /// <summary>Writes the header: four reserved zero bytes, the kind as 16 bits, the packed message id and the packed target id.</summary>
    public void WriteHeader(MessageKind kind, uint messageId, uint netId)
    {
        WriteUInt32(0);
        WriteUInt16((ushort)kind);
        WritePackedUInt32(messageId);
        WritePackedUInt32(netId);
    }

    /// <summary>Fills the first two reserved bytes of a message that starts at <paramref name="start"/> with the count of bytes after the reserved four.</summary>
    /// <exception cref="NetEncodeException">The message does not fit a 16-bit length.</exception>
    public void CompleteFrame(int start = 0)
    {
        int body = _length - start - ReservedBytes;
        if (body < 0 || body > ushort.MaxValue) throw new NetEncodeException("Message too long: " + body);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(start, 2), (ushort)body);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(start + 2, 2), Tag);
    }
}
