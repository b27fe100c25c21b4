/*
 * Pins down the bytes that NetWriter produces and NetReader accepts. Fixed examples compare exact
 * bytes, malformed inputs must end in a NetDecodeException with a telling message, and FsCheck
 * properties try generated values. Most encodings go through Write, and the result is then read
 * back with a NetReader. EnsureEnd after a read shows that the reader used up exactly what was
 * written, which comparing the value alone would not show.
 */
using System.Text;
using FsCheck;
using FsCheck.Xunit;
using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Tests.Codec;

public sealed class EncodingTests
{
    /// <summary>
    /// Runs the callback on a fresh writer, so no bytes carry over between calls, and takes the
    /// array before the writer is disposed.
    /// </summary>
    private static byte[] Write(Action<NetWriter> write)
    {
        using var w = new NetWriter();
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// The cases sit on both sides of each length change. Up to 240 the value is its own byte. Up
    /// to 2287 the lead byte is 241 + (v - 240) / 256 and the second is the remainder: 430 gives
    /// 190 left over, so 241, 190. Up to 67823, lead byte 249 is followed by v - 2288 in two bytes.
    /// Lead bytes 250 and 251 are followed by the plain value in three or four bytes, lowest first:
    /// 67824 is 0x0108F0, so 240, 8, 1.
    /// </summary>
    [Theory]
    [InlineData(16u, new byte[] { 16 })]
    [InlineData(0u, new byte[] { 0 })]
    [InlineData(240u, new byte[] { 240 })]
    [InlineData(241u, new byte[] { 241, 1 })]
    [InlineData(430u, new byte[] { 241, 190 })]
    [InlineData(2287u, new byte[] { 248, 255 })]
    [InlineData(2288u, new byte[] { 249, 0, 0 })]
    [InlineData(67823u, new byte[] { 249, 255, 255 })]
    [InlineData(67824u, new byte[] { 250, 240, 8, 1 })]
    [InlineData(16777215u, new byte[] { 250, 255, 255, 255 })]
    [InlineData(16777216u, new byte[] { 251, 0, 0, 0, 1 })]
    [InlineData(0xffffffffu, new byte[] { 251, 255, 255, 255, 255 })]
    [InlineData(0x002e1bc3u, new byte[] { 250, 195, 27, 46 })]
    [InlineData(0xac40e4aau, new byte[] { 251, 170, 228, 64, 172 })]
    public void Packed_unsigned_integers_have_the_listed_bytes_and_read_back(uint value, byte[] expected)
    {
        Assert.Equal(expected, Write(w => w.WritePackedUInt32(value)));
        var r = new NetReader(expected);
        Assert.Equal(value, r.ReadPackedUInt32());
        r.EnsureEnd();
    }

    /// <summary>
    /// A signed integer is packed as the uint with the same bits, so -1 becomes 0xffffffff. Any
    /// negative value is therefore above 16777215 and takes the five-byte form.
    /// </summary>
    [Fact]
    public void Minus_one_travels_as_five_bytes_and_comes_back()
    {
        var bytes = Write(w => w.WriteInt32(-1));
        Assert.Equal(new byte[] { 251, 255, 255, 255, 255 }, bytes);
        var r = new NetReader(bytes);
        Assert.Equal(-1, r.ReadInt32());
    }

    /// <summary>
    /// Other non-zero bytes read as false and raise no error, so a reader that tests for "not zero"
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(255, false)]
    public void Only_the_byte_one_reads_as_true(byte b, bool expected)
    {
        var r = new NetReader(new[] { b });
        Assert.Equal(expected, r.ReadBool());
    }

    /// <summary>
    /// Null and "" give the same two count bytes, so the receiver cannot tell them apart and gets
    /// "" for both.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_and_absent_strings_travel_as_count_zero_and_arrive_empty(string? value)
    {
        var bytes = Write(w => w.WriteString(value));
        Assert.Equal(new byte[] { 0, 0 }, bytes);
        var r = new NetReader(bytes);
        Assert.Equal("", r.ReadString());
        r.EnsureEnd();
    }

    [Fact]
    public void Strings_are_a_utf8_byte_count_then_the_bytes()
    {
        // The count is 3 although the text has two characters, because é takes two bytes in UTF-8.
        // The low byte of the count comes first.
        Assert.Equal(new byte[] { 3, 0, (byte)'A', 0xc3, 0xa9 }, Write(w => w.WriteString("Aé")));
    }

    [Fact]
    public void The_sender_refuses_a_string_of_32768_utf8_bytes_naming_its_length_in_characters()
    {
        using var w = new NetWriter();
        // 32767 bytes is the longest string allowed, so this write must pass.
        w.WriteString(new string('x', 32767));
        var tooLong = new string('é', 16384); // 16384 characters, 32768 bytes
        var e = Assert.Throws<NetEncodeException>(() => w.WriteString(tooLong));
        Assert.Equal("Serialize(string) too long: 16384", e.Message);
    }

    [Theory]
    [InlineData(32768)]
    [InlineData(65535)]
    public void The_reader_refuses_a_string_count_of_32768_or_more(int count)
    {
        // The buffer holds only eight bytes after the count, yet the expected message is "too
        // long" and not "Truncated". The limit must therefore be checked before the bytes that are
        // left.
        var bytes = new byte[2 + 8];
        bytes[0] = (byte)count;
        bytes[1] = (byte)(count >> 8);
        var e = Assert.Throws<NetDecodeException>(() => new NetReader(bytes).ReadString());
        Assert.Equal("ReadString() too long: " + count, e.Message);
    }

    [Fact]
    public void Int_arrays_are_a_count_then_packed_elements_and_absent_is_four_zero_bytes()
    {
        // The count takes two bytes, low byte first, and counts elements, not bytes: two elements
        // here fill three bytes, 241, 190 for 430 and 5 for itself.
        Assert.Equal(new byte[] { 2, 0, 241, 190, 5 }, Write(w => w.WriteIntArray(new[] { 430, 5 })));
        var absent = Write(w => w.WriteIntArray(null));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, absent);
        // The reader takes the first two bytes as the count 0; the other two are left for whatever follows.
        var r = new NetReader(absent);
        Assert.Empty(r.ReadIntArray());
        Assert.Equal(2, r.Remaining);
    }

    [Fact]
    public void The_header_is_four_reserved_bytes_kind_id_and_target_and_the_frame_length_fills_the_first_two()
    {
        var bytes = Write(w =>
        {
            w.WriteHeader(MessageKind.RemoteCall, 0x002e1bc3, 7);
            w.CompleteFrame();
        });
        // The length 7 leaves out the four reserved bytes: two for the kind, four for the packed
        // id and one for the packed target.
        Assert.Equal(new byte[] { 7, 0, 0, 0, 2, 0, 250, 195, 27, 46, 7 }, bytes);
    }

    /// <summary>
    /// Non-canonical means that a shorter form exists: 241, 0 would be 240, which fits in one byte,
    /// and 251 with 255, 255, 255, 0 would be 16777215, which fits behind lead byte 250. Lead bytes
    /// 252 to 255 have no meaning and are refused even when enough bytes follow.
    /// </summary>
    public static TheoryData<byte[], string> Malformed => new()
    {
        { new byte[] { 241, 0 }, "Non-canonical" },
        { new byte[] { 250, 0, 0, 0 }, "Non-canonical" },
        { new byte[] { 251, 255, 255, 255, 0 }, "Non-canonical" },
        { new byte[] { 252 }, "lead byte" },
        { new byte[] { 255, 1, 2, 3, 4 }, "lead byte" },
        { new byte[] { 249, 1 }, "Truncated" },
        { new byte[] { 251, 1, 2 }, "Truncated" },
        { Array.Empty<byte>(), "Truncated" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Packed_integers_that_are_truncated_non_canonical_or_invalid_are_refused(byte[] bytes, string why)
    {
        var e = Assert.Throws<NetDecodeException>(() => new NetReader(bytes).ReadPackedUInt32());
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first case promises three bytes and has two. In the second, 0xc3 opens a two-byte
    /// character but 0x28 cannot continue one. The third ends in the middle of the count.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 3, 0, 65, 66 }, "Truncated")]
    [InlineData(new byte[] { 2, 0, 0xc3, 0x28 }, "UTF-8")]
    [InlineData(new byte[] { 1 }, "Truncated")]
    public void Strings_that_are_truncated_or_invalid_utf8_are_refused(byte[] bytes, string why)
    {
        var e = Assert.Throws<NetDecodeException>(() => new NetReader(bytes).ReadString());
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_array_count_larger_than_the_bytes_left_is_refused_before_allocating()
    {
        // A packed element takes at least one byte, so a count of 65535 with two bytes left can be
        // refused from the count alone.
        var e = Assert.Throws<NetDecodeException>(() => new NetReader(new byte[] { 255, 255, 1, 2 }).ReadIntArray());
        Assert.Contains("Truncated", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Trailing_bytes_are_refused()
    {
        Assert.Throws<NetDecodeException>(() =>
        {
            var r = new NetReader(new byte[] { 1, 2 });
            r.ReadByte();
            r.EnsureEnd();
        });
    }

    [Fact]
    public void Writer_grows_past_its_first_buffer_and_keeps_the_bytes()
    {
        // The values 0 to 999 take 241 single bytes and 759 pairs, 1759 bytes in all, far more
        // than the 16 asked for at the start.
        using var w = new NetWriter(16);
        for (int i = 0; i < 1000; i++) w.WriteInt32(i);
        var r = new NetReader(w.WrittenSpan);
        for (int i = 0; i < 1000; i++) Assert.Equal(i, r.ReadInt32());
        r.EnsureEnd();
    }

    [Property]
    public void Every_uint_round_trips_and_decoding_then_encoding_gives_the_same_bytes(uint v)
    {
        var bytes = Write(w => w.WritePackedUInt32(v));
        var r = new NetReader(bytes);
        Assert.Equal(v, r.ReadPackedUInt32());
        r.EnsureEnd();
        // Each bound is the largest value of its length. Without this check a wasteful encoding
        // that still reads back correctly would pass.
        int expectedLength = v <= 240 ? 1 : v <= 2287 ? 2 : v <= 67823 ? 3 : v <= 16777215 ? 4 : 5;
        Assert.Equal(expectedLength, bytes.Length);
    }

    [Property]
    public void Every_int_round_trips(int v)
    {
        var r = new NetReader(Write(w => w.WriteInt32(v)));
        Assert.Equal(v, r.ReadInt32());
    }

    [Property]
    public void Valid_strings_round_trip(NonNull<string> s)
    {
        var value = s.Get;
        // A lone surrogate has no UTF-8 form and could not come back unchanged, so such generated
        // strings are passed over.
        if (!IsValidUtf16(value)) return;
        var r = new NetReader(Write(w => w.WriteString(value)));
        Assert.Equal(value, r.ReadString());
        r.EnsureEnd();
    }

    [Property]
    public void Int_arrays_round_trip_with_exactly_their_length(int[] values)
    {
        // FsCheck may supply null. Null is written as four zero bytes, of which the reader takes
        // two, so EnsureEnd would fail on it.
        values ??= [];
        var r = new NetReader(Write(w => w.WriteIntArray(values)));
        Assert.Equal(values, r.ReadIntArray());
        r.EnsureEnd();
    }

    /// <summary>
    /// One value must have only one accepted encoding. For 241, 190, 9 the reader returns 430 and
    /// stops at position 2, and writing 430 must give 241, 190 again; the 9 is not compared.
    /// </summary>
    [Property]
    public void Packed_reads_of_any_bytes_either_succeed_and_re_encode_identically_or_throw_a_decode_error(byte[] bytes)
    {
        bytes ??= [];
        uint v;
        int used;
        try
        {
            var r = new NetReader(bytes);
            v = r.ReadPackedUInt32();
            used = r.Position;
        }
        catch (NetDecodeException)
        {
            return;
        }
        Assert.Equal(bytes.AsSpan(0, used).ToArray(), Write(w => w.WritePackedUInt32(v)));
    }

    private static bool IsValidUtf16(string s)
    {
        try
        {
            // The second argument makes the encoder throw on a lone surrogate. Encoding.UTF8 would
            // replace it silently, and the check would accept every string.
            _ = new UTF8Encoding(false, true).GetByteCount(s);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }
}
