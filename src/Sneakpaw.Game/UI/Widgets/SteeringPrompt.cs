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
    /// <summary>Where the hint sits before it knows where the cat is (a fraction of the screen height).</summary>
    public const float LowAnchorY = 0.26f;
    /// <summary>How far above (or, with no room, below) the cat the hint's middle goes, in screen heights.</summary>
    public const float CatClearance = 0.2f;

    public RectTransform? _hint;
    /// <summary>The words (and their shadow).</summary>
    public List<Text> _captions = new();
    /// <summary>The hand and its track: shown only for a drag.</summary>
    public List<GameObject> _gesture = new();

    /// <summary>The keyboard hint for keys the player bound: "{0}" is the four keys, up, left, down, right.</summary>
    public const string Text_KeyboardBound = "{0} TO SNEAK";

    private InputDevice _shownFor = (InputDevice)255;
    private int _bindingsVersion = -1;
    private ControlBindings _bindings = null!;

    protected override void Awake() => _bindings = ControlBindings.Of(Runtime);

    /// <summary>The device the words are for now.</summary>
    public InputDevice ShownFor => _shownFor;

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var device = Runtime.Controls.LastDevice;
        if (device != _shownFor || (device == InputDevice.Keyboard && _bindingsVersion != _bindings.Version))
        {
            _shownFor = device;
            _bindingsVersion = _bindings.Version;
            string text = device == InputDevice.Keyboard ? KeyboardText(_bindings) : TextFor(device);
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

    /// <summary>The keyboard hint naming the keys that steer now.</summary>
    public static string KeyboardText(ControlBindings bindings)
    {
        if (bindings.IsDefault) return Text_Keyboard;
        string keys = KeyNames.Of(bindings.FirstKey(ControlButton.Up)) + " " + KeyNames.Of(bindings.FirstKey(ControlButton.Left)) + " "
            + KeyNames.Of(bindings.FirstKey(ControlButton.Down)) + " " + KeyNames.Of(bindings.FirstKey(ControlButton.Right));
        return Text_KeyboardBound.Replace("{0}", keys, StringComparison.Ordinal);
    }

    /// <summary>The lowest and highest the hint's middle goes, in screen heights.</summary>
    public const float LowestY = 0.15f, HighestY = 0.7f;
    private const float StepY = 0.01f;

    // Just above the cat (levels start it low, their exits and hint cards lie high), else just below
    // it; where that would hide what the level is about (the button it teaches, a guard, the exit, a
    // card), the nearest height that hides the least of it.
    private void Place()
    {
        if (_hint == null) return;
        float y = LowAnchorY;
        var camera = RenderRegistry.Of(Runtime).MainCamera;
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        if (Runtime.Singletons.Get<Cat>() is { } cat && camera != null && screen.Y > 0f
            && OnboardingHint.Project(camera, cat.Transform.Position, screen, out var at))
        {
            float f = at.Y / screen.Y;
            y = f + CatClearance <= HighestY ? f + CatClearance : MathF.Max(LowestY, f - CatClearance);
            // Whole hundredths, so a cat that sways does not move the hint every frame.
            y = MathF.Round(y * 100f) / 100f;
            if (cat.Scene != null) y = KeepClear(y, cat.Scene, camera, screen);
        }
        var anchor = new Vector2(0.5f, y);
        if (_hint.AnchorMin != anchor) _hint.SetAnchors(anchor, anchor);
    }

    private HintKeepOff? _keepOff;

    private float KeepClear(float preferred, Engine.Scenes.Scene scene, Camera camera, Vector2 screen)
    {
        var keepOff = (_keepOff ??= HintKeepOff.Of(Runtime)).Gather(Runtime, scene, camera, screen, null, null, lessons: true);
        float unit = screen.Y / Engine.Core.ScreenInfo.LayoutHeight;
        // The hint's drawn rectangle where it stands now, moved to each height tried.
        var now = HintKeepOff.FingerRect(_hint!);
        float from = _hint!.AnchorMin.Y;
        float best = preferred, bestCost = Cost(preferred, now, from, screen.Y, keepOff, unit);
        if (bestCost <= 0f) return preferred;
        // Nearest first, above before below, so ties keep it close to the cat.
        for (int k = 1; k <= (int)MathF.Ceiling((HighestY - LowestY) / StepY); k++)
            for (int side = 1; side >= -1; side -= 2)
            {
                float y = MathF.Round((preferred + side * k * StepY) * 100f) / 100f;
                if (y < LowestY || y > HighestY) continue;
                float cost = Cost(y, now, from, screen.Y, keepOff, unit);
                if (cost < bestCost) { best = y; bestCost = cost; }
                if (bestCost <= 0f) return best;
            }
        return best;
    }

    private static float Cost(float y, ScreenRect now, float from, float height, ReadOnlySpan<HintKeepOff.Box> keepOff, float unit)
        => HintPlacement.FingerCost(new ScreenRect(now.X, now.Y + (y - from) * height, now.Width, now.Height), keepOff, unit);
}
