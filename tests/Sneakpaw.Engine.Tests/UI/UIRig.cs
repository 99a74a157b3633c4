using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

/// <summary>A headless runtime with a 540x960 screen and one portrait canvas (reference 1080x1920, so 0.5 px per unit).</summary>
internal sealed class UIRig : IDisposable
{
    public UIRig(int width = 540, int height = 960)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = 1,
            Clock = new ManualClock(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            EchoLogToStandardError = false,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        Scene = Runtime.Scenes.CreateScene("Main");
        Canvas = UIElements.CreateCanvas(Scene, "Canvas", new Vector2(1080, 1920));
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    public Canvas Canvas { get; }
    public EventSystem Events => EventSystem.Of(Runtime);

    /// <summary>An image filling the given canvas-unit rect (from the canvas's bottom-left corner).</summary>
    public Image Box(Component parent, string name, float x, float y, float w, float h)
    {
        var image = UIElements.CreateImage(parent, name, Color.White);
        image.RectTransform.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), pivot: Vector2.Zero);
        return image;
    }

    public void Frame(int n = 1) => Runtime.Step(n, 1f / 60f);

    /// <summary>Presses finger 0 at a screen pixel, runs a frame.</summary>
    public void Down(float x, float y, int finger = 0) { Runtime.PressTouch(new Vector2(x, y), finger); Frame(); }
    public void MoveTo(float x, float y, int finger = 0) { Runtime.MoveTouch(new Vector2(x, y), finger); Frame(); }
    public void Up(int finger = 0) { Runtime.ReleaseTouch(finger); Frame(); }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every pointer notification it gets into a shared log.</summary>
internal sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string>? Log;
    public void OnPointerDown(PointerEventData e) => Log?.Add($"{Name}.down");
    public void OnPointerUp(PointerEventData e) => Log?.Add($"{Name}.up");
    public void OnPointerClick(PointerEventData e) => Log?.Add($"{Name}.click");
}

/// <summary>A touch surface: turns the drag threshold off, as the steering surface does.</summary>
internal sealed class DragSurface : Behaviour, IInitializePotentialDragHandler, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public bool NoThreshold;
    public List<string> Log = new();
    public void OnInitializePotentialDrag(PointerEventData e) { Log.Add("init"); if (NoThreshold) e.UseDragThreshold = false; }
    public void OnPointerDown(PointerEventData e) => Log.Add("down");
    public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
    public void OnDrag(PointerEventData e) => Log.Add("drag");
    public void OnEndDrag(PointerEventData e) => Log.Add("end");
}
