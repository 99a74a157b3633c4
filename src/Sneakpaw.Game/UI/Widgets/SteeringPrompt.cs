using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Onboarding;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// The steering hint's words and place: it names what the player last played with (a drag for
/// the mouse or a finger, the keys, the stick) and sits in the half of the screen the cat is not
/// in, so it never covers the cat it is about.
/// </summary>
public sealed class SteeringPrompt : Behaviour
{
    public const string Text_Pointer = "HOLD & DRAG TO SNEAK";
    public const string Text_Keyboard = "WASD OR ARROWS TO SNEAK";
    public const string Text_Gamepad = "LEFT STICK TO SNEAK";
    /// <summary>Where the hint sits (fractions of the screen height) when the cat is up the screen, and when it is down.</summary>
    public const float LowAnchorY = 0.26f, HighAnchorY = 0.62f;

    public RectTransform? _hint;
    /// <summary>The words (and their shadow).</summary>
    public List<Text> _captions = new();
    /// <summary>The hand and its track: shown only for a drag.</summary>
    public List<GameObject> _gesture = new();

    private InputDevice _shownFor = (InputDevice)255;

    /// <summary>The device the words are for now.</summary>
    public InputDevice ShownFor => _shownFor;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var device = Runtime.Controls.LastDevice;
        if (device != _shownFor)
        {
            _shownFor = device;
            string text = TextFor(device);
            for (int i = 0; i < _captions.Count; i++) _captions[i].Value = text;
            bool drag = device == InputDevice.Pointer;
            for (int i = 0; i < _gesture.Count; i++) if (_gesture[i].ActiveSelf != drag) _gesture[i].SetActive(drag);
        }
        Place();
    }

    public static string TextFor(InputDevice device) => device switch
    {
        InputDevice.Keyboard => Text_Keyboard,
        InputDevice.Gamepad => Text_Gamepad,
        _ => Text_Pointer,
    };

    // Up the screen when the cat is in its lower half (where levels start), down otherwise.
    private void Place()
    {
        if (_hint == null) return;
        float y = LowAnchorY;
        var camera = RenderRegistry.Of(Runtime).MainCamera;
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        if (Runtime.Singletons.Get<Cat>() is { } cat && camera != null
            && OnboardingHint.Project(camera, cat.Transform.Position, screen, out var at) && at.Y < screen.Y * 0.5f)
            y = HighAnchorY;
        var anchor = new Vector2(0.5f, y);
        if (_hint.AnchorMin != anchor) _hint.SetAnchors(anchor, anchor);
    }
}
