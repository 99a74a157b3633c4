using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Game.Scenes;

/// <summary>The game's look: a toy diorama under a warm sun, seen from above with a slight tilt.</summary>
public static class Diorama
{
    public const float FieldOfView = 38f;
    public const float TiltDegrees = 14f;
    public static readonly Color Backdrop = Color.FromHex("#6E5FA8");

    /// <summary>Adds the sun and the main camera, framing the floor area from <paramref name="min"/> to <paramref name="max"/> (x, z) in a 9:16 view.</summary>
    public static Camera AddCameraAndLight(Scene scene, Vector2 min, Vector2 max)
    {
        var light = scene.CreateObject("Light");
        light.Transform.Rotation = MathQ.Euler(55f, -35f, 0f);
        var l = light.AddComponent<Light>();
        l.Color = new Color(1f, 0.97f, 0.9f);
        l.Intensity = 0.62f;
        l.Ambient = new Color(0.46f, 0.45f, 0.55f);

        var camObj = scene.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.ClearColor = Backdrop;
        cam.FrameArea(min, max, 9f / 16f, tiltDegrees: TiltDegrees, margin: 1f);
        return cam;
    }
}
