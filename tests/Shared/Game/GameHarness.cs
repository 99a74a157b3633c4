using System.Numerics;
using System.Text;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.UI.Screens;
using Sneakpaw.Game.UI.Widgets;
using Xunit;

namespace Sneakpaw.Tests.Shared;

/// <summary>
/// The whole main scene over the shipped content, loaded as the desktop host loads it, on a
/// headless 540x960 runtime, played only as a player plays it: every press, drag and release
/// goes through the runtime's touch input, so the UI event system decides what it hits.
/// Buttons and toggles are pressed at the centre of their screen rectangle, and only when they
/// are the top-most target there; steering presses the open playfield and drags.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Dt = 0.02f;
    /// <summary>Where steering presses: the middle of the playfield, clear of the HUD's buttons.</summary>
    public static readonly Vector2 PlayfieldPoint = new(270f, 480f);

    private readonly float _dt;
    private readonly List<UIRaycastResult> _hits = new(16);

    /// <param name="testModeLevelIndex">as <c>--level N</c>: start at that logical level</param>
    /// <param name="beforeLoad">runs on the runtime before the main scene is built (preferences, service stand-ins)</param>
    /// <param name="enter">false: the runtime is executing only inside its frames, as in a host between them</param>
    /// <param name="legacyPressTiming">play input as the first recordings were made (see RuntimeOptions)</param>
    public GameHarness(int? testModeLevelIndex = null, string? dataFolder = null, int seed = 1, float frameTime = Dt,
        Action<GameRuntime>? beforeLoad = null, bool enter = true, bool legacyPressTiming = false)
    {
        _dt = frameTime;
        Test = new TestRuntime(dataFolder, seed, withScene: false, frameTime: frameTime, enter: enter, legacyPressTiming: legacyPressTiming);
        beforeLoad?.Invoke(Runtime);
        // As GameHost.LoadScenes: register the main scene and the content's levels, build it at once.
        MainScene.Register(Runtime, testModeLevelIndex);
        Runtime.Scenes.LoadNow(MainScene.Name);
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public Preferences Prefs => Runtime.Preferences;
    // Through the runtime itself, so the harness reads the game between frames too.
    public GameController Controller => Runtime.Singletons.Find<GameController>(includeInactive: false) ?? throw new InvalidOperationException("no level flow controller");
    public Cat Cat => Runtime.Scenes.FindFirst<Cat>() ?? throw new InvalidOperationException("no cat in the loaded scenes");
    public Vector3 CatPosition => Cat.Transform.Position;
    public bool FingerDown { get; private set; }

    public UIGroup_MainMenu MainMenu => Find<UIGroup_MainMenu>();
    public UIGroup_InGameHUD Hud => Find<UIGroup_InGameHUD>();
    public UIGroup_LevelFail LevelFail => Find<UIGroup_LevelFail>();
    public UIGroup_SkinProgress SkinProgress => Find<UIGroup_SkinProgress>();
    public UIGroup_SettingsMenu Settings => Find<UIGroup_SettingsMenu>();
    public InputView InputView => Find<InputView>();

    /// <summary>The first component of type T in the loaded scenes, inactive ones included.</summary>
    public T Find<T>() where T : Component
        => Runtime.Scenes.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the main scene");

    /// <summary>The first T on an object named <paramref name="objectName"/> or inside one ("SettingsGear", "SoundToggle").</summary>
    public T Named<T>(string objectName) where T : Component
    {
        foreach (var c in Runtime.Scenes.FindAll<T>(includeInactive: true))
            for (var t = c.Transform; t != null; t = t.Parent)
                if (t.GameObject.Name == objectName) return c;
        throw new InvalidOperationException($"no {typeof(T).Name} on or inside an object named '{objectName}'");
    }

    /// <summary>Level progress as the analytics log saw it: ("level_start" | "level_finish" | "level_fail", logical index).</summary>
    public IReadOnlyList<(string Event, int Level)> ProgressEvents
    {
        get
        {
            var list = new List<(string, int)>();
            foreach (var line in AnalyticsLog.Of(Runtime).Lines)
            {
                if (!line.Contains("\"service\":\"attribution\"", StringComparison.Ordinal)) continue;
                foreach (var e in new[] { "level_start", "level_finish", "level_fail" })
                {
                    if (!line.Contains($"\"event\":\"{e}\"", StringComparison.Ordinal)) continue;
                    int at = line.IndexOf("\"name\":\"Level_", StringComparison.Ordinal);
                    if (at < 0) continue;
                    int start = at + "\"name\":\"Level_".Length, end = line.IndexOf('"', start);
                    list.Add((e, int.Parse(line.AsSpan(start, end - start), System.Globalization.CultureInfo.InvariantCulture) - 1));
                }
            }
            return list;
        }
    }

    public string? LoadedLevelName
    {
        get
        {
            foreach (var s in Runtime.Scenes.LoadedScenes)
                if (s.Name.StartsWith(GameController.Str_Level, StringComparison.Ordinal) && !s.IsUnloading) return s.Name;
            return null;
        }
    }

    // --- time ----------------------------------------------------------------------------------

    public void Step(int frames = 1) => Runtime.Step(frames, _dt);

    /// <summary>Steps frames for <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / _dt - 1e-3f));

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (condition()) return;
        Assert.Fail($"{what}: not after {maxFrames} frames (level {LoadedLevelName}, state {Runtime.Singletons.Find<GameController>(includeInactive: false)?.CurLevelLoadState})");
    }

    // --- pressing the UI -----------------------------------------------------------------------

    /// <summary>The screen pixel (y up) at the centre of an element's rectangle.</summary>
    public static Vector2 CentreOf(Component element)
    {
        var rt = element.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{element.GameObject.Name}' is not a UI element");
        return rt.ScreenRect.Center;
    }

    /// <summary>
    /// Whether a press at the element's centre would land on it: it is shown, and the top-most
    /// ray target there is the element or one of its children.
    /// </summary>
    public bool IsPressable(Component element) => WhyNotPressable(element) == null;

    private string? WhyNotPressable(Component element)
    {
        if (!element.GameObject.ActiveInHierarchy) return $"'{Path(element.GameObject)}' is not shown";
        var at = CentreOf(element);
        EventSystem.Of(Runtime).RaycastAll(at, _hits);
        var top = _hits.Count > 0 ? _hits[0].GameObject : null;
        _hits.Clear();
        if (top == null) return $"nothing takes a press at {at} (the centre of '{Path(element.GameObject)}')";
        for (var t = top.Transform; t != null; t = t.Parent)
            if (t.GameObject == element.GameObject) return null;
        return $"'{Path(top)}' lies over '{Path(element.GameObject)}' at {at}";
    }

    private static string Path(GameObject go)
    {
        var sb = new StringBuilder(go.Name);
        for (var t = go.Transform.Parent; t != null; t = t.Parent) sb.Insert(0, t.GameObject.Name + "/");
        return sb.ToString();
    }

    /// <summary>Presses at the element's centre, steps a frame, releases, steps a frame: a tap. Fails if something covers it.</summary>
    public void Tap(Component element)
    {
        if (WhyNotPressable(element) is { } why) Assert.Fail("cannot tap: " + why);
        TapAt(CentreOf(element));
    }

    /// <summary>Waits (at most <paramref name="maxFrames"/>) until the element can be pressed, then taps it.</summary>
    public void TapWhenReady(Component element, int maxFrames = 200)
    {
        StepUntil(() => IsPressable(element) && IsInteractable(element), maxFrames, $"'{element.GameObject.Name}' ready to tap");
        Tap(element);
    }

    /// <summary>A press and release reported inside one frame (a touchpad tap), then two frames.</summary>
    public void QuickTap(Component element)
    {
        if (WhyNotPressable(element) is { } why) Assert.Fail("cannot tap: " + why);
        var at = CentreOf(element);
        Runtime.PressTouch(at);
        Runtime.ReleaseTouch();
        Step(2);
    }

    public void TapAt(Vector2 screenPoint)
    {
        Runtime.PressTouch(screenPoint);
        Step();
        Runtime.ReleaseTouch();
        Step();
    }

    private static bool IsInteractable(Component element)
    {
        foreach (var c in element.GameObject.Components)
            if (c is Selectable s) return s.IsInteractable();
        return UIRegistry.GroupsAllowInteraction(element.GameObject);
    }

    /// <summary>While the main menu is up, taps PLAY once it can be pressed and waits until the menu has gone.</summary>
    public void PressPlay(int maxFrames = 200)
    {
        var menu = MainMenu;
        if (!menu.GameObject.ActiveInHierarchy) return;
        TapWhenReady(menu.UICtrl_BtnStart!, maxFrames);
        StepUntil(() => !menu.GameObject.ActiveInHierarchy, maxFrames, "the main menu closed after PLAY");
    }

    /// <summary>Steps until <paramref name="level"/> is loaded, presses PLAY if the main menu shows, and until the cat can move.</summary>
    public void StepUntilPlaying(string level, int maxFrames = 60)
    {
        StepUntil(() => LoadedLevelName == level && Runtime.Singletons.Find<GameController>(includeInactive: false) is { CurLevelLoadState: GameController.LevelLoadState.FullyLoaded },
            maxFrames, level + " loaded");
        PressPlay();
        AnswerReviewIfAsked();
        StepUntil(() => Controller.IsLevelRunningNormally && Runtime.Scenes.FindFirst<Cat>() is { CurState: CatState.Normal }, maxFrames, level + " playing");
    }

    /// <summary>The review dialog opens as the fourth level loads and holds it: "Not now", as a player would answer.</summary>
    public void AnswerReviewIfAsked(int maxFrames = 60)
    {
        var view = Runtime.Scenes.FindFirst<SponsorOverlayView>(includeInactive: true);
        if (view?.laterButton is not { } later) return;
        // Asked as the level loads (once the review ticket has arrived); the panel follows a frame later.
        if (Sneakpaw.Game.Services.OutsideServices.Of(Runtime).Review is not Sneakpaw.Game.Services.Settings.ReviewDialogService { Dialog.IsOpen: true }) return;
        TapWhenReady(later, maxFrames);
    }

    /// <summary>After a won level: taps the skin progress screen's continue button once it shows.</summary>
    /// <summary>Where <paramref name="t"/> faces on the floor, in degrees clockwise from +z (0 to 360).</summary>
    public static float HeadingOf(Transform t)
    {
        var f = t.Forward;
        float deg = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        return deg < 0f ? deg + 360f : deg;
    }

    /// <summary>The play position (logical index) of the shipped level <paramref name="id"/>, by the playlist.</summary>
    public static int PositionOf(string id)
    {
        var folder = GameContent.FindFolder(new RuntimeOptions()) ?? throw new InvalidOperationException("no content folder");
        int at = Sneakpaw.Engine.Content.Playlist.LoadFrom(folder)?.IndexOf(id) ?? -1;
        return at >= 0 ? at : throw new ArgumentException($"the shipped playlist has no level '{id}'", nameof(id));
    }

    /// <summary>
    /// Marks the preferences as written under the shipped level order, so progress a test seeds
    /// next is read as it stands (without it, it would be a save from before level ids, and moved).
    /// </summary>
    public static void StoreShippedOrder(GameRuntime runtime)
    {
        var playlist = Sneakpaw.Engine.Content.Playlist.LoadFrom(GameContent.FindFolder(runtime.Options)!)!;
        LevelOrderMigration.Run(runtime.Preferences, playlist.Ids, playlist.Former);
    }

    /// <summary>The level number the player sees for the shipped level <paramref name="id"/> (its position + 1).</summary>
    public static int NumberOf(string id) => PositionOf(id) + 1;

    /// <summary>The scene name ("Level_N") the shipped level <paramref name="id"/> plays as.</summary>
    public static string SceneOf(string id) => "Level_" + NumberOf(id).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The main scene in test mode at level <paramref name="levelNumber"/> (1-based, as its file), playing.</summary>
    public static GameHarness PlayingLevel(int levelNumber)
    {
        var h = new GameHarness(testModeLevelIndex: levelNumber - 1);
        h.StepUntilPlaying("Level_" + levelNumber);
        return h;
    }

    /// <summary>Level <paramref name="levelNumber"/> (1-based) was won: the cat still free, the level over, the next one selected.</summary>
    public void AssertWon(int levelNumber)
    {
        Assert.Equal(CatState.Normal, Cat.CurState);
        Assert.False(Controller.IsLevelRunningNormally);
        Assert.Equal(levelNumber, Controller.SelectedLevelIndex);
    }

    /// <summary>When the trail claim screen opens (a trail was picked up on the way), says "No thanks".</summary>
    public void RefuseTrailClaimIfShown(int maxFrames = 60)
    {
        var claim = Runtime.Scenes.FindFirst<UIGroup_TrailClaim>(includeInactive: true);
        if (claim?.refuseButton is not { } refuse) return;
        for (int i = 0; i < maxFrames && !IsPressable(refuse); i++)
        {
            if (SkinProgress.GameObject.ActiveInHierarchy && !claim.GameObject.ActiveInHierarchy) return;
            Step();
        }
        if (IsPressable(refuse)) Tap(refuse);
    }

    /// <para>A trail picked up on the way opens its claim screen first; that is refused ("No thanks").</para>
    public void ContinueFromSkinProgress(int maxFrames = 400)
    {
        var claim = Runtime.Scenes.FindFirst<UIGroup_TrailClaim>(includeInactive: true);
        var carryOn = SkinProgress.continueButton!;
        StepUntil(() => IsPressable(carryOn) || (claim?.refuseButton is { } r && IsPressable(r)), maxFrames, "the skin progress or trail claim screen");
        if (!IsPressable(carryOn) && claim?.refuseButton is { } refuse)
        {
            Tap(refuse);
            TapWhenReady(carryOn, maxFrames);
            return;
        }
        Tap(carryOn);
    }

    // --- steering ------------------------------------------------------------------------------

    /// <summary>
    /// Waits (a second at most) until no closing screen covers the playfield, puts the finger down
    /// there and steps a frame; fails unless the touch surface took it.
    /// </summary>
    public void Press()
    {
        for (int i = 0; i < 50 && !IsPressable(InputView); i++) Step();
        Runtime.PressTouch(PlayfieldPoint);
        FingerDown = true;
        Step();
        if (!InputView.IsOn)
        {
            EventSystem.Of(Runtime).RaycastAll(PlayfieldPoint, _hits);
            string top = _hits.Count > 0 ? Path(_hits[0].GameObject) : "nothing";
            _hits.Clear();
            Assert.Fail($"the press at {PlayfieldPoint} did not land on the touch surface but on {top}");
        }
    }

    public void Release()
    {
        Runtime.ReleaseTouch();
        FingerDown = false;
        Step();
    }

    /// <summary>Moves the finger to <paramref name="axis"/> (screen x right, y up) times the radius from the joystick centre.</summary>
    public void Drag(Vector2 axis)
    {
        var m = Cat.CatMovement!;
        Runtime.MoveTouch(m.MovementPointerStartPos + axis * m._movementTouchMaxRadius);
    }

    /// <summary>
    /// Steers the cat to <paramref name="x"/>, <paramref name="z"/> on the floor, slowing down near
    /// it; true once it is within <paramref name="tolerance"/>. Stops early when the level ends.
    /// </summary>
    public bool SteerTo(float x, float z, int maxFrames = 400, float tolerance = 0.25f)
    {
        if (!FingerDown) Press();
        for (int i = 0; i < maxFrames; i++)
        {
            if (!Controller.IsLevelRunningNormally) return false;
            var p = CatPosition;
            var d = new Vector2(x - p.X, z - p.Z);
            float len = d.Length();
            if (len <= tolerance) return true;
            Drag(d / len * MathF.Min(1f, len / 0.8f));
            Step();
        }
        return false;
    }

    public void Dispose() => Test.Dispose();
}
