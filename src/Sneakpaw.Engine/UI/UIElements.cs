/*
 * Builds UI objects in code, each call returning the component the caller goes on to set up. A
 * canvas starts from a scene; images and labels go through CreateElement, which makes a game
 * object under the parent and adds its RectTransform before the graphic goes on.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.UI;

/// <summary>Short ways to compose UI trees in code (screens, the showcase, tests).</summary>
public static class UIElements
{
    /// <summary>
    /// A null referenceResolution leaves the canvas's own value in place; the match and sort order
    /// are written in every case.
    /// </summary>
    public static Canvas CreateCanvas(Scene scene, string name, Vector2? referenceResolution = null, int sortOrder = 0, float matchWidthOrHeight = 0f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        if (referenceResolution is { } r) canvas.ReferenceResolution = r;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, centred, 100 units square.</summary>
    public static RectTransform CreateElement(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    public static RectTransform CreateElement(Component parent, string name) => CreateElement(parent.Transform, name);

    public static Image CreateImage(Component parent, string name, Color color)
    {
        var rt = CreateElement(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// The font size is in canvas units and must be finite and above zero, or the FontSize setter
    /// throws. A new label is no ray target, so a tap on it goes to whatever graphic lies below.
    /// </summary>
    public static Text CreateText(Component parent, string name, string value, float fontSize = 36f)
    {
        var rt = CreateElement(parent, name);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        return text;
    }
}
