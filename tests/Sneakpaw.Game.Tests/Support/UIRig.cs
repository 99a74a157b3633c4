using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.Tests.Support;

/// <summary>A headless 540x960 runtime with one portrait canvas, and helpers that build animated controls.</summary>
public sealed class UIRig : IDisposable
{
    public const float Frame = 0.1f;

    /// <param name="rethrow">false: a behaviour that throws is logged and switched off, as for a player</param>
    public UIRig(bool rethrow = true)
    {
        Test = new TestRuntime(withScene: false, rethrow: rethrow);
        Scene = Runtime.Scenes.CreateScene("UI");
        Canvas = UIElements.CreateCanvas(Scene, "Canvas", new Vector2(1080, 1920));
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public Scene Scene { get; }
    public Canvas Canvas { get; }

    /// <summary>
    /// A control with an image, canvas group, the ready UI animator and the outro event handler,
    /// built inactive under <paramref name="parent"/>; <paramref name="configure"/> sets authored values before it wakes.
    /// </summary>
    public UIControl Control(string name, Component? parent = null, Action<UIControl>? configure = null, bool activate = true,
        Vector2? position = null, Vector2? size = null)
    {
        var rt = UIElements.CreateElement(parent ?? Canvas, name);
        rt.GameObject.SetActive(false);
        rt.Place(new Vector2(0.5f), size ?? new Vector2(400, 200), position ?? Vector2.Zero);
        rt.GameObject.AddComponent<Image>().Color = Color.White;
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var animator = rt.GameObject.AddComponent<Animator>();
        animator.Controller = ReadyControllers.UIControl();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var control = rt.GameObject.AddComponent<UIControl>();
        control._animator = animator;
        control._canvasGroup = group;
        control._isClickable = true;
        rt.GameObject.AddComponent<UIControlAnimEventHandler>()._uiControl = control;
        configure?.Invoke(control);
        if (activate) rt.GameObject.SetActive(true);
        return control;
    }

    public static Animator AnimatorOf(UIControl c) => c._animator!;

    public static int Triggers(UIControl c, string trigger) => AnimatorOf(c).CountInHistory(AnimatorLogKind.TriggerSet, trigger);

    public void Step(int frames = 1) => Test.Step(frames, Frame);

    /// <summary>The screen pixel at the centre of an element.</summary>
    public static Vector2 CentreOf(Component c)
    {
        var r = c.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Tap(Vector2 at)
    {
        Runtime.PressTouch(at);
        Step();
        Runtime.ReleaseTouch();
        Step();
    }

    public void Dispose() => Test.Dispose();
}
