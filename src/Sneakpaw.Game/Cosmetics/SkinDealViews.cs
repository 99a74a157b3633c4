using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>Writes a deal countdown into a label, formatting only when the shown second changes.</summary>
internal sealed class CountdownLabel
{
    // The texts of a ten-minute window are made once, when the label first shows, not while it counts.
    private string[]? _texts;
    private long _shownSeconds = -1;

    public void Write(Text? text, TimeSpan remaining)
    {
        if (text == null) return;
        long seconds = remaining <= TimeSpan.Zero ? 0 : (long)remaining.TotalSeconds;
        if (seconds == _shownSeconds && text.Value.Length > 0) return;
        _shownSeconds = seconds;
        if (_texts == null)
        {
            _texts = new string[601];
            for (int i = 0; i < _texts.Length; i++) _texts[i] = SkinDealSystem.FormatCountdown(TimeSpan.FromSeconds(i));
        }
        text.Value = seconds < _texts.Length ? _texts[seconds] : SkinDealSystem.FormatCountdown(TimeSpan.FromSeconds(seconds));
    }
}

/// <summary>
/// The menu's DEAL button: its object is active exactly while an offer stands, and it shows the
/// time left. It hides itself on the frame the offer runs out.
/// </summary>
public sealed class SkinDealButtonView : Behaviour
{
    public Text? timerText;
    public SkinDealSystem? cosmeticDealSystem;

    private readonly CountdownLabel _countdown = new();
    private Action? _refresh;

    protected override void Awake()
    {
        cosmeticDealSystem = Optional<SkinDealSystem>();
        if (cosmeticDealSystem == null) return;
        _refresh = Refresh;
        cosmeticDealSystem.OnOfferChanged += _refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (cosmeticDealSystem.Exists() && _refresh != null) cosmeticDealSystem!.OnOfferChanged -= _refresh;
    }

    protected override void Update()
    {
        if (cosmeticDealSystem == null) return;
        _countdown.Write(timerText, cosmeticDealSystem.RemainingOfferTime);
        Refresh();
    }

    public void Refresh()
    {
        bool show = cosmeticDealSystem != null && cosmeticDealSystem.HasOffer;
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
    }
}

/// <summary>
/// The deal panel: the offered skin on the cat display, the countdown and the claim button.
/// The DEAL button opens it; an offer change refreshes an open panel and closes it once no offer
/// stands (after a claim). Closing it in any way takes the deal skin off the cat again.
/// </summary>
public sealed class SkinDealView : Behaviour
{
    public Text? timerText;
    public Button? claimButton;
    /// <summary>Closes the panel without claiming (its visible way out).</summary>
    public Button? noThanksButton;
    public GameObject? catRender;
    public SkinDealSystem? cosmeticDealSystem;

    private readonly CountdownLabel _countdown = new();
    private Action? _refresh;
    private Action? _claim;
    private bool _previewing;

    protected override void Awake()
    {
        cosmeticDealSystem = Optional<SkinDealSystem>();
        if (cosmeticDealSystem == null) return;
        _refresh = Refresh;
        _claim = cosmeticDealSystem.TryClaimOffer;
        cosmeticDealSystem.OnOfferChanged += _refresh;
        if (claimButton != null) claimButton.OnClick += _claim;
    }

    protected override void OnDestroy()
    {
        if (cosmeticDealSystem.Exists() && _refresh != null) cosmeticDealSystem!.OnOfferChanged -= _refresh;
        if (claimButton != null && _claim != null) claimButton.OnClick -= _claim;
    }

    // Every opening shows the current offer.
    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        // A panel closed without a claim must not leave the deal skin on the cat.
        if (catRender != null) catRender.SetActive(false);
        if (_previewing)
        {
            _previewing = false;
            cosmeticDealSystem?.ShowPreview(false);
        }
    }

    protected override void Update()
    {
        if (cosmeticDealSystem != null) _countdown.Write(timerText, cosmeticDealSystem.RemainingOfferTime);
    }

    public void Refresh()
    {
        if (cosmeticDealSystem == null) return;
        bool show = cosmeticDealSystem.HasOffer;
        if (!show)
        {
            if (GameObject.ActiveSelf) GameObject.SetActive(false);
            return;
        }
        // Only the DEAL button opens the panel: an offer made at start must not cover the main menu.
        if (!GameObject.ActiveInHierarchy) return;
        if (catRender != null) catRender.SetActive(true);
        _previewing = true;
        cosmeticDealSystem.ShowPreview(true);
        _countdown.Write(timerText, cosmeticDealSystem.RemainingOfferTime);
    }

    /// <summary>Opens the panel (the DEAL button's binding); nothing happens while no offer stands.</summary>
    public void Open()
    {
        if (GameObject.ActiveSelf) Refresh();
        else GameObject.SetActive(true);
    }

    /// <summary>Closes the panel without claiming.</summary>
    public void Close() => GameObject.SetActive(false);
}
