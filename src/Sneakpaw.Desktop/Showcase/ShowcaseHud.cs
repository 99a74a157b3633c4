/*
 * Draws a decorative game screen over the scene and reacts to taps. The layer is registered only
 * between OnEnable and OnDisable, and Paint redraws the whole picture from the current screen size
 * and clock on each call. Update and Paint share one piece of state, _pressedUntil: a new touch
 * sets it, and Paint compares it with the clock to show the button down. Level, skin and hint
 * texts are constants, and the progress is a function of time, so nothing here reads game state.
 */
using System.Numerics;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Desktop.Showcase;

/// <summary>The showcase's screen: level pill, skin progress bar, a hint panel and a button, drawn as a screen layer.</summary>
internal sealed class ShowcaseHud : Behaviour, IScreenLayer
{
    private static readonly Color Ink = Color.FromHex("#3B3355");
    private static readonly Color Cream = Color.FromHex("#FFF8EC");
    private static readonly Color Accent = Color.FromHex("#FF8A3D");
    private static readonly Color Mint = Color.FromHex("#39C9A0");
    private const string LevelText = "LEVEL 7";
    private const string HintText = "Drag anywhere to sneak past the guards";
    private const string PlayText = "PLAY";
    private const string SkinText = "NEW SKIN";

    public int SortingOrder => 0;
    public ParticleSystem? Burst { get; set; }
    /// <summary>
    /// Real time at which the button comes back up; a further tap moves it later.
    /// </summary>
    private float _pressedUntil;

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime).AddScreenLayer(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime).RemoveScreenLayer(this);

    protected internal override void Update()
    {
        var input = Runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            // Only a touch's first frame counts, so holding or dragging does not repeat the click.
            // The position is not tested: a touch anywhere presses the button.
            if (input.GetTouch(i).Phase != TouchPhase.Began) continue;
            SoundManager.Of(Runtime).Play(Sneakpaw.Game.Audio.SoundNames.Click);
            Burst?.Emit(24);
            _pressedUntil = Time.RealtimeSinceStartup + 0.15f;
        }
    }

    public void Paint(IScreenPainter p)
    {
        var size = p.ScreenSize;
        // Sizes below are in layout units times u, taken from the width alone: twice the layout
        // width gives u = 2.
        float u = size.X / ScreenInfo.LayoutWidth; // the layout scales with the window
        // Y grows upward, so top edges are measured down from here and a rectangle's Y is its
        // lower edge.
        float top = size.Y;

        // Level pill, top centre.
        var pill = new ScreenRect(size.X * 0.5f - 110f * u, top - 92f * u, 220f * u, 64f * u);
        // The shadow is the same shape 5 units lower, painted first so the pill covers the rest.
        p.FillRoundedRect(new ScreenRect(pill.X, pill.Y - 5f * u, pill.Width, pill.Height), 32f * u, Ink.WithAlpha(0.25f));
        p.FillRoundedRect(pill, 32f * u, Cream);
        p.DrawText(LevelText, pill, 34f * u, Ink, TextAlign.Center, FontWeight.Bold);

        // Round buttons in the corners.
        p.FillCircle(new Vector2(52f * u, top - 60f * u), 32f * u, Cream);
        // Two bars spanning 40 to 48 and 56 to 64, centred on the circle's x of 52: a pause sign.
        p.FillRect(new ScreenRect(40f * u, top - 74f * u, 8f * u, 28f * u), Ink);
        p.FillRect(new ScreenRect(56f * u, top - 74f * u, 8f * u, 28f * u), Ink);
        p.FillCircle(new Vector2(size.X - 52f * u, top - 60f * u), 32f * u, Cream);
        p.DrawText("?", new ScreenRect(size.X - 84f * u, top - 92f * u, 64f * u, 64f * u), 36f * u, Ink, TextAlign.Center, FontWeight.Bold);

        // Skin progress bar under the pill.
        float progress = 0.5f + 0.35f * MathF.Sin(Time.RealtimeSinceStartup * 0.8f);
        var bar = new ScreenRect(size.X * 0.5f - 150f * u, top - 140f * u, 300f * u, 26f * u);
        p.FillRoundedRect(bar, 13f * u, Ink.WithAlpha(0.55f));
        // Progress swings between 0.15 and 0.85. Clipping the full-width shape keeps its rounded
        // left end, and the clip must be popped before the outline and text or they would be cut
        // too.
        p.PushClip(new ScreenRect(bar.X, bar.Y, bar.Width * progress, bar.Height));
        p.FillRoundedRect(bar, 13f * u, Accent);
        p.PopClip();
        p.StrokeRoundedRect(bar, 13f * u, 3f * u, Cream);
        p.DrawText(SkinText, bar, 18f * u, Color.White, TextAlign.Center, FontWeight.Bold);

        // Hint panel and play button at the bottom.
        var panel = new ScreenRect(40f * u, 24f * u, size.X - 80f * u, 150f * u);
        p.DrawImageSliced("panel", new ScreenRect(panel.X, panel.Y - 6f * u, panel.Width, panel.Height), 16f, Ink.WithAlpha(0.3f));
        p.DrawImageSliced("panel", panel, 16f, Cream.WithAlpha(0.96f));
        // Starts 100 units up the panel, clear of the button, whose top is at 20 + 68 = 88.
        p.DrawText(HintText, new ScreenRect(panel.X + 16f * u, panel.Y + 100f * u, panel.Width - 32f * u, 40f * u), 22f * u, Ink, TextAlign.Center);
        bool pressed = Time.RealtimeSinceStartup < _pressedUntil;
        var button = new ScreenRect(size.X * 0.5f - 110f * u, panel.Y + 20f * u, 220f * u, 68f * u);
        // The darker edge shows 7 units below the raised button; pressed, it is left out and the
        // face and label drop 5 units together.
        if (!pressed) p.FillRoundedRect(new ScreenRect(button.X, button.Y - 7f * u, button.Width, button.Height), 24f * u, Color.FromHex("#23916F"));
        p.FillRoundedRect(pressed ? new ScreenRect(button.X, button.Y - 5f * u, button.Width, button.Height) : button, 24f * u, Mint);
        p.DrawText(PlayText, pressed ? new ScreenRect(button.X, button.Y - 5f * u, button.Width, button.Height) : button, 40f * u, Color.White, TextAlign.Center, FontWeight.Bold);
    }
}
