using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// Draws the floating joystick while a finger steers: a faint disc and ring of the steering
/// radius round the point where the finger went down, and the knob where the steering vector
/// points (held inside the ring). Numbers are the steering controller's own, in screen pixels,
/// so what is drawn is exactly what steers (radius 50, 80 once a cannon is active).
/// </summary>
public sealed class SteeringJoystickView : Behaviour, IScreenLayer
{
    public static readonly Color Ring = new(1f, 1f, 1f, 0.6f);
    public static readonly Color Halo = new(0.08f, 0.09f, 0.2f, 0.25f);
    public static readonly Color Disc = new(1f, 1f, 1f, 0.12f);
    public static readonly Color Knob = new(1f, 1f, 1f, 0.7f);

    private bool _visible;
    private Vector2 _centre, _knob;
    private float _radius;

    /// <summary>Below the screens (the UI is at 100), above the world.</summary>
    public int SortingOrder => 50;

    public bool IsVisible => _visible;
    public Vector2 Centre => _centre;
    public Vector2 KnobPosition => _knob;
    public float Radius => _radius;

    protected override void OnEnable() => RenderRegistry.Of(Runtime).AddScreenLayer(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).RemoveScreenLayer(this);

    // Read inside the frame; painting happens between frames, where nothing is looked up.
    protected override void LateUpdate()
    {
        var movement = Runtime.Singletons.Get<Cat>() is { } cat && cat.Exists() ? cat.CatMovement : null;
        _visible = movement != null && movement.IsTouchSteering && Runtime.Input.TouchCount > 0;
        if (!_visible) return;
        _radius = movement!.MovementTouchMaxRadius;
        _centre = movement.MovementPointerStartPos;
        var d = movement.GetTouchPos() - _centre;
        float len = d.Length();
        _knob = len > _radius && len > 1e-5f ? _centre + d / len * _radius : _centre + d;
    }

    public void Paint(IScreenPainter painter)
    {
        if (!_visible) return;
        var ring = new ScreenRect(_centre.X - _radius, _centre.Y - _radius, _radius * 2f, _radius * 2f);
        painter.FillCircle(_centre, _radius, Disc);
        painter.StrokeRoundedRect(ring, _radius, 5f, Halo);
        painter.StrokeRoundedRect(ring, _radius, 2.5f, Ring);
        painter.FillCircle(_centre, 4f, Ring);
        float knob = MathF.Max(10f, _radius * 0.36f);
        painter.FillCircle(_knob, knob + 2f, Halo);
        painter.FillCircle(_knob, knob, Knob);
    }
}
