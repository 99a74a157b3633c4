using Raylib_cs;
using Sneakpaw.Desktop.Input;

namespace Sneakpaw.Desktop.Tests;

/// <summary>Which keys a text field takes while it edits: what types and edits is its own; what leaves it never is.</summary>
public sealed class TypingKeysTests
{
    [Theory]
    [InlineData(KeyboardKey.W, true)]            // steering letters type
    [InlineData(KeyboardKey.P, true)]            // so does the pause key
    [InlineData(KeyboardKey.Space, true)]
    [InlineData(KeyboardKey.Slash, true)]
    [InlineData(KeyboardKey.Escape, true)]       // cancels the field, not the card
    [InlineData(KeyboardKey.Enter, true)]        // submits the field
    [InlineData(KeyboardKey.Backspace, true)]
    [InlineData(KeyboardKey.Left, true)]
    [InlineData(KeyboardKey.End, true)]
    [InlineData(KeyboardKey.Kp5, true)]
    [InlineData(KeyboardKey.Tab, false)]         // moves the focus on: a field is never a trap
    [InlineData(KeyboardKey.Up, false)]
    [InlineData(KeyboardKey.Down, false)]
    [InlineData(KeyboardKey.F11, false)]
    public void A_field_takes_the_keys_that_type_and_edit_and_leaves_the_ones_that_move_on(KeyboardKey key, bool typing)
        => Assert.Equal(typing, TypingFeed.IsTypingKey((int)key));
}
