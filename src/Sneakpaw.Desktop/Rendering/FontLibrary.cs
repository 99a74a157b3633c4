using Raylib_cs;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// The UI fonts: the bundled Inter regular and bold faces from the content's fonts folder, the
/// same on every platform, loaded large, mipmapped and filtered so scaled-down text stays crisp.
/// Raylib's built-in font stands in (with one warning) only when the files are missing or broken.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int LoadSize = 72;
    public const string RegularFile = "Inter-Regular.otf";
    public const string BoldFile = "Inter-Bold.otf";
    private readonly bool _ownRegular, _ownBold;

    public FontLibrary(string? contentFolder, EngineLog log)
    {
        string? folder = contentFolder == null ? null : Path.Combine(contentFolder, "fonts");
        (Regular, _ownRegular) = Load(folder, RegularFile, log);
        (Bold, _ownBold) = Load(folder, BoldFile, log);
        if (!_ownBold && _ownRegular) Bold = Regular;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool UsesBundledFont => _ownRegular;

    public Font Get(FontWeight weight) => weight == FontWeight.Bold ? Bold : Regular;

    /// <summary>
    /// What the texts of the four languages need: Latin-1 (German, French and Spanish letters,
    /// ¡ ¿ « » °) and the few typographic marks beyond it.
    /// </summary>
    internal static int[] Codepoints()
    {
        int[] extra = [0x0152, 0x0153, 0x0178, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2026, 0x20AC, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193];
        var points = new int[224 + extra.Length];
        for (int i = 0; i < 224; i++) points[i] = 32 + i;
        extra.CopyTo(points, 224);
        return points;
    }

    private static (Font, bool) Load(string? folder, string file, EngineLog log)
    {
        string? path = folder == null ? null : Path.Combine(folder, file);
        if (path != null && File.Exists(path))
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
            log.Warning($"Font '{path}' could not be loaded; using the built-in font");
        }
        else log.Warning($"Font '{path ?? file}' is missing from the content; using the built-in font");
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (_ownRegular) Raylib.UnloadFont(Regular);
        if (_ownBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
