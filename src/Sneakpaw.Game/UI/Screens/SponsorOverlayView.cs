using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// Draws the local stand-ins' screens: the sponsor ad (countdown, then a close button) and the
/// "Enjoying Sneakpaw?" review dialog. Runs on real time, so it works while the game is frozen.
/// </summary>
public sealed class SponsorOverlayView : Behaviour
{
    public GameObject? sponsorPanel;
    public Text? sponsorTitle;
    public Text? countdown;
    /// <summary>What holds the countdown; it gives way to the close button when the countdown ends.</summary>
    public GameObject? countdownBadge;
    public Button? closeButton;
    public GameObject? reviewPanel;
    /// <summary>Shows the worn skin's icon on the review dialog.</summary>
    public Image? reviewIcon;
    public Button? rateButton;
    public Button? laterButton;
    /// <summary>The rating stars, first to last.</summary>
    public List<Star> stars = new();

    /// <summary>One star of the rating: its tap target and its two pictures.</summary>
    public sealed record Star(Button Button, Image Face, Image Back);

    private static readonly Sneakpaw.Engine.Rendering.Color StarLit = UIPalette.Accent, StarLitBack = UIPalette.AccentDark;
    private static readonly Sneakpaw.Engine.Rendering.Color StarDim = UIPalette.Steel, StarDimBack = UIPalette.SteelDark;

    private SponsorOverlay? _overlay;
    private ReviewDialog? _dialog;
    private int _shownSeconds = -1;
    private CosmeticsSystem? _cosmetics;

    protected override void Start()
    {
        _cosmetics = Optional<CosmeticsSystem>();
        var services = OutsideServices.Of(Runtime);
        _overlay = services.Sponsor.Overlay;
        _dialog = (services.Review as ReviewDialogService)?.Dialog;
        if (closeButton != null) closeButton.OnClick += CloseSponsor;
        if (rateButton != null) rateButton.OnClick += Rate;
        for (int i = 0; i < stars.Count; i++)
        {
            int count = i + 1;
            stars[i].Button.OnClick += () => ChooseStars(count);
        }
        if (laterButton != null) laterButton.OnClick += AnswerLater;
        Update();
    }

    protected override void Update()
    {
        var overlay = _overlay;
        if (overlay != null && sponsorPanel != null)
        {
            if (sponsorPanel.ActiveSelf != overlay.IsVisible)
            {
                sponsorPanel.SetActive(overlay.IsVisible);
                if (sponsorTitle != null) sponsorTitle.Value = overlay.Provider == "fallback" ? "A word from another sponsor" : "A word from our sponsor";
            }
            if (overlay.IsVisible)
            {
                int seconds = overlay.CountdownSeconds;
                if (seconds != _shownSeconds && countdown != null)
                {
                    _shownSeconds = seconds;
                    countdown.Value = seconds > 0 ? seconds.ToString(CultureInfo.InvariantCulture) : "";
                }
                bool canClose = overlay.CanClose;
                if (closeButton != null && closeButton.GameObject.ActiveSelf != canClose) closeButton.GameObject.SetActive(canClose);
                if (countdownBadge != null && countdownBadge.ActiveSelf == canClose) countdownBadge.SetActive(!canClose);
            }
        }
        if (_dialog != null && reviewPanel != null && reviewPanel.ActiveSelf != _dialog.IsOpen)
        {
            if (_dialog.IsOpen)
            {
                ShowWornSkin();
                ShowStars();
            }
            reviewPanel.SetActive(_dialog.IsOpen);
        }
    }

    /// <summary>Closes the sponsor ad, once its countdown has run out (its close button's click).</summary>
    public void CloseSponsor()
    {
        if (_overlay is { CanClose: true }) _overlay.Close();
    }

    /// <summary>Lights the first <paramref name="count"/> stars: the rating RATE US sends.</summary>
    public void ChooseStars(int count)
    {
        _dialog?.SetStars(count);
        ShowStars();
    }

    /// <summary>RATE US: sends the chosen rating.</summary>
    public void Rate()
    {
        if (_dialog is not { IsOpen: true } dialog) return;
        Runtime.Log.Info($"Review sent: {dialog.Stars} of {ReviewDialog.MaxStars} stars");
        dialog.Choose(rate: true);
    }

    private void ShowStars()
    {
        int lit = _dialog?.Stars ?? ReviewDialog.MaxStars;
        for (int i = 0; i < stars.Count; i++)
        {
            stars[i].Face.Color = i < lit ? StarLit : StarDim;
            stars[i].Back.Color = i < lit ? StarLitBack : StarDimBack;
        }
    }

    /// <summary>"Not now" on the review dialog.</summary>
    public void AnswerLater() => _dialog?.Choose(rate: false);

    private void ShowWornSkin()
    {
        if (reviewIcon == null) return;
        reviewIcon.SpriteName = _cosmetics?.CurrentSkin?.Sprite?.Name;
        reviewIcon.Enabled = reviewIcon.SpriteName != null;
    }
}
