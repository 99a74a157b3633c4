/*
 * Walks the running game through its input path. Walk repeats Act, which draws from the seeded
 * generator to choose one action, and each action drives the harness through Frame. Frame is the
 * single place where the game is stepped: it samples state, steps, then runs the checks and
 * records where the walk stands. Every 25th step also runs EscapeCheck, which presses Back until
 * play or the title is reached. A broken check throws through an xUnit assertion whose message,
 * built by Fail, carries the seed, the totals and the latest actions.
 */
using System.Numerics;
using System.Text;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.UI.Cards;
using Sneakpaw.Game.UI.Screens;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Tests.Cards;

/// <summary>
/// A seeded walk over the whole game as a player could play it: each step picks one thing a
/// player could do now (tap a control that can be pressed, a key, a drag or held direction in
/// play, a lost window focus, a wait), and after every frame the game is checked for a state a
/// player would call right. The same seed walks the same way, so a failing seed reproduces.
/// </summary>
public sealed class ScreenWalk : IDisposable
{
    /// <summary>
    /// Seconds in one 50 Hz step.
    /// </summary>
    public const float Dt = 0.02f;
    /// <summary>Where the walk's player stands: Level 4, the first guard.</summary>
    public const int StartLevelIndex = 3;
    // A card may offer no way out while it waits on its own (an advert's countdown, the wheel's spin, the bar filling).
    private const int MostFramesWithoutWayOut = 800;
    /// <summary>
    /// The HUD must be active from the first frame of play, but its pause button has to be
    /// pressable only from the 41st frame in a row.
    /// </summary>
    private const int HudGraceFrames = 40;

    /// <summary>
    /// Each random choice of the walk comes from here, so one draw more or less shifts all the
    /// choices after it and a known seed then walks another way.
    /// </summary>
    private readonly Rng _rng;
    private readonly GameHarness _h;
    private readonly CardStack _stack;
    private readonly EventSystem _events;
    private readonly List<string> _trail = new();
    private readonly HashSet<string> _states = new();
    private readonly HashSet<string> _levels = new();
    /// <summary>
    /// Indexes of the first unread line in the game log and the analytics log. They only move
    /// forward, so each line is judged once, in the frame that first sees it.
    /// </summary>
    private int _logSeen, _analyticsSeen;
    private int _framesWithoutWayOut;
    private Card? _lastTop;
    private int _framesInPlay;
    private int _frames;

    public ScreenWalk(int seed)
    {
        Seed = seed;
        _rng = new Rng(seed);
        // The preferences go in through beforeLoad because they must be stored before the game
        // loads and reads them. Adverts are set to succeed after a one-second countdown, which
        // keeps them well inside the limit of frames without a way out.
        _h = new GameHarness(seed: seed, beforeLoad: r =>
        {
            OutsideServices.Of(r).Sponsor.Settings = new SponsorAdSettings { Outcome = SponsorOutcome.Success, CountdownSeconds = 1f };
            // A player four levels in: the first guard ahead, the level select open on the easy ones behind.
            r.Preferences.SetInt(GameController.IOKey_LastLevelIndex, StartLevelIndex);
            r.Preferences.SetInt(GameController.IOKey_MaxUnlockedLevelIndex, StartLevelIndex);
        });
        _stack = CardStack.Of(_h.Runtime) ?? throw new InvalidOperationException("the main scene has no card stack");
        _events = EventSystem.Of(_h.Runtime);
    }

    public int Seed { get; }
    public int StepsWalked { get; private set; }
    public int FramesWalked => _frames;
    public int StatesSeen => _states.Count;
    public IReadOnlyCollection<string> States => _states;
    public IReadOnlyCollection<string> LevelsPlayed => _levels;
    public int Wins { get; private set; }
    public int Fails { get; private set; }
    public int WheelVisits { get; private set; }
    public int EscapeChecks { get; private set; }

    /// <summary>
    /// The levels are sorted because a set promises no order, and the test for equal seeds compares
    /// this text directly.
    /// </summary>
    public string Summary => $"seed {Seed}: {StepsWalked} steps, {_frames} frames, {StatesSeen} states seen, levels {string.Join(",", _levels.OrderBy(l => l, StringComparer.Ordinal))}, " +
                             $"{Wins} wins, {Fails} fails, {WheelVisits} wheel visits, {EscapeChecks} escape checks";

    private GameController Gc => _h.Controller;

    public void Walk(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Act();
            StepsWalked++;
            // Counted over the walk's whole life, not per call: 40 steps give one escape check,
            // 800 give 32.
            if (StepsWalked % 25 == 0) EscapeCheck();
        }
    }

    // --- one step --------------------------------------------------------------------------------

    private void Act()
    {
        var top = _stack.Top;
        bool inPlay = InPlayNoCard;
        // The list is built before the first roll. With a control to press, rolls 0 to 33 tap one,
        // and in play 34 to 43 hold a direction, 44 to 49 drag and 50 to 59 head for the exit.
        // With no control, a roll of 20 in play falls through to holding a direction.
        var controls = PressableControls();
        int roll = _rng.Next(100);
        if (controls.Count > 0 && roll < 34) { TapControl(controls[_rng.Next(controls.Count)]); return; }
        if (inPlay && roll < 44) { HoldDirection(); return; }
        if (inPlay && roll < 50) { Drag(); return; }
        if (inPlay && roll < 60) { HeadForTheExit(); return; }
        // A second roll is needed because the first is already narrowed: in play it is at least 60
        // here, so reusing it would leave the keys in the lower branches out of reach.
        roll = _rng.Next(100);
        if (roll < 12) Key(ControlButton.FocusNext, "Tab");
        else if (roll < 18) Key(ControlButton.FocusPrevious, "Shift+Tab");
        else if (roll < 32) Enter();
        else if (roll < 46) Key(ControlButton.Back, "Esc");
        else if (roll < 53) Key(ControlButton.Pause, "P");
        else if (roll < 58) Key(ControlButton.Restart, "R");
        else if (roll < 62) F11();
        else if (roll < 66) FocusLoss();
        else Wait(1 + _rng.Next(top == null && !inPlay ? 40 : 90));
    }

    private bool InPlayNoCard => Gc.IsLevelInPlay && _stack.Top == null;

    /// <summary>
    /// Gathers the click handlers that the event system would let a player press now. The
    /// playfield's InputView is left out because the drags cover it, and an object with several
    /// handlers is listed once so that it isn't favoured.
    /// </summary>
    private List<GameObject> PressableControls()
    {
        var list = new List<GameObject>();
        foreach (var c in _h.Runtime.Scenes.FindAll<Component>())
        {
            if (c is not IPointerClickHandler || c is InputView) continue;
            var go = c.GameObject;
            if (!go.ActiveInHierarchy || list.Contains(go) || IsQuit(go)) continue;
            if (_events.CanPress(go)) list.Add(go);
        }
        // The caller picks by a random index, so the order has to be repeatable. Ordinal
        // comparison keeps it free of the machine's culture.
        list.Sort((a, b) => string.CompareOrdinal(PathOf(a), PathOf(b)));
        return list;
    }

    // Quitting ends the game, not the walk.
    private static bool IsQuit(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent) if (t.GameObject.Name == "BtnQuit") return true;
        return false;
    }

    private void TapControl(GameObject go)
    {
        Note("tap " + PathOf(go));
        if (go.Name == "UICtrl_BtnWheel" || go.Transform.Parent?.GameObject.Name == "UICtrl_BtnWheel") WheelVisits++;
        // The touch lands at the control's centre on screen, so the control must have a
        // RectTransform. Press and release each get their own frame, and the game sees a finger
        // that went down and then came up.
        var at = go.GetComponent<RectTransform>()!.ScreenRect.Center;
        _h.Runtime.PressTouch(at);
        Frame();
        _h.Runtime.ReleaseTouch();
        Frame();
    }

    private void Key(ControlButton button, string name)
    {
        Note(name);
        // Down and up are both reported before a frame runs, so this relies on the controls
        // keeping a press for the next frame.
        _h.Runtime.Controls.Report(button, true);
        _h.Runtime.Controls.Report(button, false);
        Frame();
        Frame();
    }

    private void Enter()
    {
        // Confirm would press the focused quit button and end the game, so the walk waits five
        // frames instead.
        if (_events.Focused is { } f && IsQuit(f)) { Wait(5); return; }
        Key(ControlButton.Confirm, "Enter");
    }

    private static readonly (ControlButton Key, string Name)[] Directions =
    [
        (ControlButton.Up, "Up"), (ControlButton.Down, "Down"), (ControlButton.Left, "Left"), (ControlButton.Right, "Right"),
    ];

    /// <summary>
    /// Up comes out about two times in three: 55 in 100 directly, plus a quarter of the other 45.
    /// The hold lasts 10 to 149 frames.
    /// </summary>
    private void HoldDirection()
    {
        // Mostly up: every level's exit lies up the screen.
        var (key, name) = _rng.Next(100) < 55 ? Directions[0] : Directions[_rng.Next(Directions.Length)];
        int frames = 10 + _rng.Next(140);
        Note($"hold {name} {frames}");
        _h.Runtime.Controls.Report(key, true);
        for (int i = 0; i < frames; i++)
        {
            Frame();
            // A card opening or the level ending cuts the hold short. The key is still released
            // below, so it never stays down into the next step.
            if (!InPlayNoCard) break;
        }
        _h.Runtime.Controls.Report(key, false);
        Frame();
    }

    private void Drag()
    {
        float angle = _rng.Next(360) * MathF.PI / 180f;
        int frames = 10 + _rng.Next(80);
        var start = GameHarness.PlayfieldPoint;
        var to = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 120f;
        Note($"drag {(int)(angle * 180f / MathF.PI)}deg {frames}");
        _h.Runtime.PressTouch(start);
        Frame();
        for (int i = 0; i < frames; i++)
        {
            // The finger moves 15 px a frame, reaches the full 120 px on the eighth and then rests
            // there until the release.
            _h.Runtime.MoveTouch(Vector2.Lerp(start, to, MathF.Min(1f, (i + 1) / 8f)));
            Frame();
        }
        _h.Runtime.ReleaseTouch();
        Frame();
    }

    // A player who sees the exit and steers straight at it, round nothing: through a guard's fan it fails.
    private void HeadForTheExit()
    {
        var exit = _h.Runtime.Scenes.FindFirst<LevelSuccessArea>();
        var cat = _h.Runtime.Singletons.Get<Cat>();
        if (exit == null || cat?.CatMovement is not { } steer) { Wait(5); return; }
        int frames = 30 + _rng.Next(200);
        Note($"head for the exit {frames}");
        _h.Runtime.PressTouch(GameHarness.PlayfieldPoint);
        Frame();
        // Checked before each frame, since the last one may have ended the level, opened a card or
        // removed the cat.
        for (int i = 0; i < frames && InPlayNoCard && cat.Exists(); i++)
        {
            var d = exit.Transform.Position - cat.Transform.Position;
            var axis = new Vector2(d.X, d.Z);
            // World X and Z become screen right and up. An exit 3 across and 4 ahead gives (0.6,
            // 0.8). Within 0.01 of the exit the axis stays as it is, because normalising a zero
            // vector gives NaN.
            if (axis.LengthSquared() > 1e-4f) axis = Vector2.Normalize(axis);
            // The finger is placed from the steering centre as it is now, at the full radius. The
            // centre is read again each frame because it can be dragged along.
            _h.Runtime.MoveTouch(steer.MovementPointerStartPos + axis * steer._movementTouchMaxRadius);
            Frame();
        }
        _h.Runtime.ReleaseTouch();
        Frame();
    }

    private void FocusLoss()
    {
        Note("focus lost");
        // The frame between the two calls lets the game run once without focus.
        _h.Runtime.SetFocus(false);
        Frame();
        _h.Runtime.SetFocus(true);
        Frame();
    }

    // What the window does on F11: the stored choice flips and the window follows it.
    private void F11()
    {
        Note("F11");
        var prefs = _h.Runtime.Preferences;
        // The window's own state wins and the stored value, 1 for full screen, serves only while
        // the window has none. With no window state and 0 stored, the flip gives full screen.
        bool now = !(_h.Runtime.Screen.IsFullscreen ?? prefs.GetInt(SettingsSystem._fullscreen, 0) == 1);
        prefs.SetInt(SettingsSystem._fullscreen, now ? 1 : 0);
        _h.Runtime.Screen.IsFullscreen = now;
        Frame();
        Frame();
    }

    private void Wait(int frames)
    {
        Note($"wait {frames}");
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>From wherever the walk stands, Back a few times leads to play or the title.</summary>
    private void EscapeCheck()
    {
        EscapeChecks++;
        Note("escape check");
        for (int presses = 0; presses < 10; presses++)
        {
            // Whatever is on its way (a load, a pop-in, a countdown, a spin) is waited for.
            for (int i = 0; i < MostFramesWithoutWayOut && !Settled(); i++) Frame();
            var top = _stack.Top;
            if (top == null && Gc.IsLevelInPlay) return;
            if (top?.Name == CardNames.Title) return;
            Assert.True(top != null, Fail("neither play, the title nor a card with a way out after waiting"));
            Key(ControlButton.Back, "Esc (escape check)");
            // Gives the card up to 60 frames to close, so that the next press isn't spent on one
            // already leaving.
            for (int i = 0; i < 60 && _stack.Top == top && top.IsOpen; i++) Frame();
        }
        Assert.Fail(Fail("Back pressed ten times did not lead to play or the title"));
    }

    /// <summary>
    /// With no card open, settled means a fully loaded level in play. With a card on top, it means
    /// Back would be accepted.
    /// </summary>
    private bool Settled()
    {
        var top = _stack.Top;
        if (top == null) return Gc.IsLevelInPlay && Gc.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded;
        return _stack.CanGoBack(top);
    }

    // --- one frame and its checks ----------------------------------------------------------------

    private void Frame()
    {
        // Sampled before the step to compare with the state after it.
        bool coveredBefore = _stack.IsCoveringLevel;
        float scaledBefore = _h.Runtime.Time.TimeSinceStart;
        var catBefore = CatState();
        _h.Step();
        _frames++;
        HostAppliesDisplayRequest();
        bool covered = _stack.IsCoveringLevel;
        var cat = CatState();
        // Read on every frame, covered or not, because this call also keeps the win and fail
        // totals and moves the log index on.
        int outcomes = ReadOutcomes();
        // Only a frame covered at both ends must leave the level untouched. In a frame where a
        // card opens or closes, the level may still run for part of it.
        if (coveredBefore && covered)
        {
            Assert.True(_h.Runtime.Time.TimeSinceStart == scaledBefore, Fail($"the level's time went on under '{_stack.Top}'"));
            Assert.True(outcomes == 0, Fail($"the level ended under '{_stack.Top}'"));
            Assert.True(cat == catBefore, Fail($"the cat went from {catBefore} to {cat} under '{_stack.Top}'"));
        }
        CheckLog();
        CheckCards();
        CheckHud();
        CheckDisplaySwitch();
        Record();
    }

    /// <summary>
    /// Null when there is no living cat, so a cat that appears or vanishes under a card also counts
    /// as a change.
    /// </summary>
    private CatState? CatState() => _h.Runtime.Singletons.Get<Cat>() is { } c && c.Exists() ? c.CurState : null;

    private void HostAppliesDisplayRequest()
    {
        var screen = _h.Runtime.Screen;
        if (screen.FullscreenRequest is not { } asked) return;
        // Cleared as it is taken, so one request is applied once and can't undo a later F11.
        screen.FullscreenRequest = null;
        screen.IsFullscreen = asked;
    }

    private int ReadOutcomes()
    {
        var lines = AnalyticsLog.Of(_h.Runtime).Lines;
        int n = 0;
        for (; _analyticsSeen < lines.Count; _analyticsSeen++)
        {
            var l = lines[_analyticsSeen];
            // Only one service's lines count, so an outcome reported to several services isn't
            // counted more than once.
            if (!l.Contains("\"service\":\"attribution\"", StringComparison.Ordinal)) continue;
            if (l.Contains("\"event\":\"level_finish\"", StringComparison.Ordinal)) { Wins++; n++; }
            else if (l.Contains("\"event\":\"level_fail\"", StringComparison.Ordinal)) { Fails++; n++; }
        }
        return n;
    }

    private void CheckLog()
    {
        var lines = _h.Runtime.Log.Lines;
        for (; _logSeen < lines.Count; _logSeen++)
        {
            var l = lines[_logSeen];
            // Errors that the game logs without throwing are recognised by their wording alone.
            bool bad = l.Contains("Exception", StringComparison.Ordinal) || l.Contains("It's not possible", StringComparison.Ordinal)
                       || l.Contains("cannot be loaded", StringComparison.Ordinal) || l.Contains("could not be found", StringComparison.Ordinal);
            Assert.False(bad, Fail("logged: " + l));
        }
    }

    private void CheckCards()
    {
        var top = _stack.Top;
        // The count belongs to one card, so it starts again when another comes on top. It also
        // restarts whenever Back is possible, and only the 801st frame in a row without it fails.
        if (top != _lastTop) { _lastTop = top; _framesWithoutWayOut = 0; }
        if (top != null)
        {
            if (_stack.CanGoBack(top)) _framesWithoutWayOut = 0;
            else Assert.True(++_framesWithoutWayOut <= MostFramesWithoutWayOut, Fail($"'{top}' offered no way out for {_framesWithoutWayOut} frames"));
        }
        // One card holds the focus: the keys never reach a control outside it.
        if (_events.Focused != null && _events.IsFocusStillPressable() && top != null)
            Assert.True(IsInside(_events.Focused!, top.Root), Fail($"the focus is on '{PathOf(_events.Focused!)}' outside '{top}'"));
    }

    private void CheckHud()
    {
        // Any card, or the main menu still being active, starts the grace period over.
        if (!InPlayNoCard || _h.MainMenu.GameObject.ActiveInHierarchy) { _framesInPlay = 0; return; }
        _framesInPlay++;
        var hud = _h.Hud;
        Assert.True(hud.GameObject.ActiveInHierarchy && !hud.IsInClosingProcess, Fail("a level in play without its HUD"));
        if (_framesInPlay > HudGraceFrames)
            Assert.True(_h.IsPressable(_h.Named<Button>("HudPauseButton")), Fail("the HUD's pause button is covered in play"));
    }

    private void CheckDisplaySwitch()
    {

        var settings = _h.Settings;
        if (!settings.GameObject.ActiveInHierarchy || settings._fullscreenToggle is not { } toggle) return;
        // Same rule as in F11: the window's state first, then the stored value.
        bool truth = _h.Runtime.Screen.IsFullscreen ?? _h.Runtime.Preferences.GetInt(SettingsSystem._fullscreen, 0) == 1;
        Assert.True(toggle.IsOn == truth, Fail($"the full screen switch shows {toggle.IsOn}, the window is {truth} (window {_h.Runtime.Screen.IsFullscreen}, stored {_h.Runtime.Preferences.GetInt(SettingsSystem._fullscreen, 0)}, request {_h.Runtime.Screen.FullscreenRequest}, settings closing {settings.IsInClosingProcess}, enabled {settings.Enabled})"));
    }

    private void Record()
    {
        var top = _stack.Top;
        string where = top?.Name ?? (Gc.IsLevelInPlay ? "Play" : "Between");
        string level = _h.LoadedLevelName ?? "-";
        if (Gc.IsLevelInPlay) _levels.Add(level);
        // The set keeps distinct combinations of screen, open cards, level and pause, for example
        // "Play|0|Level_1|" for an unpaused level.
        _states.Add($"{where}|{_stack.OpenCount}|{(Gc.IsLevelInPlay ? level : "-")}|{(_h.Find<GamePause>().IsPaused ? "paused" : "")}");
    }

    // --- reporting -------------------------------------------------------------------------------

    private void Note(string action)
    {
        // The step number is counted up after the action, so the first is 0, and the bracket tells
        // where the walk stood before acting. Only the last 30 entries are kept.
        _trail.Add($"{StepsWalked}: {action} [{_stack.Top?.Name ?? (Gc.IsLevelInPlay ? "play" : "between")}]");
        if (_trail.Count > 30) _trail.RemoveAt(0);
    }

    /// <summary>
    /// Only builds the message; the assertion does the throwing. It runs even when a check holds,
    /// so it must not change any state.
    /// </summary>
    private string Fail(string what)
    {
        var sb = new StringBuilder();
        sb.Append("walk ").Append(Summary).Append(": ").Append(what).Append(" at frame ").Append(_frames).AppendLine(". Last steps:");
        foreach (var t in _trail) sb.Append("  ").AppendLine(t);
        return sb.ToString();
    }

    /// <summary>
    /// The root itself counts as inside.
    /// </summary>
    private static bool IsInside(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t != null; t = t.Parent) if (t.GameObject == root) return true;
        return false;
    }

    private static string PathOf(GameObject go)
    {
        var sb = new StringBuilder(go.Name);
        for (var t = go.Transform.Parent; t != null; t = t.Parent) sb.Insert(0, t.GameObject.Name + "/");
        return sb.ToString();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>A small generator of its own, so a seed walks the same way on every machine and runtime.</summary>
    private sealed class Rng(int seed)
    {
        /// <summary>
        /// Going through uint keeps a negative seed from being sign-extended. The added constant
        /// gives seed 0 a non-zero start, without which the shifts below would yield zero for ever.
        /// </summary>
        private ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        /// <summary>
        /// Returns 0 to bound - 1, and bound must be above zero. Changing the shifts or their order
        /// changes the walk of every seed, including the fixed one that has to reach a win, a fail
        /// and the wheel.
        /// </summary>
        public int Next(int bound)
        {
            _state ^= _state << 13;
            _state ^= _state >> 7;
            _state ^= _state << 17;
            return (int)(_state % (ulong)bound);
        }
    }
}
