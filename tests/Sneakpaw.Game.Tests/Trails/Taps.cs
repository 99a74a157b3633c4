using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Tests.Trails;

/// <summary>
/// Presses UI elements as a player does: the finger goes down and up at the element's centre
/// through the runtime's touch input, and the UI event system delivers the click. A press that
/// would land on something else (a cover, a blocker still raised) fails the test, naming it.
/// </summary>
public static class Taps
{
    public static Vector2 CentreOf(Component element)
    {
        var rt = element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{element.Name} is not a UI element");
        return rt.ScreenRect.Center;
    }

    /// <summary>The top-most UI element under the point, or null.</summary>
    public static GameObject? TopAt(GameRuntime runtime, Vector2 point)
    {
        // A list per call: tests run side by side.
        var hits = new List<UIRaycastResult>();
        EventSystem.Of(runtime).RaycastAll(point, hits);
        return hits.Count > 0 ? hits[0].GameObject : null;
    }

    /// <summary>Whether a press at the element's centre would reach it (or one of its parts) and it listens.</summary>
    public static bool Reaches(GameRuntime runtime, Component element)
    {
        if (!element.GameObject.ActiveInHierarchy) return false;
        var top = TopAt(runtime, CentreOf(element));
        if (top == null || !(top == element.GameObject || top.Transform.IsChildOf(element.Transform))) return false;
        return element is not Selectable s || s.IsInteractable();
    }

    /// <summary>Taps at a screen point: down for one frame, then up.</summary>
    public static void TapAt(GameRuntime runtime, Vector2 point, Action<int> step)
    {
        runtime.PressTouch(point);
        step(1);
        runtime.ReleaseTouch();
        step(1);
    }

    /// <summary>Steps until a press would reach <paramref name="element"/> (intros and blockers done), then taps it.</summary>
    public static void Tap(GameRuntime runtime, Component element, Action<int> step, int maxFrames = 200)
    {
        for (int i = 0; i < maxFrames && !Reaches(runtime, element); i++) step(1);
        if (!Reaches(runtime, element))
        {
            var top = element.GameObject.ActiveInHierarchy ? TopAt(runtime, CentreOf(element)) : null;
            Assert.Fail($"{element.GameObject.Name} cannot be pressed: {(element.GameObject.ActiveInHierarchy ? $"the top element there is {top?.Name ?? "nothing"}" : "it is not shown")}");
        }
        TapAt(runtime, CentreOf(element), step);
    }
}
