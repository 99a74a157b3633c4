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
        if (closeButton != null) closeButton.OnClick += () => _overlay?.Close();
        if (rateButton != null) rateButton.OnClick += () => _dialog?.Choose(rate: true);
        if (laterButton != null) laterButton.OnClick += () => _dialog?.Choose(rate: false);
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
            if (_dialog.IsOpen) ShowWornSkin();
            reviewPanel.SetActive(_dialog.IsOpen);
        }
    }

    private void ShowWornSkin()
    {
        if (reviewIcon == null) return;
        reviewIcon.SpriteName = _cosmetics?.CurrentSkin?.Sprite?.Name;
        reviewIcon.Enabled = reviewIcon.SpriteName != null;
    }
}
