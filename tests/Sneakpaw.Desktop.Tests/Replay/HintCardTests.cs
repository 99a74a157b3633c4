using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Onboarding;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// Every level's solution, played headlessly: while a tutorial card is up in its first seconds,
/// its rectangle covers none of what the player has to see then: the cat, the way the cat really
/// goes in the next seconds, the cannon's aiming line, the walls inside the room, the exit and
/// the steering hint; and the steering hint covers none of the pieces the level teaches. A failure names the level, the card and what it covers.
/// </summary>
public class HintCardTests(ITestOutputHelper output)
{
    /// <summary>How long after it shows a card is held to the rule.</summary>
    private const float CardSeconds = 3f;
    /// <summary>How far ahead the cat's real way counts.</summary>
    private const float PathSeconds = 1.5f;
    /// <summary>Overlap forgiven either way, in 540x960 layout pixels (a rounded corner brushing a wall).</summary>
    private const float Slack = 4f;

    private sealed record Frame(float Time, ScreenRect Cat, List<ScreenRect> Aim, ScreenRect? Finger, List<(OnboardingHint Hint, ScreenRect Card, float Since)> Cards);

    /// <summary>Every level at the size its solution was recorded at, a wider window and a taller phone.</summary>
    public static TheoryData<string, int, int> LevelsAndScreens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var id in SolutionTests.LevelIds())
            foreach (var (w, h) in new[] { (0, 0), (720, 960), (540, 1170) }) data.Add(id, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndScreens))]
    public void No_hint_card_covers_the_cat_its_way_the_aiming_line_walls_the_exit_or_the_steering_hint(string level, int width, int height)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        if (width > 0) tape = OnScreen(tape, width, height);
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder, echoLog: false);
        var frames = new List<Frame>();
        var firstShown = new Dictionary<OnboardingHint, float>();
        var fixedBoxes = new List<HintKeepOff.Box>();
        var hints = new List<OnboardingHint>();
        var fingerCovers = new Dictionary<string, string>();
        float time = 0f, lastCard = -1f;
        while (run.Watch.Outcome == null && run.Step())
        {
            time += run.Runtime.Time.UnscaledDeltaTime;
            var camera = RenderRegistry.Of(run.Runtime).MainCamera;
            var cat = run.Runtime.Singletons.Get<Cat>();
            if (camera == null || cat == null) continue;
            var screen = new Vector2(run.Runtime.Screen.Width, run.Runtime.Screen.Height);
            if (hints.Count == 0)
            {
                cat.Scene.FindAll(hints, false);
                if (hints.Count == 0) return; // a level that teaches nothing shows no cards
                // Walls and the exit stand still; the rest is taken from the play as it happens.
                foreach (var box in HintKeepOff.Of(run.Runtime).Gather(run.Runtime, cat.Scene, camera, screen, null, null))
                    if (box.Kind is HintKeepOff.Kind.Wall or HintKeepOff.Kind.Exit) fixedBoxes.Add(box);
            }
            var cards = new List<(OnboardingHint, ScreenRect, float)>();
            foreach (var hint in hints)
            {
                if (!hint.HasCard || hint.Visibility < 0.5f) continue;
                if (!firstShown.TryGetValue(hint, out float since)) firstShown[hint] = since = time;
                if (time - since <= CardSeconds) { cards.Add((hint, hint.Card, time - since)); lastCard = time; }
            }
            HintKeepOff.Project(camera, screen, HintKeepOff.Footprint(cat.Transform.Position, HintKeepOff.CatRadius, HintKeepOff.Kind.Cat), out var catRect);
            var aim = new List<ScreenRect>();
            if (cat._shootingCannon is { IsActivated: true, line: { } line } && line.GameObject.ActiveInHierarchy)
                for (int i = 0; i <= 16; i++)
                    if (HintKeepOff.Project(camera, screen, HintKeepOff.Footprint(Vector3.Lerp(line.GetPosition(0), line.GetPosition(1), i / 16f), HintKeepOff.AimHalfWidth, HintKeepOff.Kind.AimingLine), out var r)) aim.Add(r);
            ScreenRect? finger = null;
            var flow = run.Runtime.Scenes.FindFirst<GameController>();
            if (flow?._obj_OnboardingFingerMove is { ActiveInHierarchy: true } f && f.GetComponent<RectTransform>() is { } fr)
            {
                finger = HintKeepOff.FingerRect(fr);
                // The steering hint keeps off what the level teaches: the button its arrow points at, the steps it unlocked.
                foreach (var box in HintKeepOff.Of(run.Runtime).Gather(run.Runtime, cat.Scene, camera, screen, null, null, lessons: true))
                    if (box.Kind == HintKeepOff.Kind.Lesson && HintPlacement.Overlap(finger.Value, box.Rect, Slack * screen.Y / ScreenInfo.LayoutHeight) > 0f)
                        fingerCovers.TryAdd("finger", $"{level} at {screen.X}x{screen.Y}: the steering hint at {Describe(finger.Value)}, {time:0.0} s in, covers a piece the level teaches at {Describe(box.Rect)}");
            }
            frames.Add(new Frame(time, catRect, aim, finger, cards));
            if (lastCard >= 0f && time > lastCard + PathSeconds && firstShown.Count == hints.Count) break;
        }

        Assert.True(firstShown.Count > 0, $"{level}: none of its {hints.Count} cards showed while the solution played");
        float slack = Slack * run.Runtime.Screen.Height / (float)ScreenInfo.LayoutHeight;
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal); // the first time each card covers each thing
        for (int i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            foreach (var (hint, card, since) in frame.Cards)
            {
                string who = $"{level} at {run.Runtime.Screen.Width}x{run.Runtime.Screen.Height}: the card \"{hint._text}\" ({hint.GameObject.Name}) at {Describe(card)}";
                void Covers(string what, ScreenRect box)
                {
                    if (HintPlacement.Overlap(card, box, slack) > 0f) found.TryAdd(hint.GameObject.Name + " / " + what, $"{who}, {since:0.0} s after it showed, covers {what} at {Describe(box)}");
                }
                Covers("the cat", frame.Cat);
                for (int j = i + 1; j < frames.Count && frames[j].Time - frame.Time <= PathSeconds; j++) Covers("the cat's way", frames[j].Cat);
                foreach (var a in frame.Aim) Covers("the aiming line", a);
                if (frame.Finger is { } finger) Covers("the steering hint", finger);
                foreach (var box in fixedBoxes) Covers(box.Kind == HintKeepOff.Kind.Exit ? "the exit" : "a wall inside the room", box.Rect);
            }
        }
        // Where each card went, for whoever moves a level's hint: slot 0 is the level's own spot.
        foreach (var (hint, _) in firstShown) output.WriteLine($"{level}: \"{hint._text}\" took slot {hint.PlacedSlot}");
        Assert.True(found.Count == 0, string.Join("\n", found.Values));
        Assert.True(fingerCovers.Count == 0, string.Join("\n", fingerCovers.Values));
    }


    /// <summary>The same play on a screen of another size (touches are in layout pixels, so they land on the same things).</summary>
    private static ReplayTape OnScreen(ReplayTape tape, int width, int height)
    {
        var h = tape.Header;
        var copy = new ReplayTape(new ReplayHeader
        {
            Format = h.Format, GameVersion = h.GameVersion, ContentHash = h.ContentHash, Seed = h.Seed, LevelId = h.LevelId,
            Level = h.Level, ClockUtc = h.ClockUtc, ScreenWidth = width, ScreenHeight = height,
        }, tape.Name);
        for (int f = 0; f < tape.FrameCount; f++)
        {
            copy.AddFrame(tape.Delta(f));
            foreach (var e in tape.Events(f)) copy.AddEvent(e);
        }
        return copy;
    }

    private static string Describe(ScreenRect r)
        => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
