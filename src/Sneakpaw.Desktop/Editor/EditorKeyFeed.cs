using Raylib_cs;
using Sneakpaw.Game.Editor;

namespace Sneakpaw.Desktop.Editor;

/// <summary>
/// The editor's keys from the keyboard, apart from the game's controls: Ctrl+Z undo, Ctrl+Y or
/// Ctrl+Shift+Z redo, Delete or Backspace delete, R turn, Ctrl+D duplicate. Reported every frame;
/// the editor takes them only while it is open (and forgets what came while it was not).
/// </summary>
internal sealed class EditorKeyFeed
{
    public void Feed(Engine.GameRuntime runtime)
    {
        // Backspace and R in a text field are typing, not the level's.
        if (runtime.Typing.IsTyping) return;
        var keys = EditorKeys.Of(runtime);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z)) keys.Report(shift ? EditorKey.Redo : EditorKey.Undo);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Y)) keys.Report(EditorKey.Redo);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.D)) keys.Report(EditorKey.Duplicate);
        if (Raylib.IsKeyPressed(KeyboardKey.Delete) || Raylib.IsKeyPressed(KeyboardKey.Backspace)) keys.Report(EditorKey.Delete);
        if (!ctrl && Raylib.IsKeyPressed(KeyboardKey.R)) keys.Report(EditorKey.Rotate);
    }
}
