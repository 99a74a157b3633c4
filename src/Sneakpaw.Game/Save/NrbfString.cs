using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Sneakpaw.Game.Save;

/// <summary>
/// The binary save form: one string object in the [MS-NRBF] format. Written by hand (the format
/// is 23 fixed bytes around the text) and read only with <see cref="NrbfDecoder"/>, which never
/// instantiates types.
/// </summary>
internal static class NrbfString
{
    private const byte SerializedStreamHeader = 0x00;
    private const byte BinaryObjectString = 0x06;
    private const byte MessageEnd = 0x0B;
    private const int RootId = 1;
    private const int HeaderId = -1;
    private const int MajorVersion = 1;
    private const int MinorVersion = 0;
    private const int ObjectId = 1;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The whole stream for <paramref name="text"/>.</summary>
    public static byte[] Write(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int textBytes = Utf8.GetByteCount(text);
        int prefix = LengthPrefixSize(textBytes);
        var bytes = new byte[17 + 1 + 4 + prefix + textBytes + 1];
        var span = bytes.AsSpan();
        span[0] = SerializedStreamHeader;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], RootId);
        BinaryPrimitives.WriteInt32LittleEndian(span[5..], HeaderId);
        BinaryPrimitives.WriteInt32LittleEndian(span[9..], MajorVersion);
        BinaryPrimitives.WriteInt32LittleEndian(span[13..], MinorVersion);
        span[17] = BinaryObjectString;
        BinaryPrimitives.WriteInt32LittleEndian(span[18..], ObjectId);
        int at = 22;
        uint length = (uint)textBytes;
        while (length >= 0x80)
        {
            span[at++] = (byte)(length | 0x80);
            length >>= 7;
        }
        span[at++] = (byte)length;
        at += Utf8.GetBytes(text, span[at..]);
        span[at] = MessageEnd;
        return bytes;
    }

    /// <summary>Bytes of the 7-bit variable-length length prefix: 1 up to 127, 2 up to 16383, and so on.</summary>
    internal static int LengthPrefixSize(int length)
    {
        int n = 1;
        for (uint v = (uint)length; v >= 0x80; v >>= 7) n++;
        return n;
    }

    /// <summary>
    /// The string a stream holds. False, with the reason, when the stream is broken or its root is
    /// not a string. Bytes after the message end record are ignored (older saves may hold them).
    /// </summary>
    public static bool TryRead(Stream stream, out string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(stream);
        text = "";
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(stream, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports hostile or broken input with several exception types; all mean "not a save".
            problem = $"not a readable binary stream ({e.GetType().Name}: {e.Message})";
            return false;
        }
        if (root is PrimitiveTypeRecord<string> s && root.RecordType == SerializationRecordType.BinaryObjectString)
        {
            text = s.Value;
            problem = null;
            return true;
        }
        problem = $"the stream's root is a {root.RecordType} record, not a string";
        return false;
    }
}
