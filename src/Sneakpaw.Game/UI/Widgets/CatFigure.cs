using Sneakpaw.Engine.Rendering;

using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// The level cat's look (the "Figure" of content/prefabs/Cat.yaml, part for part) built in code
/// for the screens that show the cat big: the skin progress, cosmetics menu and deal previews.
/// A test holds it equal to the prefab, so the cat on every screen is the cat in the level.
/// </summary>
public static class CatFigure
{
    private enum Wear { None, Body, Accent }

    private const string Fur = "#FF9E45", Stripe = "#5A1E0050", Inner = "#FFB7C5", Eye = "#2B2340", Cream = "#FFF4E6";

    /// <summary>
    /// A stage for the screens: a turntable under <paramref name="parent"/> with a flat round
    /// pedestal (<paramref name="pedestalSize"/> across, <paramref name="pedestalThickness"/> thick,
    /// <paramref name="pedestalDrop"/> below the feet) and the figure at <paramref name="scale"/> standing on it. Returns the turntable.
    /// </summary>
    public static GameObject BuildOnPedestal(GameObject parent, float scale, float pedestalSize, float pedestalThickness, float pedestalDrop)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var turntable = new GameObject("Turntable", parent.Transform);
        turntable.AddComponent<Screens.PreviewTurntable>();
        var pedestal = new GameObject("Pedestal", turntable.Transform);
        pedestal.Transform.LocalPosition = new Vector3(0f, -pedestalDrop, 0f);
        pedestal.Transform.LocalScale = new Vector3(pedestalSize, pedestalThickness, pedestalSize);
        var disc = pedestal.AddComponent<MeshRenderer>();
        disc.Shape = PrimitiveShape.Cylinder;
        disc.Material = new Material(Screens.UIPalette.PaperSoft);
        Build(turntable, scale);
        return turntable;
    }

    /// <summary>Builds the figure under <paramref name="parent"/> (facing +z, feet at its origin, <paramref name="scale"/> times the level cat's parts) and returns its root.</summary>
    public static GameObject Build(GameObject parent, float scale)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var figure = new GameObject("Figure", parent.Transform);
        figure.Transform.LocalScale = new Vector3(scale);
        var torso = Node(figure.Transform, "Torso", new Vector3(0f, 0.3f, -0.1f));
        Part(torso, "Body", PrimitiveShape.Capsule, default, new Vector3(90f, 0f, 0f), new Vector3(0.58f, 0.3f, 0.5f), Fur, Wear.Body);
        Part(torso, "Stripe 1", PrimitiveShape.Box, new Vector3(0f, 0.23f, 0.12f), default, new Vector3(0.42f, 0.06f, 0.08f), Stripe, Wear.None);
        Part(torso, "Stripe 2", PrimitiveShape.Box, new Vector3(0f, 0.245f, -0.04f), default, new Vector3(0.46f, 0.06f, 0.08f), Stripe, Wear.None);
        Part(torso, "Stripe 3", PrimitiveShape.Box, new Vector3(0f, 0.22f, -0.2f), default, new Vector3(0.4f, 0.06f, 0.08f), Stripe, Wear.None);

        var head = Node(torso, "Head", new Vector3(0f, 0.22f, 0.38f));
        Part(head, "Skull", PrimitiveShape.Sphere, default, default, new Vector3(0.64f, 0.55f, 0.56f), Fur, Wear.Body);
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var ear = Part(head, "Ear " + side, PrimitiveShape.Cone, new Vector3(0.2f * x, 0.2f, 0.08f), new Vector3(42f, 0f, -30f * x),
                new Vector3(0.38f, 0.4f, 0.16f), Fur, Wear.Body);
            Part(ear, "Inner", PrimitiveShape.Cone, new Vector3(0f, -0.06f, 0.3f), default, new Vector3(0.62f, 0.72f, 0.5f), Inner, Wear.None);
        }
        Part(head, "Eye L", PrimitiveShape.Sphere, new Vector3(-0.12f, 0.13f, 0.19f), default, new Vector3(0.12f, 0.13f, 0.08f), Eye, Wear.None);
        Part(head, "Eye R", PrimitiveShape.Sphere, new Vector3(0.12f, 0.13f, 0.19f), default, new Vector3(0.12f, 0.13f, 0.08f), Eye, Wear.None);
        Part(head, "Muzzle", PrimitiveShape.Sphere, new Vector3(0f, -0.05f, 0.22f), default, new Vector3(0.3f, 0.18f, 0.18f), Cream, Wear.None);
        Part(head, "Nose", PrimitiveShape.Sphere, new Vector3(0f, 0f, 0.31f), default, new Vector3(0.07f, 0.05f, 0.05f), "#F2708A", Wear.None);

        var tail = Node(torso, "Tail", new Vector3(0f, 0.06f, -0.3f));
        Part(tail, "Tail base", PrimitiveShape.Cylinder, new Vector3(0f, 0.09f, -0.14f), new Vector3(-58f, 0f, 0f), new Vector3(0.11f, 0.17f, 0.11f), "#F08A2E", Wear.Body);
        Part(tail, "Tail tip", PrimitiveShape.Sphere, new Vector3(0f, 0.19f, -0.29f), default, new Vector3(0.14f), "#D9661E", Wear.Accent);

        foreach (var (paw, x, z) in new[] { ("Paw FL", -0.18f, 0.14f), ("Paw FR", 0.18f, 0.14f), ("Paw BL", -0.18f, -0.3f), ("Paw BR", 0.18f, -0.3f) })
            Part(figure.Transform, paw, PrimitiveShape.Sphere, new Vector3(x, 0.05f, z), default, new Vector3(0.17f, 0.11f, 0.19f), Cream, Wear.Accent);
        return figure;
    }

    private static Transform Node(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }

    private static Transform Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 euler, Vector3 scale, string colour, Wear skin)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = MathQ.Euler(euler.X, euler.Y, euler.Z);
        go.Transform.LocalScale = scale;
        var mesh = go.AddComponent<MeshRenderer>();
        mesh.Shape = shape;
        var c = Color.FromHex(colour);
        mesh.Material = new Material(c) { Transparent = c.A < 1f };
        if (skin != Wear.None) go.AddComponent<SkinMaterial>().useAccent = skin == Wear.Accent;
        return go.Transform;
    }
}
