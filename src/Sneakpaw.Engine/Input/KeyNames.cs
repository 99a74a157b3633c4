/*
 * Turns key codes and pad button numbers into the words a player reads, with a numbered fallback
 * for unlisted values, so a refusal in ControlBindings can name even a key it won't bind.
 */
namespace Sneakpaw.Engine.Input;

/// <summary>Short names of keys (GLFW codes) and pad buttons for prompts and the Controls card.</summary>
public static class KeyNames
{
    /// <summary>
    /// Indexed by pad button number, so the order must match the Pad constants in ControlBindings:
    /// PadB = 6 gives "B". Entry 0 stands for None.
    /// </summary>
    private static readonly string[] PadNames =
    [
        "—", "D-pad up", "D-pad right", "D-pad down", "D-pad left", "Y", "B", "A", "X",
        "LB", "LT", "RB", "RT", "Back", "Guide", "Start", "Left stick", "Right stick",
    ];

    public static string Of(int key)
    {
        if (key == ControlBindings.None) return "—";
        bool shift = (key & ControlBindings.ShiftFlag) != 0;
        // Plain matches bare codes only, so the flag is cleared first: 4354 (0x1000 + 258) becomes
        // 258, giving "Shift+Tab".
        string name = Plain(key & ~ControlBindings.ShiftFlag);
        return shift ? "Shift+" + name : name;
    }

    /// <summary>
    /// As uint a negative number turns huge, so one comparison guards both ends.
    /// </summary>
    public static string OfPad(int button) => (uint)button < (uint)PadNames.Length ? PadNames[button] : $"Button {button}";

    /// <summary>
    /// Letters, digits and some punctuation have codes equal to their characters, hence the cast; F
    /// keys and keypad digits subtract a base: 290 gives "F1", 320 "Num 0".
    /// </summary>
    private static string Plain(int code) => code switch
    {
        32 => "Space",
        39 => "'",
        >= 44 and <= 57 => ((char)code).ToString(),
        59 => ";",
        61 => "=",
        >= 65 and <= 90 => ((char)code).ToString(),
        91 => "[",
        92 => "\\",
        93 => "]",
        96 => "`",
        256 => "Esc",
        257 => "Enter",
        258 => "Tab",
        259 => "Backspace",
        260 => "Insert",
        261 => "Delete",
        262 => "Right",
        263 => "Left",
        264 => "Down",
        265 => "Up",
        266 => "Page Up",
        267 => "Page Down",
        268 => "Home",
        269 => "End",
        280 => "Caps Lock",
        >= 290 and <= 314 => "F" + (code - 289),
        >= 320 and <= 329 => "Num " + (code - 320),
        330 => "Num .",
        331 => "Num /",
        332 => "Num *",
        333 => "Num -",
        334 => "Num +",
        335 => "Num Enter",
        _ => $"Key {code}",
    };
}
