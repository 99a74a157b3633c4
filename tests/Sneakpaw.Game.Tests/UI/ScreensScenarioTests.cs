/*
 * Presses the menu, HUD and fail screen by touch and checks what the game controller, steering and
 * screens do in response. The constructor brings every test to the same point: Level_1 loaded
 * behind the title menu, with the steering's movement events recorded in a list. Tests that need a
 * running level call PressStart first. Waits are counted in frames of 0.02 s.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The screens of the whole main scene, pressed through the touch input on a 540x960 headless screen.</summary>
public sealed class ScreensScenarioTests : IDisposable
{
    private readonly GameHarness _h = new();
    /// <summary>
    /// Each movement the steering reports; an empty list proves that a touch did not steer.
    /// </summary>
    private readonly List<Vector2> _moves = new();

    /// <summary>
    /// The test framework makes a new instance for each test, so this runs before each one and no
    /// state carries over.
    /// </summary>
    public ScreensScenarioTests()
    {
        // The null-conditional lets the wait run while no cat exists yet. The subscription below
        // needs the cat, so it must follow this wait.
        _h.StepUntil(() => Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded && Cat.Instance?.CurState == CatState.Normal,
            20, "Level_1 loaded");
        // Loaded behind the title menu: nothing can end it until the menu has gone.
        Assert.True(Controller.IsWaitingForPlayer);
        Assert.False(Controller.IsLevelRunningNormally);
        Steering.Event_OnMovement += v => _moves.Add(v);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Reads the current cat on each use, so it follows a level reload; the subscription made in
    /// the constructor stays with the first cat.
    /// </summary>
    private CatMovementController Steering => Cat.Instance!.CatMovement!;
    private GameController Controller => _h.Controller;
    private UIControl SkinMenuButton => _h.Named<UIControl>(Controller._obj_SkinMenuButton!.Name);

    /// <summary>
    /// Presses play and waits 25 frames (0.5 s) for the menu to close.
    /// </summary>
    private void PressStart()
    {
        _h.PressPlay();
        _h.Step(25);
    }

    [Fact]
    public void The_start_button_closes_the_menu_over_a_running_level_whose_hud_shows_1()
    {
        Assert.True(_h.MainMenu.GameObject.ActiveSelf);
        Assert.True(_h.Hud.GameObject.ActiveSelf);
        Assert.Equal("1", _h.Hud._txtLevelNumber!.Value);
        Assert.True(Controller._obj_OnboardingFingerMove!.ActiveSelf);

        PressStart();
        Assert.False(_h.MainMenu.GameObject.ActiveSelf);
        Assert.True(_h.Hud.GameObject.ActiveSelf);
        Assert.Equal("1", _h.Hud._txtLevelNumber!.Value);
        Assert.Equal("Level_1", Controller.GetLevelName(Controller.CurrentLoadedLevelSceneIndex));
    }

    [Fact]
    public void A_touch_on_the_menu_does_not_steer()
    {
        _h.Step(25);
        // The same point steers once the menu is gone, so the menu is what stops this touch.
        _h.Runtime.PressTouch(GameHarness.PlayfieldPoint);
        _h.Step(3);
        Assert.False(Steering.IsInputActive);
        Assert.Empty(_moves);
    }

    [Fact]
    public void A_touch_on_a_hud_button_never_steers_but_one_on_the_open_view_does()
    {
        PressStart();
        var skins = SkinMenuButton;
        Assert.True(_h.IsPressable(skins));
        _h.Runtime.PressTouch(GameHarness.CentreOf(skins));
        _h.Step();
        Assert.Equal(UIControlState.Pressed, skins.CurrentState);
        // The finger slides from the button to open playfield without lifting. The touch belongs
        // to where it began, so it must still not steer.
        _h.Runtime.MoveTouch(GameHarness.PlayfieldPoint);
        _h.Step(3);
        Assert.False(Steering.IsInputActive);
        Assert.Empty(_moves);
        Assert.True(Controller.ShowingMenu);
        _h.Runtime.ReleaseTouch();
        _h.Step();

        // Over the drag hint and the level pill's row nothing stops a touch.
        _h.Runtime.PressTouch(new Vector2(270, 250));
        _h.Step();
        Assert.True(_h.InputView.IsOn);
        Assert.True(Steering.IsInputActive);
        // A drag of 60 pixels to the right is the first real move, and it ends the waiting state:
        // the menu flag and the finger hint both go off.
        _h.Runtime.MoveTouch(new Vector2(330, 250));
        _h.Step(2);
        Assert.NotEmpty(_moves);
        Assert.False(Controller.ShowingMenu);
        Assert.False(Controller._obj_OnboardingFingerMove!.ActiveSelf);
        _h.Runtime.ReleaseTouch();
        _h.Step();
        Assert.False(Steering.IsInputActive);
    }

    [Theory]
    [InlineData(0, true, ScreensSetup.Sprite_CatCaught)]
    [InlineData(1, false, ScreensSetup.Sprite_CatShocked)]
    public void The_fail_screen_shows_the_reason_and_its_retry_replays_the_level(int image, bool cage, string sprite)
    {
        PressStart();
        var fail = _h.LevelFail;
        Controller.SetCurrentLevelFailed(image, useDefaultDelay: false, customDelay: 0.6f);
        // The delay of 0.6 s is 30 frames, so the screen is still closed after 29 and open after
        // 31.
        _h.Step(29);
        Assert.False(fail.GameObject.ActiveSelf);
        _h.Step(2);
        Assert.True(fail.GameObject.ActiveSelf);
        Assert.Equal(cage, fail._uiCtrl_ImgCage!.GameObject.ActiveSelf);
        // The picture is drawn from the worn skin: its body colour fills the cat's head.
        var skin = _h.Find<Sneakpaw.Game.Cosmetics.CosmeticsSystem>().DisplayedSkin!;
        Assert.Equal(Sneakpaw.Game.Cosmetics.FailPortrait.NameFor(sprite, skin), fail._imgCat!.SpriteName);
        Assert.True(Sneakpaw.Engine.Rendering.GeneratedTextures.Of(_h.Runtime).TryGet(fail._imgCat.SpriteName!, out var picture));
        // Pixels are stored row by row, four bytes each. In a 100 by 100 picture this is (50 * 100
        // + 30) * 4 = 20120.
        int at = ((int)(picture.Height * 0.5f) * picture.Width + (int)(picture.Width * 0.3f)) * 4; // the cheek
        // Packs the red, green and blue bytes into 0xRRGGBB, the form of the skin's body colour;
        // alpha is left out.
        Assert.Equal(skin.look.Body, (uint)(picture.Pixels[at] << 16 | picture.Pixels[at + 1] << 8 | picture.Pixels[at + 2]));
        _h.Step(25);
        Assert.False(_h.Hud.GameObject.ActiveSelf);
        // The failed level is unloaded behind the screen, so the retry has to load it again.
        Assert.Equal(GameController.LevelLoadState.NotLoaded, Controller.CurLevelLoadState);

        _h.Tap(fail.UICtrl_BtnNext!);
        _h.Step(25);
        Assert.False(fail.GameObject.ActiveSelf);
        Assert.Equal(GameController.LevelLoadState.FullyLoaded, Controller.CurLevelLoadState);
        // Still index 0: a failure repeats the level and does not advance.
        Assert.Equal(0, Controller.CurrentLoadedLevelSceneIndex);
        Assert.True(_h.Hud.GameObject.ActiveSelf);
        Assert.Equal("1", _h.Hud._txtLevelNumber!.Value);
    }

    [Fact]
    public void A_fail_closes_every_other_screen_before_its_own_shows()
    {
        PressStart();
        _h.MainMenu.Show(); // any screen still up when the cat is caught
        Controller.SetCurrentLevelFailed(0, useDefaultDelay: false, customDelay: 0.6f);
        // One frame past the 0.6 s delay, when the fail screen has opened and the menu must
        // already be closed.
        _h.Step(31);
        Assert.True(_h.LevelFail.GameObject.ActiveSelf);
        Assert.False(_h.MainMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_fail_screen_rejects_a_reason_without_a_picture()
    {
        // The pictures tested above are 0 and 1, so 2 is the first value past them.
        Assert.Throws<ArgumentOutOfRangeException>(() => _h.LevelFail.SetCatImage(2));
    }
}
