namespace Sneakpaw.Game.UI.Cards;

/// <summary>
/// A screen that takes the player's attention (a panel, a dialog, a full-screen page): while it is
/// the top one open, Tab walks only its controls, Enter presses its main button, and Back (Esc, a
/// pad's B) does what its own way out does. One description per card, read by <see cref="CardStack"/>.
/// </summary>
public sealed class Card
{
    public Card(string name, GameObject root)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(root);
        Name = name;
        Root = root;
    }

    public string Name { get; }
    /// <summary>The card's object: what it shows, and where the keyboard focus stays while it is on top.</summary>
    public GameObject Root { get; }
    /// <summary>When set, the card counts as open only while this group is not closing.</summary>
    public UIGroup? Group { get; init; }
    /// <summary>When set, decides whether the card is up instead of its object's active flag (a dialog drawn inside a shared panel).</summary>
    public Func<bool>? ShownWhen { get; init; }
    /// <summary>
    /// The visible ways out, in order of preference (close, "No thanks", "Not now", MENU): Back
    /// presses the first one a finger could press now, through the same path as a tap.
    /// </summary>
    public List<GameObject> BackControls { get; } = new();
    /// <summary>
    /// What the card's way out does (the same operation its back control's click runs): used when
    /// Back comes while that control is offered but cannot take a tap yet (its pop-in is still
    /// running), and on a card that has no control for it (the title asks before quitting).
    /// </summary>
    public Action? BackAction { get; init; }
    /// <summary>What Enter presses when nothing is focused: the first of these a finger could press.</summary>
    public List<GameObject> DefaultControls { get; } = new();
    /// <summary>Holds a level in play while the card is open over it, as the pause does.</summary>
    public bool HoldsLevel { get; init; } = true;
    /// <summary>
    /// Leaves by itself and offers no way out while it waits (an advert's waiting screen, its
    /// countdown): Back then does nothing, and nothing below it is reached.
    /// </summary>
    public bool WaitsOnItsOwn { get; init; }

    /// <summary>On screen and not on its way out.</summary>
    public bool IsOpen
    {
        get
        {
            if (!Root.IsAlive) return false;
            if (ShownWhen != null) return ShownWhen();
            return Root.ActiveInHierarchy && (Group == null || !Group.IsInClosingProcess);
        }
    }

    public override string ToString() => Name;
}
