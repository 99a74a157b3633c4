/*
 * Puts the game's cards through common rules in a full harness. Open is the usual way in: it
 * steers the game to a named card and returns once CardStack has that card on top with a way out,
 * so the tests start from a known state. They then leave the card, walk its focus order or hold
 * the level under it, sending keys through Tap and reading results from CardStack and EventSystem.
 * The deal card needs a prepared data folder, which must be deleted after the game that uses it is
 * disposed.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Cards;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Cards;

/// <summary>Every card: its way out by Back and by its visible button, its focus order, and the level held under it.</summary>
public sealed class CardRuleTests
{
    /// <summary>
    /// Reports press and release before a step runs, so the key is struck and not held, then gives
    /// the game two steps to act on it.
    /// </summary>
    private static void Tap(GameHarness h, ControlButton b)
    {
        h.Runtime.Controls.Report(b, true);
        h.Runtime.Controls.Report(b, false);
        h.Step(2);
    }

    private static CardStack Stack(GameHarness h) => CardStack.Of(h.Runtime)!;

    /// <summary>
    /// Makes a data folder in which the skin deal is switched on. The config file is written first,
    /// then a whole game runs on the folder for ten steps and is disposed, so the game a test opens
    /// there is the second one on that data. The caller has to delete the folder.
    /// </summary>
    private static string DealFolder()
    {
        var folder = TestRuntime.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LocalRemoteService.ConfigFileName), """{"skin_deal_enabled": true}""");
        using (var first = new GameHarness(dataFolder: folder)) first.Step(10);
        return folder;
    }

    /// <summary>A game with <paramref name="card"/> open and on top, its way out offered.</summary>
    private static GameHarness Open(string card, out string? folder)
    {
        // Set before the game is started. An out argument writes straight to the caller's
        // variable, so the caller can delete the folder even if opening the card fails further
        // down.
        folder = card == CardNames.Deal ? DealFolder() : null;
        // The sponsor is set before loading to succeed after a countdown of one second, which lets
        // its card offer a way out within the wait at the end of this method.
        var h = new GameHarness(dataFolder: folder, beforeLoad: r =>
            OutsideServices.Of(r).Sponsor.Settings = new SponsorAdSettings { Outcome = SponsorOutcome.Success, CountdownSeconds = 1f });
        switch (card)
        {
            case CardNames.Title:
                h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
                break;
            case CardNames.QuitConfirm:
                h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
                // Back on the bare title brings up the quit question; in a running level the same
                // key opens the pause card, as the Pause case uses it.
                Tap(h, ControlButton.Back);
                break;
            case CardNames.LevelSelect:
                h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
                break;
            case CardNames.Wheel:
                h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnWheel"));
                break;
            case CardNames.ImportLevel:
            {
                h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
                // The import card lies two presses inside the level select: the tab of the
                // player's own levels, then IMPORT. Each press has its own named wait, so a
                // failure tells which control did not come up.
                var mine = h.Find<Sneakpaw.Game.PlayerLevels.MyLevelsTab>();
                h.StepUntil(() => h.IsPressable(mine._tabMine!), 200, "the level select's tabs");
                h.Tap(mine._tabMine!);
                h.StepUntil(() => h.IsPressable(mine._btnImport!), 60, "IMPORT on my levels");
                h.Tap(mine._btnImport!);
                break;
            }
            case CardNames.Pause:
                h.StepUntilPlaying("Level_1");
                Tap(h, ControlButton.Back);
                break;
            case CardNames.Settings:
                h.StepUntilPlaying("Level_1");
                h.TapWhenReady(h.Named<Button>("HudSettingsGear"));
                break;
            case CardNames.Skins:
                h.StepUntilPlaying("Level_1");
                h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnSkins"));
                break;
            case CardNames.Deal:
                h.StepUntilPlaying("Level_1");
                h.TapWhenReady(h.Find<Sneakpaw.Game.Cosmetics.SkinDealButtonView>());
                break;
            case CardNames.Sponsor:
                h.StepUntilPlaying("Level_1");
                OutsideServices.Of(h.Runtime).Sponsor.Settings = new SponsorAdSettings { Outcome = SponsorOutcome.Success, CountdownSeconds = 1f };
                // The ad is requested directly, without going through the skins card, and the
                // result callback is empty because only the card it opens matters here.
                AdSystem.Instance!.RequestAd("SkinUnlock", 0, false, _ => { });
                break;
            case CardNames.Review:
                h.StepUntilPlaying("Level_1");
                OutsideServices.Of(h.Runtime).Review.LaunchReviewFlow(new object());
                break;
            case CardNames.LevelFail:
                h.StepUntilPlaying("Level_1");
                h.Cat.SetHitByBullet();
                break;
            case CardNames.SkinProgress:
                h.StepUntilPlaying("Level_1");
                // Up is held, not tapped, until the level is out of play, for at most 600 steps.
                // It is then released, since on a card the same key moves the focus.
                h.Runtime.Controls.Report(ControlButton.Up, true);
                h.StepUntil(() => !h.Controller.IsLevelInPlay, 600, "level 1 won");
                h.Runtime.Controls.Report(ControlButton.Up, false);
                break;
            case CardNames.TrailClaim:
                h.StepUntilPlaying("Level_1");
                h.Runtime.Controls.Report(ControlButton.Up, true);
                h.StepUntil(() => !h.Controller.IsLevelInPlay, 600, "level 1 won");
                h.Runtime.Controls.Report(ControlButton.Up, false);
                // The skin progress card that follows a win is closed first, so that the trail
                // claim can be the top card. Leaving the trail claim leads to skin progress again,
                // as the test of the ways out expects.
                h.Find<UIGroup_SkinProgress>().CloseNow();
                h.Controller.ShowTrailClaimUI();
                break;
            default:
                // A card name without a case fails here at once, and does not run into the long
                // wait below.
                throw new ArgumentOutOfRangeException(nameof(card), card, null);
        }
        var stack = Stack(h);
        // Being on top is not enough, as a button may come in later than its card: the stack must
        // also allow Back and offer a back control. The title is excused from the last condition.
        // The limit of 700 steps leaves room for cards that count down or delay their buttons.
        h.StepUntil(() => stack.Top?.Name == card && stack.CanGoBack(stack.Top!) && (card == CardNames.Title || stack.BackControlNow(stack.Top!) != null), 700, card + " open with its way out");
        return h;
    }

    /// <summary>
    /// Lists each card twice: true leaves it by the Back key, false by its visible control. The
    /// title is absent because Back there opens the quit question, which has a test of its own. A
    /// new card needs an entry here as well as a case in Open.
    /// </summary>
    public static TheoryData<string, bool> Ways()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in new[]
        {
            CardNames.QuitConfirm, CardNames.LevelSelect, CardNames.ImportLevel, CardNames.Wheel, CardNames.Pause, CardNames.Settings, CardNames.Skins,
            CardNames.Deal, CardNames.Sponsor, CardNames.Review, CardNames.LevelFail, CardNames.SkinProgress, CardNames.TrailClaim,
        })
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Back_and_the_visible_way_out_leave_each_card_without_opening_another(string card, bool byKey)
    {
        // Declared outside the try so that the finally block can see it. The harness lives inside
        // the try and is therefore disposed before its folder is deleted.
        string? folder = null;
        try
        {
            using var h = Open(card, out folder);
            var stack = Stack(h);
            var top = stack.Top!;
            if (byKey) Tap(h, ControlButton.Back);
            else h.Tap(stack.BackControlNow(top)!.GetComponent<RectTransform>()!);
            h.Step(40);
            // The entry was taken before the press, so this asks about the card that was left,
            // whatever is on top by now.
            Assert.False(top.IsOpen, card + " is still open");
            // What follows is where its way out leads: never a card opened over it by Back.
            var after = stack.Top?.Name;
            // The name expected on top afterwards, where null means no card at all and the level
            // in view. The import card goes back to the level select it was opened from, and a
            // failed level leads to the title.
            string?[] allowed = card switch
            {
                CardNames.LevelFail => [CardNames.Title],
                CardNames.TrailClaim => [CardNames.SkinProgress],
                CardNames.SkinProgress => [null],
                CardNames.ImportLevel => [CardNames.LevelSelect],
                CardNames.QuitConfirm or CardNames.LevelSelect or CardNames.Wheel => [CardNames.Title],
                _ => [null],
            };
            Assert.Contains(after, allowed);
            // The pause state is asked for apart from the stack: the Back that closes a card must
            // not also pause the level beneath it. The pause card is excused, as it was paused to
            // begin with.
            Assert.False(h.Find<GamePause>().IsPaused && card != CardNames.Pause, "Back opened the pause card");
        }
        finally { if (folder != null) TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void Back_on_the_title_asks_before_quitting_and_back_there_returns()
    {
        using var h = Open(CardNames.Title, out _);
        Tap(h, ControlButton.Back);
        h.Step(20);
        Assert.Equal(CardNames.QuitConfirm, Stack(h).Top?.Name);
        Tap(h, ControlButton.Back);
        h.Step(30);
        Assert.Equal(CardNames.Title, Stack(h).Top?.Name);
        // The first Back only asked and the second withdrew the question, so no quit may have been
        // requested.
        Assert.False(h.Runtime.QuitRequested);
    }

    /// <summary>Every control of the card a finger could press, by hit-testing each clickable element at its centre.</summary>
    private static HashSet<GameObject> PressableInside(GameHarness h, GameObject root)
    {
        var events = EventSystem.Of(h.Runtime);
        var set = new HashSet<GameObject>();
        foreach (var c in h.Runtime.Scenes.FindAll<Component>())
        {
            if (c is not (IPointerClickHandler)) continue;
            // InputView handles clicks too, but it is not counted among the controls that Tab has
            // to reach.
            if (c is Sneakpaw.Game.UI.Widgets.InputView) continue;
            var go = c.GameObject;
            if (!go.ActiveInHierarchy) continue;
            bool inside = false;
            // Climbs from the object itself through its parents, so the root counts as inside its
            // own card.
            for (var t = go.Transform; t != null; t = t.Parent) if (t.GameObject == root) { inside = true; break; }
            if (inside && events.CanPress(go)) set.Add(go);
        }
        return set;
    }

    /// <summary>
    /// Starts with no focus and records what each Tab lands on, until the focus is lost or meets an
    /// object already seen. The repeated object is not added, so after a full round the focus
    /// stands on the first entry, which the Shift+Tab check relies on. The limit of 60 presses ends
    /// a walk that finds no repeat.
    /// </summary>
    private static List<GameObject> TabCycle(GameHarness h)
    {
        var events = EventSystem.Of(h.Runtime);
        events.ClearFocus();
        var seen = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            Tap(h, ControlButton.FocusNext);
            if (events.Focused == null || seen.Contains(events.Focused)) break;
            seen.Add(events.Focused);
        }
        return seen;
    }

    [Theory]
    [InlineData(CardNames.Settings)]
    [InlineData(CardNames.Pause)]
    [InlineData(CardNames.LevelSelect)]
    [InlineData(CardNames.ImportLevel)]
    [InlineData(CardNames.Wheel)]
    [InlineData(CardNames.Review)]
    [InlineData(CardNames.TrailClaim)]
    [InlineData(CardNames.LevelFail)]
    [InlineData(CardNames.Skins)]
    public void Tab_reaches_every_control_of_the_top_card_and_nothing_outside_it(string card)
    {
        using var h = Open(card, out _);
        h.Step(150); // every pop-in and delayed button is in
        var top = Stack(h).Top!;
        // Gathered by hit-testing before the walk starts, so the two lists are made independently:
        // what a finger could press, and what the keys reach.
        var expected = PressableInside(h, top.Root);
        var cycle = TabCycle(h);
        // An empty walk would pass the loop below without checking anything.
        Assert.NotEmpty(cycle);
        foreach (var go in cycle)
        {
            bool inside = false;
            for (var t = go.Transform; t != null; t = t.Parent) if (t.GameObject == top.Root) { inside = true; break; }
            Assert.True(inside, $"Tab reached '{go.Name}' outside {card}");
        }
        // The other half of the rule: nothing pressable is missing from the walk. The walk may
        // hold more than the hit test found, as long as it stays inside the card.
        foreach (var go in expected) Assert.Contains(go, cycle);
        // Shift+Tab walks the same controls the other way.
        // Tab has come round to the first again; Shift+Tab goes back to the last.
        var events = EventSystem.Of(h.Runtime);
        Assert.Same(cycle[0], events.Focused);
        Tap(h, ControlButton.FocusPrevious);
        Assert.Same(cycle[^1], events.Focused);
    }

    [Fact]
    public void The_settings_switches_the_review_later_and_the_trail_refusal_are_in_the_tab_order()
    {
        using (var h = Open(CardNames.Settings, out _))
        {
            h.Step(30);
            var cycle = TabCycle(h);
            foreach (var name in new[] { "SoundToggle", "HapticToggle", "FullscreenToggle", "VSyncToggle", "AutoScaleToggle" })
                Assert.Contains(h.Named<Toggle>(name).GameObject, cycle);
            // Enter flips the focused switch.
            var events = EventSystem.Of(h.Runtime);
            // The loop below has no limit of its own. It ends because the assertions above showed
            // that SoundToggle is in the Tab cycle.
            var sound = h.Named<Toggle>("SoundToggle");
            while (events.Focused != sound.GameObject) Tap(h, ControlButton.FocusNext);
            bool was = sound.IsOn;
            Tap(h, ControlButton.Confirm);
            Assert.NotEqual(was, sound.IsOn);
        }
        using (var h = Open(CardNames.Review, out _))
        {
            h.Step(30);
            Assert.Contains(h.Find<SponsorOverlayView>().laterButton!.GameObject, TabCycle(h));
        }
        using (var h = Open(CardNames.TrailClaim, out _))
        {
            h.Step(60);
            Assert.Contains(h.Find<UIGroup_TrailClaim>().refuseButton!.GameObject, TabCycle(h));
        }
    }

    [Theory]
    [InlineData(CardNames.Pause)]
    [InlineData(CardNames.Settings)]
    [InlineData(CardNames.Skins)]
    [InlineData(CardNames.Deal)]
    public void A_level_is_held_under_each_cover_and_goes_on_after_it(string card)
    {
        string? folder = card == CardNames.Deal ? DealFolder() : null;
        try
        {
            // Level 6: a guard walking its rounds, so a held guard shows.
            using var h = new GameHarness(testModeLevelIndex: 5, dataFolder: folder);
            // testModeLevelIndex counts from zero, so 5 loads Level_6.
            h.StepUntilPlaying("Level_6");
            var guard = h.Find<Police>();
            // A guard that happened to stand still would pass the hold check for nothing, so the
            // test first waits to see it leave this position.
            var waiting = guard.Transform.Position;
            h.StepUntil(() => guard.Transform.Position != waiting, 300, "the guard walking");
            // Open would bring up level 1, so the four covers are opened here with the same keys
            // and buttons.
            switch (card)
            {
                case CardNames.Pause: Tap(h, ControlButton.Back); break;
                case CardNames.Settings: h.TapWhenReady(h.Named<Button>("HudSettingsGear")); break;
                case CardNames.Skins: h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnSkins")); break;
                case CardNames.Deal: h.TapWhenReady(h.Find<Sneakpaw.Game.Cosmetics.SkinDealButtonView>()); break;
            }
            h.Step();
            var stack = Stack(h);
            Assert.Equal(card, stack.Top?.Name);
            // TimeSinceStart stops while the level is held. After 120 steps both it and the
            // guard's position must be exactly what they were, with no tolerance.
            float scaled = h.Runtime.Time.TimeSinceStart;
            var pose = guard.Transform.Position;
            h.Step(120);
            Assert.Equal(scaled, h.Runtime.Time.TimeSinceStart);
            Assert.Equal(pose, guard.Transform.Position);
            Assert.True(h.Controller.IsWaitingForPlayer, "the hints and arrows see the level covered");
            // Steering keys reach nothing under the card.
            h.Runtime.Controls.Report(ControlButton.Up, true);
            h.Step(10);
            h.Runtime.Controls.Report(ControlButton.Up, false);
            Assert.False(h.Cat.CatMovement!.IsSteeringByControls);

            Tap(h, ControlButton.Back);
            h.StepUntil(() => stack.Top == null, 100, card + " closed");
            h.Step(20);
            Assert.True(h.Runtime.Time.TimeSinceStart > scaled, "the level goes on");
            // Time that moves again could still run slowed, so the scale is checked to be back at
            // exactly 1.
            Assert.Equal(1f, h.Runtime.Time.TimeScale);
            Assert.DoesNotContain(h.ProgressEvents, e => e.Event == "level_fail");
        }
        finally { if (folder != null) TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void On_a_card_the_arrows_and_the_pads_d_pad_walk_its_buttons()
    {
        using var h = Open(CardNames.Pause, out _);
        var pause = h.Find<UIGroup_Pause>();
        var events = EventSystem.Of(h.Runtime);
        h.StepUntil(() => h.IsPressable(pause._btnQuit!), 100, "the pause card's buttons");
        // With nothing focused yet, the first Down lands on RESUME; the presses after it move from
        // button to button.
        Tap(h, ControlButton.Down);
        Assert.Same(pause._btnResume!.GameObject, events.Focused);
        Tap(h, ControlButton.Down);
        Assert.Same(pause._btnRestart!.GameObject, events.Focused);
        Tap(h, ControlButton.Up);
        Assert.Same(pause._btnResume.GameObject, events.Focused);

        // Makes the pad the device in use. The focus stays on RESUME, so the next Down must reach
        // RESTART just as the arrow key did.
        h.Runtime.Controls.NoteDevice(Sneakpaw.Engine.Input.InputDevice.Gamepad);
        Tap(h, ControlButton.Down);
        Assert.Same(pause._btnRestart.GameObject, events.Focused);
        Tap(h, ControlButton.Confirm);                       // the pad's A on RESTART
        h.StepUntil(() => h.Controller.IsLevelRunningNormally && !h.Find<GamePause>().IsPaused, 100, "the level restarted");
    }

    [Fact]
    public void The_cards_are_listed_in_drawing_order_topmost_first()
    {
        using var h = new GameHarness();
        h.Step();
        var cards = Stack(h).Cards;
        // A positive CompareDrawing means that the first of the two is drawn above the second.
        // Comparing each card with the one listed before it is enough to settle the whole order.
        for (int i = 1; i < cards.Count; i++)
            Assert.True(CardStack.CompareDrawing(cards[i - 1].Root.Transform, cards[i].Root.Transform) > 0,
                $"'{cards[i - 1].Name}' is listed above '{cards[i].Name}' but drawn under it");
    }
}
