using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// The cat of the screens' stages (skin progress, the deal panel): the level cat's proportions,
/// at any size, wearing whatever skin its <see cref="SkinMaterial"/> parts are told. One builder,
/// so every stage shows the same cat.
/// </summary>
public static class CatFigure
{
    public static GameObject Build(GameObject parent, float scale)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var figure = new GameObject("Figure", parent.Transform);
        figure.Transform.LocalScale = new Vector3(scale);
        Part(figure, "Body", PrimitiveShape.Capsule, new Vector3(0f, 0.3f, -0.05f), new Vector3(90f, 0f, 0f), new Vector3(0.44f, 0.3f, 0.44f), false);
        Part(figure, "Head", PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0.36f), default, new Vector3(0.46f), false);
        Part(figure, "EarLeft", PrimitiveShape.Cone, new Vector3(-0.13f, 0.76f, 0.36f), default, new Vector3(0.15f, 0.18f, 0.15f), true);
        Part(figure, "EarRight", PrimitiveShape.Cone, new Vector3(0.13f, 0.76f, 0.36f), default, new Vector3(0.15f, 0.18f, 0.15f), true);
        Part(figure, "Tail", PrimitiveShape.Cylinder, new Vector3(0f, 0.46f, -0.46f), new Vector3(-35f, 0f, 0f), new Vector3(0.09f, 0.2f, 0.09f), true);
        Eye(figure, "EyeLeft", new Vector3(-0.09f, 0.55f, 0.57f));
        Eye(figure, "EyeRight", new Vector3(0.09f, 0.55f, 0.57f));
        return figure;
    }

    private static void Part(GameObject root, string name, PrimitiveShape shape, Vector3 position, Vector3 euler, Vector3 scale, bool accent)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathQ.Euler(euler.X, euler.Y, euler.Z);
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Shape = shape;
        go.AddComponent<SkinMaterial>().useAccent = accent;
    }

    private static void Eye(GameObject root, string name, Vector3 position)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = new Vector3(0.075f);
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Sphere;
        mesh.Material = new Material(Color.FromHex("#2B2340"));
    }
}
