using System.Globalization;
using System.Numerics;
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
/// the steering hint. A failure names the level, the card and what it covers.
/// </summary>
public class HintCardTests
{
    /// <summary>How long after it shows a card is held to the rule.</summary>
    private const float CardSeconds = 3f;
    /// <summary>How far ahead the cat's real way counts.</summary>
    private const float PathSeconds = 1.5f;
    /// <summary>Overlap forgiven either way, in 540x960 layout pixels (a rounded corner brushing a wall).</summary>
    private const float Slack = 4f;

    private sealed record Frame(float Time, ScreenRect Cat, List<ScreenRect> Aim, ScreenRect? Finger, List<(OnboardingHint Hint, ScreenRect Card, float Since)> Cards);

    [Theory]
    [MemberData(nameof(SolutionTests.Levels), MemberType = typeof(SolutionTests))]
    public void No_hint_card_covers_the_cat_its_way_the_aiming_line_walls_the_exit_or_the_steering_hint(string level)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder, echoLog: false);
        var frames = new List<Frame>();
        var firstShown = new Dictionary<OnboardingHint, float>();
        var fixedBoxes = new List<HintKeepOff.Box>();
        var hints = new List<OnboardingHint>();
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
            HintKeepOff.Project(camera, screen, Disc(cat.Transform.Position), out var catRect);
            var aim = new List<ScreenRect>();
            if (cat._shootingCannon is { IsActivated: true, line: { } line } && line.GameObject.ActiveInHierarchy)
                for (int i = 0; i <= 16; i++)
                    if (HintKeepOff.Project(camera, screen, Disc(Vector3.Lerp(line.GetPosition(0), line.GetPosition(1), i / 16f), HintKeepOff.AimHalfWidth), out var r)) aim.Add(r);
            ScreenRect? finger = null;
            var flow = run.Runtime.Scenes.FindFirst<GameController>();
            if (flow?._obj_OnboardingFingerMove is { ActiveInHierarchy: true } f && f.GetComponent<RectTransform>() is { } fr) finger = HintKeepOff.FingerRect(fr);
            frames.Add(new Frame(time, catRect, aim, finger, cards));
            if (lastCard >= 0f && time > lastCard + PathSeconds && firstShown.Count == hints.Count) break;
        }

        float slack = Slack * run.Runtime.Screen.Height / (float)ScreenInfo.LayoutHeight;
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal); // the first time each card covers each thing
        for (int i = 0; i < frames.Count; i++)
        {
            var frame = frames[i];
            foreach (var (hint, card, since) in frame.Cards)
            {
                string who = $"{level}: the card \"{hint._text}\" ({hint.GameObject.Name}) at {Describe(card)}";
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
        Assert.True(found.Count == 0, string.Join("\n", found.Values));
    }

    private static (Vector3, Vector3) Disc(Vector3 at, float radius = HintKeepOff.CatRadius)
        => (at - new Vector3(radius, 0f, radius), at + new Vector3(radius, 0.8f, radius));

    private static string Describe(ScreenRect r)
        => string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");
}
