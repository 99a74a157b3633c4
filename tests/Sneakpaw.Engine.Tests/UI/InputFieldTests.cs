/*
 * Drives an InputField the way a player would and checks its value, caret and focus. Scene builds
 * a field and a second button on a UIRig, and each test then gives the field focus by Tab, by a
 * direct call or by a tap. Type and Key put input into the runtime's typing queue, and the frame
 * that follows hands it to the field being edited. Focus likewise needs a frame before typing can
 * go in, so the order is focus, frame, input, frame.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

/// <summary>The text field as the keyboard and the pointer drive it, through the runtime's typing and the event system's focus.</summary>
public class InputFieldTests
{
    // The field covers canvas units 100..700 x 800..900: pixels 50..350 x 400..450 on the 540x960 screen.
    private static (UIRig Rig, InputField Field, Button Other) Scene(int limit = 256)
    {
        var rig = new UIRig();
        var well = rig.Box(rig.Canvas, "field", 100, 800, 600, 100);
        var text = UIElements.CreateElement(well.Transform, "Text").Stretch().GameObject.AddComponent<Text>();
        var field = well.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.CharacterLimit = limit;
        // Covers pixels 50..200 x 100..150, clear of the field, so it serves both as the place to
        // press elsewhere and as the next stop for Tab.
        var other = rig.Box(rig.Canvas, "other", 100, 200, 300, 100).GameObject.AddComponent<Button>();
        rig.Frame();
        return (rig, field, other);
    }

    private static void Type(UIRig rig, string text)
    {
        rig.Runtime.Typing.Type(text);
        rig.Frame();
    }

    private static void Key(UIRig rig, params TextEditKey[] keys)
    {
        // The keys are all queued before the one frame, so a whole sequence is worked off
        // together.
        foreach (var k in keys) rig.Runtime.Typing.Press(k);
        rig.Frame();
    }

    [Fact]
    public void Focus_by_tab_starts_the_editing_and_typing_goes_in_at_the_caret()
    {
        var (rig, field, _) = Scene();
        // A variable taken from a tuple cannot be declared with using, so this second name is what
        // disposes the rig.
        using var _r = rig;
        Type(rig, "lost");                 // nothing edits yet: typing goes nowhere
        Assert.Equal("", field.Value);
        rig.Events.MoveFocus(1);
        rig.Frame();
        Assert.True(field.IsEditing);
        Assert.Same(field, rig.Runtime.Typing.Editor);
        Type(rig, "lvl.txt");
        // Four steps left take the caret from 7 to 3, just before the dot; the two characters
        // typed there move it on to 5.
        Key(rig, TextEditKey.Left, TextEditKey.Left, TextEditKey.Left, TextEditKey.Left);
        Type(rig, "-1");
        Assert.Equal("lvl-1.txt", field.Value);
        Assert.Equal(5, field.CaretPosition);
        Assert.Equal(5, field.TextComponent!.Caret);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the keys, and the expected value and caret.
    /// At either end a key with nothing to act on changes nothing: Home, Left, Right ends at 1 and
    /// not at 0, because the Left at the start is not remembered.
    /// </summary>
    public static TheoryData<string, TextEditKey[], string, int> Edits() => new()
    {
        // start "abcdef", caret at its end
        { "backspace", [TextEditKey.Backspace], "abcde", 5 },
        { "home then delete", [TextEditKey.Home, TextEditKey.Delete], "bcdef", 0 },
        { "delete at the end", [TextEditKey.Delete], "abcdef", 6 },
        { "backspace at the start", [TextEditKey.Home, TextEditKey.Backspace], "abcdef", 0 },
        { "left past the start", [TextEditKey.Home, TextEditKey.Left, TextEditKey.Right], "abcdef", 1 },
        { "end after home", [TextEditKey.Home, TextEditKey.End, TextEditKey.Backspace], "abcde", 5 },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_editing_keys_move_the_caret_and_edit_around_it(string what, TextEditKey[] keys, string value, int caret)
    {
        var (rig, field, _) = Scene();
        using var _r = rig;
        rig.Events.Focus(field.GameObject);
        rig.Frame();
        Type(rig, "abcdef");
        Key(rig, keys);
        Assert.True((value, caret) == (field.Value, field.CaretPosition), $"{what}: '{field.Value}' caret {field.CaretPosition}");
    }

    [Fact]
    public void Keys_and_characters_of_one_frame_are_taken_in_the_order_they_came()
    {
        var (rig, field, _) = Scene();
        using var _r = rig;
        rig.Events.Focus(field.GameObject);
        rig.Frame();
        var typing = rig.Runtime.Typing;
        typing.Type("abc");
        typing.Press(TextEditKey.Home);
        typing.Type("x");
        typing.Press(TextEditKey.End);
        typing.Type("y");
        typing.Press(TextEditKey.Backspace);
        typing.Type("z");
        rig.Frame();
        // In order: abc, xabc, xabcy, back to xabc, then xabcz. Taking all characters first and
        // the keys after them would give abcxy.
        Assert.Equal("xabcz", field.Value);
    }

    [Fact]
    public void The_limit_holds_and_control_characters_never_get_in()
    {
        var (rig, field, _) = Scene(limit: 8);
        using var _r = rig;
        rig.Events.Focus(field.GameObject);
        rig.Frame();
        // The newline, tab and NUL are dropped without using up the limit, so eight visible
        // characters get in and the rest is cut.
        Type(rig, "ab\ncd\tef\u0000gh-and-more");
        Assert.Equal("abcdefgh", field.Value);
        // Setting the value from code goes through the same filter as typing.
        field.Value = "x\u001b\ry";
        Assert.Equal("xy", field.Value);
    }

    [Fact]
    public void Enter_submits_esc_puts_the_text_back_and_lets_go()
    {
        var (rig, field, _) = Scene();
        using var _r = rig;
        var submitted = new List<string>();
        field.Submitted += submitted.Add;
        // Set before the focus, so this is the text that editing starts from and that Cancel
        // returns to.
        field.Value = "kept";
        rig.Events.Focus(field.GameObject);
        rig.Frame();
        Type(rig, "/more");
        Key(rig, TextEditKey.Submit);
        Assert.Equal(["kept/more"], submitted);
        // Submitting does not end the editing, nor does it move the point of return: the Cancel
        // below gives kept and not kept/more.
        Assert.True(field.IsEditing);

        Type(rig, "-typo");
        Key(rig, TextEditKey.Cancel);
        Assert.Equal("kept", field.Value);
        Assert.False(field.IsEditing);
        Assert.Null(rig.Events.Focused);
        Assert.False(rig.Runtime.Typing.IsTyping);
        // A caret of -1 on the text component means that no caret is shown.
        Assert.Equal(-1, field.TextComponent!.Caret);
    }

    [Fact]
    public void A_tap_on_the_field_edits_it_and_a_press_elsewhere_or_tab_away_ends_the_editing()
    {
        var (rig, field, _) = Scene();
        using var _r = rig;
        rig.Down(200, 425);
        rig.Up();
        rig.Frame();
        Assert.True(field.IsEditing);
        Type(rig, "a");

        rig.Down(100, 125);                 // the other button
        rig.Up();
        Assert.False(field.IsEditing);
        Assert.False(rig.Runtime.Typing.IsTyping);
        // With the editing ended the character has no taker; it must not wait in the queue and
        // turn up when the field is focused again below.
        Type(rig, "b");
        Assert.Equal("a", field.Value);

        rig.Events.Focus(field.GameObject);
        rig.Frame();
        Assert.True(field.IsEditing);
        rig.Events.MoveFocus(1);            // Tab on to the button
        rig.Frame();
        Assert.False(field.IsEditing);
        Assert.Equal("a", field.Value);
    }

    [Fact]
    public void A_field_switched_off_while_editing_stops_taking_the_keyboard()
    {
        var (rig, field, _) = Scene();
        using var _r = rig;
        rig.Events.Focus(field.GameObject);
        rig.Frame();
        Assert.True(rig.Runtime.Typing.IsTyping);
        // No focus change is asked for here: switching the object off must by itself release the
        // keyboard by the next frame.
        field.GameObject.SetActive(false);
        rig.Frame();
        Assert.False(rig.Runtime.Typing.IsTyping);
    }

    [Fact]
    public void A_pasted_pair_of_surrogates_is_one_character_to_the_caret()
    {
        var (rig, field, _) = Scene();
        using var _r = rig;
        rig.Events.Focus(field.GameObject);
        rig.Frame();
        // The code point lies above 0xFFFF, so it takes two chars in the string. Left passes the
        // x, and one Backspace must then remove both halves, or a lone surrogate would stay in
        // front of the x.
        rig.Runtime.Typing.Type(0x1F431);   // a cat face, from the window's character queue
        rig.Frame();
        Type(rig, "x");
        Key(rig, TextEditKey.Left, TextEditKey.Backspace);
        Assert.Equal("x", field.Value);
    }
}
