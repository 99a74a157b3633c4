using System.Diagnostics.CodeAnalysis;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Rendering;

/// <summary>One picture made in code: RGBA bytes, rows top to bottom, and the version it was registered with.</summary>
public sealed class GeneratedImage
{
    internal GeneratedImage(string name, int width, int height, byte[] pixels, int version)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Version = version;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>4 bytes (r, g, b, a) per pixel, rows top to bottom. Treat as read-only: register again to change it.</summary>
    public byte[] Pixels { get; }
    /// <summary>Grows every time a picture is registered under this name, so a renderer knows to upload it again.</summary>
    public int Version { get; }
}

/// <summary>
/// Pictures the game draws itself (skin patterns, cosmetic icons), by texture name. Materials
/// and UI images name them like any texture; the program's texture library looks here before
/// content files. Registering a name again replaces its picture and bumps its version.
/// </summary>
public sealed class GeneratedTextures
{
    private readonly Dictionary<string, GeneratedImage> _byName = new(StringComparer.Ordinal);

    /// <summary>The registry of <paramref name="runtime"/>, created on first use.</summary>
    public static GeneratedTextures Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var r = runtime.GetService<GeneratedTextures>();
        if (r == null)
        {
            r = new GeneratedTextures();
            runtime.SetService(r);
        }
        return r;
    }

    /// <summary>Grows on every registration; a renderer that saw this value has seen every picture.</summary>
    public int Version { get; private set; }
    public int Count => _byName.Count;
    public IEnumerable<string> Names => _byName.Keys;

    /// <summary>
    /// Registers (or replaces) the picture <paramref name="name"/>. The pixel array is kept, not
    /// copied. Throws on a bad name, size, or a pixel array that does not hold width × height × 4 bytes.
    /// </summary>
    public GeneratedImage Register(string name, int width, int height, byte[] pixels)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(pixels);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if ((long)width * height * 4 != pixels.Length)
            throw new ArgumentException($"Texture '{name}': {pixels.Length} bytes do not make {width}x{height} RGBA pixels", nameof(pixels));
        var image = new GeneratedImage(name, width, height, pixels, ++Version);
        _byName[name] = image;
        return image;
    }

    public bool TryGet(string name, [MaybeNullWhen(false)] out GeneratedImage image) => _byName.TryGetValue(name, out image);

    public bool Contains(string name) => _byName.ContainsKey(name);
}
