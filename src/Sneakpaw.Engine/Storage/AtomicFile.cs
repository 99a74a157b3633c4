using System.Text;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Replaces files whole, through <see cref="AtomicFileWriter"/>: temporary file, flush, rename,
/// folder sync. A crash leaves the old file or the new one, never a torn one.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => new AtomicFileWriter(path).Write(bytes);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));
}
