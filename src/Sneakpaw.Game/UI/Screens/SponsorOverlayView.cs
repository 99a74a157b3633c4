using System.Globalization;
using Sneakpaw.Engine.UI;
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
    public Button? closeButton;
    public GameObject? reviewPanel;
    public Button? rateButton;
    public Button? laterButton;

    private SponsorOverlay? _overlay;
    private ReviewDialog? _dialog;
    private int _shownSeconds = -1;

    protected override void Start()
    {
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
                closeButton?.GameObject.SetActive(overlay.CanClose);
            }
        }
        if (_dialog != null && reviewPanel != null && reviewPanel.ActiveSelf != _dialog.IsOpen) reviewPanel.SetActive(_dialog.IsOpen);
    }
}
