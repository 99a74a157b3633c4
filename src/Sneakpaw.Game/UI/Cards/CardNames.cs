/*
 * Supplies the strings that CardSetup.Build passes to each Card as its Name, which Card.ToString
 * also returns.
 */
namespace Sneakpaw.Game.UI.Cards;

/// <summary>The names of the game's cards, as <see cref="CardSetup"/> registers them.</summary>
public static class CardNames
{
    public const string Title = "Title";
    public const string Pause = "Pause";
    public const string Settings = "Settings";
    public const string Accessibility = "Accessibility";
    public const string Controls = "Controls";
    public const string LevelSelect = "LevelSelect";
    /// <summary>
    /// Registered only if the level select has an import card, so a stack can lack this name.
    /// </summary>
    public const string ImportLevel = "ImportLevel";
    public const string QuitConfirm = "QuitConfirm";
    public const string Skins = "Skins";
    public const string Deal = "Deal";
    public const string Wheel = "Wheel";
    public const string TrailClaim = "TrailClaim";
    public const string SkinProgress = "SkinProgress";
    public const string LevelFail = "LevelFail";
    public const string GameFinish = "GameFinish";
    /// <summary>
    /// Registered only when the overlays have a review panel; Sponsor likewise depends on its own
    /// panel.
    /// </summary>
    public const string Review = "Review";
    public const string Sponsor = "Sponsor";
    public const string AdWait = "AdWait";
}
