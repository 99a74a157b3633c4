using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The real screens wired to the level flow, on a 540x960 headless screen.</summary>
public sealed class ScreensScenarioTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private GameScreens _screens = null!;
    private GameController _controller = null!;
    private readonly List<Vector2> _moves = new();

    public ScreensScenarioTests()
    {
        for (int i = 1; i <= 3; i++) _t.Runtime.Scenes.Register("Level_" + i, BuildLevel);
        _t.Runtime.Scenes.Register("Main", scene =>
        {
            _screens = ScreensSetup.Build(scene);
            _controller = GameControllerSetup.Add(scene.CreateObject("Game"), numOfLevels: 3);
            _screens.WireTo(_controller);
        });
        _t.Runtime.Scenes.LoadNow("Main");
        StepUntilLevelRuns();
    }

    public void Dispose() => _t.Dispose();

    private static void BuildLevel(Scene scene)
    {
        var catGo = scene.CreateObject("Cat");
        catGo.Tag = GameController.Tag_Cat;
        var movement = catGo.AddComponent<CatMovementController>();
        catGo.AddComponent<Cat>().catMovement = movement;
        scene.CreateObject("Exit").AddComponent<LevelSuccessArea>();
    }

    private CatMovementController Steering => Cat.Instance!.CatMovement!;

    private void Step(int frames = 1) => _t.Step(frames, 0.02f);

    private void StepUntilLevelRuns()
    {
        for (int i = 0; i < 20 && !(_controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded && Cat.Instance?.CurState == CatState.Normal); i++) Step();
        // Loaded behind the title menu: nothing can end it until the menu has gone.
        Assert.True(_controller.IsWaitingForPlayer);
        Assert.False(_controller.IsLevelRunningNormally);
        Steering.Event_OnMovement += v => _moves.Add(v);
    }

    private void Tap(Vector2 at)
    {
        _t.Runtime.PressTouch(at);
        Step();
        _t.Runtime.ReleaseTouch();
        Step();
    }

    private static Vector2 CentreOf(UIControl control)
    {
        var r = control.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private void PressStart()
    {
        Step(25);  // intros and the menu's blocker
        Tap(CentreOf(_screens.MainMenu.UICtrl_BtnStart!));
        Step(25);
    }

    [Fact]
    public void The_start_button_closes_the_menu_over_a_running_level_whose_hud_shows_1()
    {
        Assert.True(_screens.MainMenu.GameObject.ActiveSelf);
        Assert.True(_screens.Hud.GameObject.ActiveSelf);
        Assert.Equal("1", _screens.Hud._txtLevelNumber!.Value);
        Assert.True(_screens.OnboardingFinger.ActiveSelf);

        PressStart();
        Assert.False(_screens.MainMenu.GameObject.ActiveSelf);
        Assert.True(_screens.Hud.GameObject.ActiveSelf);
        Assert.Equal("1", _screens.Hud._txtLevelNumber!.Value);
        Assert.Equal("Level_1", _controller.GetLevelName(_controller.CurrentLoadedLevelSceneIndex));
    }

    [Fact]
    public void A_touch_on_the_menu_does_not_steer()
    {
        Step(25);
        _t.Runtime.PressTouch(new Vector2(270, 480));
        Step(3);
        Assert.False(Steering.IsInputActive);
        Assert.Empty(_moves);
    }

    [Fact]
    public void A_touch_on_a_hud_button_never_steers_but_one_on_the_open_view_does()
    {
        PressStart();
        var skins = CentreOf(_screens.SkinMenuButton);
        _t.Runtime.PressTouch(skins);
        Step();
        Assert.Equal(UIControlState.Pressed, _screens.SkinMenuButton.CurrentState);
        _t.Runtime.MoveTouch(new Vector2(270, 480));
        Step(3);
        Assert.False(Steering.IsInputActive);
        Assert.Empty(_moves);
        Assert.True(_controller.ShowingMenu);
        _t.Runtime.ReleaseTouch();
        Step();

        // Over the drag hint and the level pill's row nothing stops a touch.
        _t.Runtime.PressTouch(new Vector2(270, 250));
        Step();
        Assert.True(_screens.InputView.IsOn);
        Assert.True(Steering.IsInputActive);
        _t.Runtime.MoveTouch(new Vector2(330, 250));
        Step(2);
        Assert.NotEmpty(_moves);
        Assert.False(_controller.ShowingMenu);
        Assert.False(_screens.OnboardingFinger.ActiveSelf);
        _t.Runtime.ReleaseTouch();
        Step();
        Assert.False(Steering.IsInputActive);
    }

    [Theory]
    [InlineData(0, true, ScreensSetup.Sprite_CatCaught)]
    [InlineData(1, false, ScreensSetup.Sprite_CatShocked)]
    public void The_fail_screen_shows_the_reason_and_its_retry_replays_the_level(int image, bool cage, string sprite)
    {
        PressStart();
        _controller.SetCurrentLevelFailed(image, useDefaultDelay: false, customDelay: 0.6f);
        Step(29);
        Assert.False(_screens.LevelFail.GameObject.ActiveSelf);
        Step(2);
        Assert.True(_screens.LevelFail.GameObject.ActiveSelf);
        Assert.Equal(cage, _screens.LevelFail._uiCtrl_ImgCage!.GameObject.ActiveSelf);
        Assert.Equal(sprite, _screens.LevelFail._imgCat!.SpriteName);
        Step(25);
        Assert.False(_screens.Hud.GameObject.ActiveSelf);
        Assert.Equal(GameController.LevelLoadState.NotLoaded, _controller.CurLevelLoadState);

        Tap(CentreOf(_screens.LevelFail.UICtrl_BtnNext!));
        Step(25);
        Assert.False(_screens.LevelFail.GameObject.ActiveSelf);
        Assert.Equal(GameController.LevelLoadState.FullyLoaded, _controller.CurLevelLoadState);
        Assert.Equal(0, _controller.CurrentLoadedLevelSceneIndex);
        Assert.True(_screens.Hud.GameObject.ActiveSelf);
        Assert.Equal("1", _screens.Hud._txtLevelNumber!.Value);
    }

    [Fact]
    public void A_fail_closes_every_other_screen_before_its_own_shows()
    {
        PressStart();
        _screens.MainMenu.Show(); // any screen still up when the cat is caught
        _controller.SetCurrentLevelFailed(0, useDefaultDelay: false, customDelay: 0.6f);
        Step(31);
        Assert.True(_screens.LevelFail.GameObject.ActiveSelf);
        Assert.False(_screens.MainMenu.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_fail_screen_rejects_a_reason_without_a_picture()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _screens.LevelFail.SetCatImage(2));
    }
}
