using Raylib_cs;
using GeneratedImage = Sneakpaw.Engine.Rendering.GeneratedImage;
using GeneratedTextures = Sneakpaw.Engine.Rendering.GeneratedTextures;
using Sneakpaw.Engine.Storage;
using Image = Raylib_cs.Image;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Textures by name: one of the built-in procedural ones ("white", "checker", "blob",
/// "soft_circle", "arrow", "panel", "ring"), else a picture the game registered in
/// <see cref="GeneratedTextures"/> (uploaded on first use and again when its version grows), else
/// content/textures/NAME.png. An unknown name is logged once and drawn plain white.
/// </summary>
internal sealed class TextureLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byName = new(StringComparer.Ordinal);
    // Names uploaded from the generated registry, with the version uploaded.
    private readonly Dictionary<string, int> _generatedVersion = new(StringComparer.Ordinal);
    private readonly HashSet<string> _builtIn = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private readonly string? _contentFolder;
    private readonly EngineLog _log;
    private readonly GeneratedTextures? _generated;
    private int _syncedVersion;

    public TextureLibrary(string? contentFolder, EngineLog log, GeneratedTextures? generated = null)
    {
        _contentFolder = contentFolder;
        _log = log;
        _generated = generated;
        White = Add("white", Raylib.GenImageColor(4, 4, Color.White), TextureFilter.Point);
        Add("checker", Checker(), TextureFilter.Bilinear);
        Blob = Add("blob", Radial(64, 1.0f, 2.2f), TextureFilter.Bilinear);
        SoftCircle = Add("soft_circle", Radial(64, 0.55f, 1.6f), TextureFilter.Bilinear);
        Add("arrow", Arrow(), TextureFilter.Bilinear);
        Add("panel", Panel(), TextureFilter.Bilinear);
        Add("ring", DashedRing(128, 8), TextureFilter.Bilinear);
        _builtIn.UnionWith(_byName.Keys);
    }

    public Texture2D White { get; }
    public Texture2D Blob { get; }
    public Texture2D SoftCircle { get; }

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_generated != null && _generated.Version != _syncedVersion) ForgetChangedPictures(_generated);
        if (_byName.TryGetValue(name, out var t)) return t;
        return Load(name);
    }

    /// <summary>Drops uploads (and plain stand-ins) of generated names registered since the last look; they load again on use.</summary>
    private void ForgetChangedPictures(GeneratedTextures generated)
    {
        _syncedVersion = generated.Version;
        _stale.Clear();
        foreach (var name in generated.Names)
        {
            if (_builtIn.Contains(name) || !generated.TryGet(name, out var image)) continue;
            if (_generatedVersion.TryGetValue(name, out int seen) && seen == image.Version) continue;
            _stale.Add(name);
        }
        foreach (var name in _stale)
        {
            if (_generatedVersion.Remove(name) && _byName.TryGetValue(name, out var old)) Raylib.UnloadTexture(old);
            _byName.Remove(name);
        }
    }

    // rlgl's texture parameter for the level-of-detail bias, in hundredths of a level.
    private const int MipmapBiasRatio = 0x4000;

    private unsafe Texture2D Upload(GeneratedImage image)
    {
        Texture2D tex;
        fixed (byte* p = image.Pixels)
        {
            var raw = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var copy = Raylib.ImageCopy(raw);
            tex = UploadWithMipmaps(ref copy);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        // Pictures are drawn larger than they are shown, so most sit between two mipmap levels;
        // half a level towards the larger keeps them as sharp as their size on screen.
        Rlgl.TextureParameters(tex.Id, MipmapBiasRatio, -50);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _generatedVersion[image.Name] = image.Version;
        return tex;
    }

    private Texture2D Load(string name)
    {
        if (_generated != null && _generated.TryGet(name, out var picture))
        {
            var uploaded = Upload(picture);
            _byName[name] = uploaded;
            return uploaded;
        }
        Texture2D tex = White;
        string? path = _contentFolder == null ? null : Path.Combine(_contentFolder, "textures", name + ".png");
        if (path != null && File.Exists(path) && name.IndexOfAny(['/', '\\']) < 0)
        {
            // Read here, within the content cap, so a FIFO or device under the name is never opened.
            byte[]? bytes = null;
            try { bytes = Sneakpaw.Engine.Storage.DataFile.ReadBounded(path, Sneakpaw.Engine.Storage.DataFile.MaxContentFileBytes, followLinks: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"Texture '{path}' could not be read ({e.Message})"); }
            var image = bytes is { Length: > 0 } ? Raylib.LoadImageFromMemory(".png", bytes) : default;
            if (Raylib.IsImageValid(image))
            {
                tex = UploadWithMipmaps(ref image);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            }
            else
            {
                _log.Warning($"Texture '{path}' could not be read; drawing it plain");
                Raylib.UnloadImage(image);
            }
        }
        else _log.Warning($"Texture '{name}' is unknown; drawing it plain");
        _byName[name] = tex;
        return tex;
    }

    /// <summary>
    /// Uploads <paramref name="image"/> with its mipmap chain made on the CPU, then frees it. Software
    /// GL's own mipmap generation took over 100 ms on a picture's first use, a visible hitch in play.
    /// </summary>
    private static Texture2D UploadWithMipmaps(ref Image image)
    {
        Raylib.ImageMipmaps(ref image);
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    private Texture2D Add(string name, Image image, TextureFilter filter)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(tex, filter);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        _byName[name] = tex;
        return tex;
    }

    private static Image Checker()
    {
        var img = Raylib.GenImageColor(64, 64, Color.White);
        var dark = new Color(225, 225, 225, 255);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (((x / 32) + (y / 32)) % 2 == 1) Raylib.ImageDrawPixel(ref img, x, y, dark);
        return img;
    }

    /// <summary>A white disc whose alpha falls off from the centre (power <paramref name="falloff"/>).</summary>
    private static Image Radial(int size, float solid, float falloff)
    {
        var img = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = d >= 1f ? 0f : MathF.Pow(1f - d, falloff) * solid + (1f - solid) * (1f - d);
                Raylib.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(Math.Clamp(a, 0f, 1f) * 255f)));
            }
        return img;
    }

    /// <summary>A chunky arrow pointing up the texture (towards +v).</summary>
    private static Image Arrow()
    {
        const int s = 64;
        var img = Raylib.GenImageColor(s, s, new Color(255, 255, 255, 0));
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float u = (x + 0.5f) / s - 0.5f, v = 1f - (y + 0.5f) / s; // v up
                bool head = v > 0.5f && MathF.Abs(u) < (1f - v) * 0.9f;
                bool shaft = v <= 0.52f && v > 0.08f && MathF.Abs(u) < 0.15f;
                if (head || shaft) Raylib.ImageDrawPixel(ref img, x, y, Color.White);
            }
        return img;
    }

    /// <summary>A soft-edged white ring of <paramref name="dashes"/> dashes (the food glow turns it).</summary>
    private static Image DashedRing(int size, int dashes)
    {
        var img = Raylib.GenImageColor(size, size, new Color(255, 255, 255, 0));
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float band = 1f - MathF.Abs(r - 0.82f) / 0.1f;
                // Dashes fill two thirds of each sector, with soft ends.
                float sector = (MathF.Atan2(dy, dx) / (2f * MathF.PI) + 1f) * dashes % 1f;
                float dash = Math.Clamp((0.66f - sector) * 12f, 0f, 1f) * Math.Clamp(sector * 12f, 0f, 1f);
                float a = Math.Clamp(band * 2f, 0f, 1f) * dash;
                if (a > 0f) Raylib.ImageDrawPixel(ref img, x, y, new Color(255, 255, 255, (int)(a * 255f)));
            }
        return img;
    }

    /// <summary>A rounded white square for 9-slice panels (16 px corners on 64 px).</summary>
    private static Image Panel()
    {
        var img = Raylib.GenImageColor(64, 64, new Color(255, 255, 255, 0));
        Raylib.ImageDrawRectangle(ref img, 16, 0, 32, 64, Color.White);
        Raylib.ImageDrawRectangle(ref img, 0, 16, 64, 32, Color.White);
        Raylib.ImageDrawCircle(ref img, 16, 16, 16, Color.White);
        Raylib.ImageDrawCircle(ref img, 47, 16, 16, Color.White);
        Raylib.ImageDrawCircle(ref img, 16, 47, 16, Color.White);
        Raylib.ImageDrawCircle(ref img, 47, 47, 16, Color.White);
        return img;
    }

    public void Dispose()
    {
        var seen = new HashSet<uint>();
        foreach (var t in _byName.Values) if (seen.Add(t.Id)) Raylib.UnloadTexture(t);
        _byName.Clear();
    }
}
