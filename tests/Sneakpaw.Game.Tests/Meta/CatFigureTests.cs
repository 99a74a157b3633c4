/*
 * Compares two separately built cat figures and checks the shape of a generated star picture. The
 * level cat comes from the prefab library and the preview from CatFigure.Build; Compare walks both
 * trees together and gathers the differences, so one failed run lists them together. The star test
 * samples the alpha channel round a circle through Opaque and counts the separate solid stretches.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.UI.Screens;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>The cat on the screens is the cat in the level; the review's stars have five points.</summary>
public class CatFigureTests
{
    [Fact]
    public void The_preview_figure_is_the_level_cats_figure_part_for_part()
    {
        using var t = new TestRuntime();
        var library = GameContent.Register(t.Runtime)!;
        // Under a sleeping parent nothing of the cat wakes: only its parts are looked at.
        var asleep = t.Scene.CreateObject("Asleep", active: false);
        var cat = library.GetPrefab("Cat").Instantiate(t.Scene, Vector3.Zero, Quaternion.Identity, asleep.Transform);
        var level = cat.Transform.Find("Model")!.Find("Figure")!;
        var preview = CatFigure.Build(asleep, 1f).Transform;

        // An empty list means the figures match; otherwise its lines become the failure message.
        var differences = new List<string>();
        Compare(level, preview, "Figure", differences, root: true);
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    /// <summary>
    /// Recurses over both trees in step and adds a line for each mismatch instead of asserting, so
    /// one difference does not hide the next. With root set, the transform is skipped, because the
    /// two figures may be placed and scaled differently as a whole; mesh, skin and children are
    /// still compared.
    /// </summary>
    private static void Compare(Transform level, Transform preview, string path, List<string> differences, bool root = false)
    {
        if (!root)
        {
            if (Vector3.Distance(level.LocalPosition, preview.LocalPosition) > 1e-4f) differences.Add($"{path}: position {preview.LocalPosition}, level {level.LocalPosition}");
            if (Vector3.Distance(level.LocalScale, preview.LocalScale) > 1e-4f) differences.Add($"{path}: scale {preview.LocalScale}, level {level.LocalScale}");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit of 0.99999 lets through about half a degree of difference.
            if (MathF.Abs(Quaternion.Dot(level.LocalRotation, preview.LocalRotation)) < 0.99999f) differences.Add($"{path}: rotation differs");
        }
        var a = level.GameObject.GetComponent<MeshRenderer>();
        var b = preview.GameObject.GetComponent<MeshRenderer>();
        if ((a == null) != (b == null)) differences.Add($"{path}: a mesh on one side only");
        else if (a != null && b != null)
        {
            if (a.Shape != b.Shape) differences.Add($"{path}: shape {b.Shape}, level {a.Shape}");
            if (a.Material?.Color != b.Material?.Color) differences.Add($"{path}: colour {b.Material?.Color}, level {a.Material?.Color}");
        }
        var sa = level.GameObject.GetComponent<SkinMaterial>();
        var sb = preview.GameObject.GetComponent<SkinMaterial>();
        // If the first test is false, both are null or both are present, so sb cannot be null once
        // sa is known not to be.
        if ((sa == null) != (sb == null) || sa != null && sa.useAccent != sb!.useAccent) differences.Add($"{path}: wears the skin differently");

        // Taking the names from both sides finds a part that is missing on either one. Children
        // are matched by name, so their order does not matter.
        var names = new HashSet<string>();
        foreach (var child in level.Children) names.Add(child.GameObject.Name);
        foreach (var child in preview.Children) names.Add(child.GameObject.Name);
        foreach (var name in names)
        {
            var x = level.Find(name);
            var y = preview.Find(name);
            if (x == null || y == null) differences.Add($"{path}/{name}: only in the {(x == null ? "preview" : "level cat")}");
            else Compare(x, y, path + "/" + name, differences);
        }
    }

    [Fact]
    public void A_review_star_has_five_points()
    {
        using var t = new TestRuntime();
        MetaScreens.EnsureStarTexture(t.Runtime);
        Assert.True(GeneratedTextures.Of(t.Runtime).TryGet(MetaScreens.StarTexture, out var texture));
        // Round a circle through the points: opaque runs are the points, clear gaps lie between them.
        int n = texture.Width, runs = 0;
        // Starts from the last sample of the circle, so a point lying across 0 degrees is counted
        // once, where its run begins. Starting from false would count that point twice and give 6.
        bool wasInside = Opaque(texture, n, 359.5f);
        for (float deg = 0f; deg < 360f; deg += 0.5f)
        {
            bool inside = Opaque(texture, n, deg);
            if (inside && !wasInside) runs++;
            wasInside = inside;
        }
        Assert.Equal(5, runs);
        Assert.True(Opaque(texture, n, 0f), "a point straight up");
    }

    /// <summary>
    /// Angles run clockwise from straight up, round a centre 4% of the size below the middle. For n
    /// = 100 the radius is 36, so 0 degrees reads pixel (50, 18) and 90 degrees reads (86, 54). The
    /// index picks the fourth byte of the pixel, its alpha; n serves as width and height, so the
    /// picture must be square.
    /// </summary>
    private static bool Opaque(GeneratedImage texture, int n, float degrees)
    {
        float a = degrees * MathF.PI / 180f, r = n * 0.36f;
        int x = (int)(n / 2f + r * MathF.Sin(a)), y = (int)(n / 2f + n * 0.04f - r * MathF.Cos(a));
        return texture.Pixels[(y * n + x) * 4 + 3] > 128;
    }
}
