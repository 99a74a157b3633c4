/*
 * Pins down the bytes NrbfString.Write makes of a string and what TryRead accepts. The layout is a
 * 17-byte header, a kind byte and a four-byte id, the length prefix at offset 22, the UTF-8 text
 * and a closing 0x0B. The offsets 17 and 22 used in the tests follow from that, so a change of
 * layout moves them. A refused stream gives false, an empty text and a problem message, not an
 * exception.
 */
using System.Buffers.Binary;
using System.Text;
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.Tests.Save;

public class NrbfStringTests
{
    [Fact]
    public void Stream_holds_the_exact_bytes_of_the_layout()
    {
        var bytes = NrbfString.Write("{\"a\":1}");

        byte[] expected =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            0x06, 1, 0, 0, 0,
            7, (byte)'{', (byte)'"', (byte)'a', (byte)'"', (byte)':', (byte)'1', (byte)'}',
            0x0B,
        ];
        Assert.Equal(expected, bytes);
    }

    [Theory]
    [InlineData(0, new byte[] { 0x00 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    public void Length_prefix_is_a_7_bit_variable_length_integer_of_the_utf8_byte_count(int length, byte[] prefix)
    {
        // An x takes one byte in UTF-8, so length is also the byte count. Each prefix byte carries
        // seven bits, lowest first, with the top bit set while more follow: 200 is 0x48 + 128,
        // written as 0xC8, 0x01, and the whole stream is 22 + 2 + 200 + 1 = 225 bytes.
        var bytes = NrbfString.Write(new string('x', length));

        Assert.Equal(prefix, bytes.AsSpan(22, prefix.Length).ToArray());
        Assert.Equal(22 + prefix.Length + length + 1, bytes.Length);
        Assert.Equal(0x0B, bytes[^1]);
    }

    [Fact]
    public void Length_counts_utf8_bytes_not_characters()
    {
        var bytes = NrbfString.Write("é€");  // 2 + 3 bytes

        Assert.Equal(5, bytes[22]);
        Assert.Equal("é€", Encoding.UTF8.GetString(bytes, 23, 5));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"SelectedSkinIndex\":3}")]
    [InlineData("ünïcödé ✓ text")]
    public void The_platform_decoder_reads_back_what_the_writer_wrote(string text)
    {
        using var stream = new MemoryStream(NrbfString.Write(text));

        Assert.True(NrbfString.TryRead(stream, out var read, out var problem), problem);
        Assert.Equal(text, read);
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        // What an older in-place writer left behind after a shorter save.
        var longer = NrbfString.Write(new string('L', 300));
        var shorter = NrbfString.Write("short");
        var file = (byte[])longer.Clone();
        // Lays the 29-byte stream over the front of the 325-byte one. The reader has to stop at
        // the first end record, not at the end of the file.
        shorter.CopyTo(file, 0);

        Assert.True(NrbfString.TryRead(new MemoryStream(file), out var read, out _));
        Assert.Equal("short", read);
    }

    [Fact]
    public void A_root_that_is_not_a_string_is_refused_with_its_kind()
    {
        // Header, then a one-element array of Int32 (ArraySinglePrimitive), then the end record.
        var bytes = new List<byte>(NrbfString.Write("x")[..17]);
        bytes.Add(0x0F);                                   // ArraySinglePrimitive
        // Matches the root id in the borrowed header, so the array really is the root and the
        // refusal is due to its kind.
        bytes.AddRange(Int(1));                            // object id
        bytes.AddRange(Int(1));                            // length
        bytes.Add(8);                                      // Int32
        bytes.AddRange(Int(42));
        bytes.Add(0x0B);

        Assert.False(NrbfString.TryRead(new MemoryStream(bytes.ToArray()), out var text, out var problem));
        Assert.Equal("", text);
        Assert.Contains("not a string", problem);
    }

    [Theory]
    [InlineData(new byte[] { 0x00, 0x01 })]                       // cut inside the header
    [InlineData(new byte[] { 0x7B, 0x22, 0x61, 0x22, 0x3A, 0x31, 0x7D })] // JSON, not a stream
    public void A_broken_stream_is_refused(byte[] bytes)
    {
        Assert.False(NrbfString.TryRead(new MemoryStream(bytes), out var text, out var problem));
        Assert.Equal("", text);
        Assert.NotNull(problem);
    }

    [Fact]
    public void A_stream_cut_before_its_end_record_is_refused()
    {
        var bytes = NrbfString.Write("complete text");

        // The first cut takes only the end byte and leaves the text whole; the second also takes
        // the last four characters.
        Assert.False(NrbfString.TryRead(new MemoryStream(bytes[..^1]), out _, out _));
        Assert.False(NrbfString.TryRead(new MemoryStream(bytes[..^5]), out _, out _));
    }

    private static byte[] Int(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }
}
