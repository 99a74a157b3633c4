using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Engine.UI;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Accessibility;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.CosmeticsMenu;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>
/// Every screen of the main scene, opened in turn over a loaded level, at the portrait sizes
/// the game is played at, in each language and UI scale of the table: no two visible pieces
/// overlap, none reaches past the screen's edge and every label's text fits its line (the rules are <see cref="LayoutCheck"/>), and
/// nothing pressable lies over the level's exit while the level can be played.
/// </summary>
public sealed class LayoutOverlapTests
{
    /// <summary>
    /// Both sizes are 9:16, so they test scaling and not a change of shape.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 1080, 1920 } };

    /// <summary>
    /// Every language at 100 % at both sizes; the two longest-worded (German, French) and English
    /// at the largest scale, and German at a step between. The layout is the same in canvas units
    /// at both sizes, so a language is checked at the big scale on one size when the other holds it.
    /// </summary>
    public static TheoryData<string, int, int, int> Languages => new()
    {
        { "en", 100, 540, 960 }, { "en", 100, 1080, 1920 },
        { "de", 100, 540, 960 }, { "de", 100, 1080, 1920 },
        { "fr", 100, 540, 960 }, { "fr", 100, 1080, 1920 },
        { "es", 100, 540, 960 }, { "es", 100, 1080, 1920 },
        { "en", 150, 540, 960 }, { "en", 150, 1080, 1920 },
        { "de", 150, 540, 960 }, { "de", 150, 1080, 1920 },
        { "fr", 150, 1080, 1920 }, { "es", 150, 540, 960 },
        { "de", 120, 1080, 1920 },
    };

    private const int Settle = 60; // frames for intros to finish (1.2 s)

    /// <summary>
    /// The level is a zero-based index, so 3 means Level_4. The size is set before the first step,
    /// so the layout is settled at that size when this returns.
    /// </summary>
    private static GameHarness Start(int width, int height, int? level = null)
    {
        var h = new GameHarness(testModeLevelIndex: level);
        h.Runtime.Screen.Width = width;
        h.Runtime.Screen.Height = height;
        h.StepUntil(() => h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 30, "level loaded");
        h.Step(Settle);
        return h;
    }

    private static void AssertClear(GameHarness h, string screen, List<string> failures)
    {
        float ppu = h.Runtime.Screen.Height / 1920f;
        foreach (var clash in LayoutCheck.Clashes(h.Runtime, ppu)) failures.Add($"{screen}: {clash}");
        string language = h.Find<AccessibilitySettings>().Language;
        foreach (var label in LayoutCheck.Unfitting(h.Runtime, language)) failures.Add($"{screen}: {label}");
        foreach (var piece in LayoutCheck.OffScreen(h.Runtime, ppu)) failures.Add($"{screen}: {piece}");
    }

    /// <summary>Opens a screen, lets it settle, checks it, closes it again.</summary>
    private static void Check(GameHarness h, string screen, Action open, Action close, List<string> failures)
    {
        open();
        h.Step(Settle);
        AssertClear(h, screen, failures);
        close();
        // Gives the closing screen 30 frames (0.6 s) to go, or its pieces would be measured with
        // the next screen.
        h.Step(30);
    }

    private static void Group(GameHarness h, UIGroup group, string screen, List<string> failures)
        => Check(h, screen, group.Show, group.CloseNow, failures);

    /// <summary>
    /// For panels that are plain objects and not a UIGroup: they are switched on and off directly,
    /// and a missing one fails here.
    /// </summary>
    private static void Panel(GameHarness h, GameObject? panel, string screen, List<string> failures)
    {
        Assert.NotNull(panel);
        Check(h, screen, () => panel!.SetActive(true), () => panel!.SetActive(false), failures);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_screen_has_overlapping_pieces_or_text_that_does_not_fit(string language, int uiScale, int width, int height)
    {
        using var h = Start(width, height);
        var settings = h.Find<AccessibilitySettings>();
        settings.SetLanguage(language);
        settings.SetUiScale(uiScale);
        Assert.Equal(uiScale, settings.UiScalePercent);
        h.Step(2);
        var failures = new List<string>();
        AssertClear(h, "main menu", failures);

        var levelSelect = h.Find<UIGroup_LevelSelect>();
        Group(h, levelSelect, "level select", failures);
        Group(h, h.Find<UIGroup_QuitConfirm>(), "quit question", failures);
        Group(h, h.Settings, "settings", failures);
        // The accessibility card over the settings and the Controls card over both, as they open.
        h.Settings.Show();
        Group(h, h.Find<UIGroup_Accessibility>(), "accessibility", failures);
        Group(h, h.Find<UIGroup_Controls>(), "controls", failures);
        h.Settings.CloseNow();
        h.Step(30);
        Group(h, h.Find<UIGroup_CosmeticsMenu>(), "cosmetics menu", failures);
        Group(h, h.Find<UIGroup_LevelSuccess>(), "wheel", failures);

        h.PressPlay();
        h.Step(Settle);
        AssertClear(h, "hud before the first move", failures);

        Group(h, h.Find<UIGroup_Pause>(), "pause", failures);
        Group(h, h.Find<SkinDealView>().GetComponent<UIGroup>()!, "deal panel", failures);
        Group(h, h.LevelFail, "level fail", failures);
        Group(h, h.Find<UIGroup_GameFinish>(), "game finish", failures);

        // A won level leaves with its HUD before the trail claim and the skin progress open.
        h.Hud.CloseNow();
        Group(h, h.Find<UIGroup_TrailClaim>(), "trail claim", failures);

        var skin = h.SkinProgress;
        var reveal = skin.GetComponent<SkinProgressReveal>()!;
        foreach (var state in new[] { SkinProgressAnimator.ShowButton, SkinProgressAnimator.UnlockComplete, SkinProgressAnimator.OutOfContent })
            Check(h, "skin progress (" + state + ")", () => { skin.Show(); h.Step(); reveal.Reveal(state); }, skin.CloseNow, failures);

        var overlays = h.Find<SponsorOverlayView>();
        Panel(h, overlays.sponsorPanel, "sponsor ad", failures);
        Panel(h, overlays.reviewPanel, "review dialog", failures);

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Nothing_pressable_lies_over_the_exit_while_the_level_waits_for_its_first_move(int width, int height)
    {
        // Level 4's exit sits in the playfield's top left corner, as most exits do.
        using var h = Start(width, height, level: 3);
        h.PressPlay();
        h.Step(Settle);
        var exit = h.Runtime.Scenes.FindFirst<LevelSuccessArea>()!;
        var area = ExitOnScreen(h, exit);
        // Guards against an empty pass: an exit drawn off or too small would overlap nothing. At
        // 540 wide it must exceed 27 pixels.
        Assert.True(area.Width > 0.05f * width, $"the exit is drawn at {area}");
        var failures = new List<string>();
        foreach (var piece in LayoutCheck.Pieces(h.Runtime, out _))
        {
            if (piece.Pressable == null) continue;
            var b = piece.Box;
            // Strict comparisons mean that boxes which merely share an edge do not count: a piece
            // ending at x = 100 is clear of an exit starting at 100.
            if (b.X < area.XMax && area.X < b.XMax && b.Y < area.YMax && area.Y < b.YMax) failures.Add($"'{piece.Path}' at {b} covers the exit at {area}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>The exit's floor square on screen (pixels, y up), through the main camera's perspective.</summary>
    private static Rect ExitOnScreen(GameHarness h, Component exit)
    {
        var camera = h.Runtime.Scenes.FindFirst<Camera>()!;
        var screen = h.Runtime.Screen;
        var t = camera.Transform;
        // The camera's own axes in world space; dotting a point's offset with them gives its
        // depth, height and sideways distance.
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        // The field of view is vertical and in degrees; PI / 360 halves it and converts to
        // radians, so 60 degrees gives tan 30, about 0.577.
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float aspect = screen.Width / (float)screen.Height;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var et = exit.Transform;
        // Corners of a unit square on the floor in the exit's local space; TransformPoint applies
        // the exit's scale, rotation and position.
        foreach (var corner in new[] { new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f) })
        {
            var world = et.TransformPoint(corner);
            var d = world - t.Position;
            float z = Vector3.Dot(d, forward);
            // Dividing by depth gives the perspective and maps the view's edges to -1 and 1. This
            // needs the corner in front of the camera, with z above zero.
            float x = Vector3.Dot(d, right) / (z * tan * aspect), y = Vector3.Dot(d, up) / (z * tan);
            // Moves -1..1 to pixels: x = 0 lands at 270 on a 540 wide screen.
            float sx = (x + 1f) * 0.5f * screen.Width, sy = (y + 1f) * 0.5f * screen.Height;
            minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx);
            minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
