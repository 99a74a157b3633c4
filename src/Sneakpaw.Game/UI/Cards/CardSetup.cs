using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.UI.Cards;

/// <summary>
/// Every card of the game in one place: its way out (what Back presses), its main button (what
/// Enter presses with nothing focused) and whether it holds a level it opens over. A screen added
/// to the game gets its line here, or Back and the level hold do not know it.
/// </summary>
public static class CardSetup
{
    public static CardStack Build(GameObject root, GameController controller, GameScreens screens, CosmeticScreenParts cosmetics,
        MetaScreenParts meta, RewardScreenParts rewards, DesktopScreenParts desktop)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(cosmetics);
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(rewards);
        ArgumentNullException.ThrowIfNull(desktop);
        var stack = root.AddComponent<CardStack>();
        stack._pause = desktop.GamePause;
        stack._controller = controller;
        stack._title = screens.MainMenu;

        var title = screens.MainMenu;
        var quit = desktop.QuitConfirm;
        stack.Add(With(new Card(CardNames.Title, title.GameObject) { Group = title, BackAction = () => quit.Show(), HoldsLevel = false },
            back: [], main: [title.UICtrl_BtnStart]));

        var pause = desktop.Pause;
        // The pause card holds the level itself.
        stack.Add(With(new Card(CardNames.Pause, pause.GameObject) { Group = pause, HoldsLevel = false, BackAction = desktop.GamePause.Resume }, back: [pause._btnResume], main: [pause._btnResume]));

        var settings = meta.Settings;
        stack.Add(With(new Card(CardNames.Settings, settings.GameObject) { Group = settings, BackAction = settings.CloseWithDefaultDelay }, back: [settings.CloseButton], main: []));

        var access = meta.Accessibility;
        stack.Add(With(new Card(CardNames.Accessibility, access.GameObject) { Group = access, BackAction = access.CloseWithDefaultDelay }, back: [access.CloseButton], main: []));
        var controls = meta.Controls;
        stack.Add(With(new Card(CardNames.Controls, controls.GameObject) { Group = controls, BackAction = controls.CloseWithDefaultDelay }, back: [controls.CloseButton], main: []));

        var select = desktop.LevelSelect;
        stack.Add(With(new Card(CardNames.LevelSelect, select.GameObject) { Group = select, BackAction = select.CloseWithDefaultDelay }, back: [select._btnClose], main: []));
        // My levels' IMPORT card, over the select: Enter (with the field not editing) imports, Back closes it.
        if (select._mine?._importCard is { } import)
            stack.Add(With(new Card(CardNames.ImportLevel, import.GameObject) { Group = import, BackAction = import.CloseWithDefaultDelay }, back: [import._btnClose], main: [import._btnImport]));

        stack.Add(With(new Card(CardNames.QuitConfirm, quit.GameObject) { Group = quit, BackAction = quit.CloseWithDefaultDelay }, back: [quit._btnStay], main: [quit._btnStay]));

        var skins = cosmetics.MenuScreen;
        stack.Add(With(new Card(CardNames.Skins, skins.GameObject) { Group = skins, BackAction = skins.CloseWithDefaultDelay }, back: [skins.closeButton], main: []));

        var deal = rewards.DealPanel;
        stack.Add(With(new Card(CardNames.Deal, deal.GameObject) { BackAction = deal.Close }, back: [deal.noThanksButton], main: [deal.claimButton]));

        var wheel = rewards.WheelScreen;
        stack.Add(With(new Card(CardNames.Wheel, wheel.GameObject) { Group = wheel, BackAction = wheel.Leave },
            back: [wheel._uiCtrl_BtnClose, wheel._uiCtrl_BtnNoThanks, wheel._uiCtrl_BtnNextLevel],
            main: [wheel._uiCtrl_BtnFreeSpin, wheel._uiCtrl_BtnSpin, wheel._uiCtrl_BtnNextLevel]));

        var claim = cosmetics.TrailClaim;
        stack.Add(With(new Card(CardNames.TrailClaim, claim.GameObject) { Group = claim, BackAction = claim.Discard }, back: [claim.refuseButton], main: [claim.unlockButton]));

        var progress = meta.SkinProgress;
        stack.Add(With(new Card(CardNames.SkinProgress, progress.GameObject) { Group = progress, BackAction = progress.Finish },
            back: [progress.continueButton, progress.refuseButton], main: [progress.continueButton, progress.unlockButton]));

        var fail = screens.LevelFail;
        // The fail screen's way out besides retrying: back to the title over the same level.
        fail.MenuClicked += controller.ReturnToMainMenu;
        stack.Add(With(new Card(CardNames.LevelFail, fail.GameObject) { Group = fail, BackAction = controller.ReturnToMainMenu }, back: [fail._uiCtrl_BtnMenu], main: [fail.UICtrl_BtnNext]));

        var finish = screens.GameFinish;
        stack.Add(With(new Card(CardNames.GameFinish, finish.GameObject) { Group = finish, BackAction = finish.CloseWithDefaultDelay }, back: [finish.UICtrl_BtnNext], main: [finish.UICtrl_BtnNext]));

        var overlays = meta.Overlays;
        if (overlays.reviewPanel != null)
            stack.Add(With(new Card(CardNames.Review, overlays.reviewPanel) { BackAction = overlays.AnswerLater }, back: [overlays.laterButton], main: [overlays.rateButton]));
        if (overlays.sponsorPanel != null)
            stack.Add(With(new Card(CardNames.Sponsor, overlays.sponsorPanel) { WaitsOnItsOwn = true, BackAction = overlays.CloseSponsor }, back: [overlays.closeButton], main: [overlays.closeButton]));
        stack.Add(new Card(CardNames.AdWait, meta.AdSpinnerScreen) { WaitsOnItsOwn = true });

        // Cards count their own delays in real time: one closing as the level under it is held (the
        // skin progress screen as the next level's review dialog opens, settings over the pause
        // card) would otherwise never finish closing.
        foreach (var card in stack.Cards) if (card.Group != null) card.Group._realTimeDelays = true;
        screens.Hud._realTimeDelays = true;

        controller._levelCovers.Add(stack);
        desktop.Controls._cards = stack;
        desktop.Controls._controller = controller;
        return stack;
    }

    private static Card With(Card card, Component?[] back, Component?[] main)
    {
        foreach (var c in back) if (c != null) card.BackControls.Add(c.GameObject);
        foreach (var c in main) if (c != null) card.DefaultControls.Add(c.GameObject);
        return card;
    }
}
