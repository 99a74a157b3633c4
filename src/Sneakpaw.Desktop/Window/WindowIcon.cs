using Raylib_cs;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Desktop.Window;

/// <summary>The cat icon, built into the program, set as the window's icon (where the platform shows one).</summary>
internal static class WindowIcon
{
    public const string ResourceName = "Sneakpaw.icon.png";

    public static void Apply(EngineLog log)
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            log.Warning($"The window icon '{ResourceName}' is missing from the program");
            return;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0)
        {
            log.Warning("The window icon could not be decoded");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8); // the only format GLFW takes
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
