using Sneakpaw.Tests.Shared;
using System.Numerics;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Tests.UI;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.Animation;

public class AllocationTests
{
    [Fact]
    public void Animating_ui_with_a_held_touch_allocates_nothing_per_frame_once_warm()
    {
        using var rig = new UIRig();
        var items = new List<UIDrawItem>();
        for (int i = 0; i < 20; i++)
        {
            var image = rig.Box(rig.Canvas, "b" + i, 50 * i, 100, 200, 200);
            image.GameObject.AddComponent<CanvasGroup>();
            image.GameObject.AddComponent<Button>();
            var a = image.GameObject.AddComponent<Animator>();
            a.Controller = ReadyControllers.UIControl();
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            a.SetTrigger("Intro");
        }
        var hint = UIElements.CreateImage(rig.Canvas, "hint", Color.White);
        var ha = hint.GameObject.AddComponent<Animator>();
        ha.Controller = ReadyControllers.Hint();
        ha.SetTrigger("Show");
        rig.Runtime.PressTouch(new Vector2(100, 100));
        rig.Frame(60);
        for (int i = 0; i < 20; i++) { rig.Runtime.MoveTouch(new Vector2(100 + i, 100)); rig.Frame(); }
        UIRegistry.Of(rig.Runtime).CollectDrawList(items);

        int frame = 0;
        long allocated = Allocations.SteadyStateBytes(() =>
        {
            rig.Runtime.MoveTouch(new Vector2(100 + (frame++ % 7), 100));
            rig.Frame();
            UIRegistry.Of(rig.Runtime).CollectDrawList(items);
        }, stepsPerWindow: 100);
        Assert.Equal(0, allocated);
    }
}
