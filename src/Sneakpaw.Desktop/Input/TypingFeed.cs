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

    public void Feed(LayoutPointer pointer)
    {
        bool typing = pointer.IsTyping;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (typing) pointer.Type(c);
        if (!typing) return;
        foreach (var (key, edit) in Keys)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) pointer.PressTextKey(edit);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
            || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert)))
        {
            // The clipboard is outside input like any typing: the field keeps only what it can hold.
            var text = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(text)) pointer.Type(text.AsSpan(0, Math.Min(text.Length, MaxPaste)));
        }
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
