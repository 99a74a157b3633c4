using Raylib_cs;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>Saves the frame being drawn as a PNG; the path is checked before the run starts.</summary>
internal static class Screenshot
{
    /// <summary>Null when <paramref name="path"/> can be written, else why not.</summary>
    public static string? CheckWritable(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"'{path}' is not a valid file name"; }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"'{path}' must end in .png";
        if (Directory.Exists(full)) return $"'{path}' is a folder";
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return $"the folder of '{path}' does not exist";
        string probe = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.probe");
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"'{path}' cannot be written: {e.Message}"; }
    }

    /// <summary>Reads back the frame drawn so far and writes it to <paramref name="path"/> in one step (temporary file, then rename).</summary>
    public static string? Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Export(image, path); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Writes <paramref name="image"/> as a PNG in one step (temporary file, then rename); an error text or null.</summary>
    public static string? Export(Image image, string path)
    {
        string full = Path.GetFullPath(path);
        string temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            if (!Raylib.ExportImage(image, temp)) return $"'{path}' could not be written";
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"'{path}' could not be written: {e.Message}"; }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { }
        }
    }
}
