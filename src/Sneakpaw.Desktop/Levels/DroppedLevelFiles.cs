using Sneakpaw.Game.PlayerLevels;

namespace Sneakpaw.Desktop.Levels;

/// <summary>Files dropped on the window: level files go to My levels' import, anything else is logged and left.</summary>
internal static class DroppedLevelFiles
{
    public static void Take(Engine.GameRuntime runtime)
    {
        var drops = LevelFileDrops.Of(runtime);
        foreach (var path in Raylib_cs.Raylib.GetDroppedFiles())
        {
            if (!path.EndsWith(LevelBundle.Extension, StringComparison.OrdinalIgnoreCase))
                runtime.Log.Info($"A dropped file was left alone: {Path.GetFileName(path)} is not a level file ({LevelBundle.Extension})");
            else if (!drops.Add(path))
                runtime.Log.Info($"A dropped level file was left alone: {LevelFileDrops.MaxWaiting} are waiting to be imported already");
        }
    }
}
