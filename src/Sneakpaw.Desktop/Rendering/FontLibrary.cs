using System.Diagnostics;
using Raylib_cs;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// The UI fonts: a sans-serif regular and bold face found through fontconfig (else the system's
/// own on Windows and macOS), loaded large and filtered so scaled-down text stays crisp; Raylib's
/// built-in font when none is found.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const int LoadSize = 72;
    private readonly bool _ownRegular, _ownBold;

    public FontLibrary(EngineLog log)
    {
        (Regular, _ownRegular) = Load(Find("sans-serif") ?? PlatformFont(bold: false), log);
        (Bold, _ownBold) = Load(Find("sans-serif:bold") ?? PlatformFont(bold: true), log);
        if (!_ownBold && _ownRegular) Bold = Regular;
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public bool UsesSystemFont => _ownRegular;

    public Font Get(FontWeight weight) => weight == FontWeight.Bold ? Bold : Regular;

    /// <summary>Asks fontconfig for the file of <paramref name="pattern"/>; null when it is not installed or finds nothing.</summary>
    internal static string? Find(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            bool usable = p.ExitCode == 0 && file.Length > 0 && File.Exists(file)
                && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            return usable ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Where fontconfig is not installed (Windows, most Macs): the sans-serif face every such system has.</summary>
    internal static string? PlatformFont(bool bold)
    {
        string[] candidates;
        if (OperatingSystem.IsWindows())
        {
            var fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            candidates = [Path.Combine(fonts, bold ? "segoeuib.ttf" : "segoeui.ttf"), Path.Combine(fonts, bold ? "arialbd.ttf" : "arial.ttf")];
        }
        else if (OperatingSystem.IsMacOS())
            candidates = bold
                ? ["/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/Library/Fonts/Arial Bold.ttf"]
                : ["/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"];
        else return null;
        foreach (var c in candidates) if (File.Exists(c)) return c;
        return null;
    }

    private static (Font, bool) Load(string? path, EngineLog log)
    {
        if (path != null)
        {
            // Latin-1 covers the game's texts; the rest falls back to '?'.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
            log.Warning($"Font '{path}' could not be loaded; using the built-in font");
        }
        else log.Warning("No sans-serif font found through fontconfig; using the built-in font");
        return (Raylib.GetFontDefault(), false);
    }

    public void Dispose()
    {
        if (_ownRegular) Raylib.UnloadFont(Regular);
        if (_ownBold && Bold.Texture.Id != Regular.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
