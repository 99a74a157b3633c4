using Raylib_cs;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// The keyboard as typing, while a text field edits: the window's characters, the editing keys
/// (held ones repeat), Enter to submit, Esc to cancel and Ctrl+V (Cmd+V) to paste the clipboard.
/// The window's character queue is emptied every frame, so what was typed in play (WASD) never
/// lands in a field that gets the focus later.
/// </summary>
internal sealed class TypingFeed
{
    /// <summary>A paste longer than this is not taken whole (a field holds less anyway).</summary>
    public const int MaxPaste = 4096;

    private static readonly (KeyboardKey Key, TextEditKey Edit)[] Keys =
    [
        (KeyboardKey.Backspace, TextEditKey.Backspace), (KeyboardKey.Delete, TextEditKey.Delete),
        (KeyboardKey.Left, TextEditKey.Left), (KeyboardKey.Right, TextEditKey.Right),
        (KeyboardKey.Home, TextEditKey.Home), (KeyboardKey.End, TextEditKey.End),
        (KeyboardKey.Enter, TextEditKey.Submit), (KeyboardKey.KpEnter, TextEditKey.Submit),
        (KeyboardKey.Escape, TextEditKey.Cancel),
    ];

    /// <summary>Takes this frame's typing; <paramref name="keys"/> has read the window's key queue (a key pressed and let go within one poll is only there).</summary>
    public void Feed(LayoutPointer pointer, ControlFeed keys)
    {
        bool typing = pointer.IsTyping;
        if (!typing)
        {
            while (Raylib.GetCharPressed() != 0) { }
            return;
        }
        // The window gives keys and characters in two queues, their order between them lost: keys
        // go first, as a caret moved and then typed at is the likelier of the two in one frame.
        foreach (var (key, edit) in Keys)
        {
            // Two quick Backspaces inside one frame are two; a held one repeats at the system's rate.
            int presses = Math.Max(keys.QueuedCount(key), Raylib.IsKeyPressed(key) ? 1 : 0) + (Raylib.IsKeyPressedRepeat(key) ? 1 : 0);
            for (int i = 0; i < presses; i++) pointer.PressTextKey(edit);
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool v = Raylib.IsKeyPressed(KeyboardKey.V) || keys.QueuedCount(KeyboardKey.V) > 0, insert = Raylib.IsKeyPressed(KeyboardKey.Insert) || keys.QueuedCount(KeyboardKey.Insert) > 0;
        if ((ctrl && v) || (shift && insert))
        {
            // The clipboard is outside input like any typing: the field keeps only what it can hold.
            var text = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(text)) pointer.Type(text.AsSpan(0, Math.Min(text.Length, MaxPaste)));
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) pointer.Type(c);
    }

    /// <summary>
    /// Whether <paramref name="key"/> (a GLFW code) belongs to the field while one edits: what types
    /// a character, the editing keys, Enter and Esc. Tab, the up and down arrows and function keys
    /// stay game controls, so the focus can always leave the field.
    /// </summary>
    public static bool IsTypingKey(int key) => key switch
    {
        >= 32 and <= 126 => true,                                 // space, digits, letters, punctuation
        >= 256 and <= 257 => true,                                // Escape, Enter
        >= 259 and <= 263 => true,                                // Backspace, Insert, Delete, Right, Left
        >= 268 and <= 269 => true,                                // Home, End
        >= 320 and <= 336 => true,                                // the keypad
        _ => false,
    };
}
