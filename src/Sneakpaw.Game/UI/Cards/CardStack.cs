using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Cards;

/// <summary>
/// The one rule for every card: the open card drawn on top holds the player's attention. Back
/// does that card's own way out (and never reaches a card under it), Tab walks only its
/// controls, Enter presses its main button; and while any card but the title is open over a
/// level in play, the level is held as the pause holds it, its hints and arrows hidden.
/// </summary>
[ExecutionOrder(1000)]
public sealed class CardStack : Behaviour, ILevelCover
{
    /// <summary>Holds the level (the pause's clock hold); null: cards hold nothing.</summary>
    public GamePause? _pause;
    public GameController? _controller;
    /// <summary>The title: no hold while it is up (the level waits behind it by design).</summary>
    public UIGroup? _title;

    private readonly List<Card> _cards = new();
    private bool _holding, _covering;

    /// <summary>Every card, the one drawn on top first.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    /// <summary>The stack of the given runtime, or null when the main scene has none.</summary>
    public static CardStack? Of(GameRuntime runtime) => runtime.Singletons.Get<CardStack>();

    /// <summary>A card is open over a level in play and holds it: nothing in the level moves or ends.</summary>
    public bool IsHoldingLevel => _holding;

    /// <summary>A card (the pause card too) is open over a level in play: its hints and arrows wait, nothing can end it.</summary>
    public bool IsCoveringLevel => _covering;

    bool ILevelCover.IsOpen => _covering;

    public void Add(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (_cards.Contains(card)) throw new ArgumentException($"The card '{card.Name}' is added twice", nameof(card));
        _cards.Add(card);
        SortByDrawing();
    }

    /// <summary>The card by name, or null.</summary>
    public Card? Named(string name)
    {
        foreach (var c in _cards) if (c.Name == name) return c;
        return null;
    }

    /// <summary>The open card drawn on top, or null (a level in play with only its HUD).</summary>
    public Card? Top
    {
        get
        {
            for (int i = 0; i < _cards.Count; i++) if (_cards[i].IsOpen) return _cards[i];
            return null;
        }
    }

    /// <summary>How many cards are open (at most one has the focus: the top one).</summary>
    public int OpenCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _cards.Count; i++) if (_cards[i].IsOpen) n++;
            return n;
        }
    }

    /// <summary>Whether Back would leave <paramref name="card"/> now: one of its ways out can be pressed, or it has a back action.</summary>
    public bool CanGoBack(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (FirstPressable(card.BackControls) != null) return true;
        return card.BackAction != null && (card.BackControls.Count == 0 || FirstOffered(card.BackControls) != null);
    }

    /// <summary>The card's way out that a finger could press now, or null.</summary>
    public GameObject? BackControlNow(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return FirstPressable(card.BackControls);
    }

    /// <summary>
    /// Back on the top card: presses its first pressable way out, else runs its back action.
    /// False when no card is open; true when one is (even if it cannot be left yet), so Back
    /// never falls through to what lies under a card.
    /// </summary>
    public bool Back()
    {
        var top = Top;
        if (top == null) return false;
        Scope(top);
        var control = FirstPressable(top.BackControls);
        if (control != null) EventSystem.Of(Runtime).Press(control);
        else if (top.BackAction != null && (top.BackControls.Count == 0 || FirstOffered(top.BackControls) != null)) top.BackAction();
        return true;
    }

    /// <summary>Enter with nothing focused: presses the top card's main button if it can be pressed now.</summary>
    public bool PressDefault()
    {
        var top = Top;
        if (top == null) return false;
        Scope(top);
        var control = FirstPressable(top.DefaultControls);
        return control != null && EventSystem.Of(Runtime).Press(control);
    }

    /// <summary>Keeps the keyboard focus inside the top card (anything on screen when none is open).</summary>
    public void ScopeFocus() => Scope(Top);

    private void Scope(Card? top) => EventSystem.Of(Runtime).FocusScope = top?.Root;

    private GameObject? FirstPressable(List<GameObject> controls)
    {
        var events = EventSystem.Of(Runtime);
        for (int i = 0; i < controls.Count; i++)
            if (controls[i].IsAlive && controls[i].ActiveInHierarchy && events.CanPress(controls[i])) return controls[i];
        return null;
    }

    // Shown on the card (its pop-in may still be running), so the player sees the way out.
    private static GameObject? FirstOffered(List<GameObject> controls)
    {
        for (int i = 0; i < controls.Count; i++)
        {
            var go = controls[i];
            if (!go.IsAlive || !go.ActiveInHierarchy) continue;
            if (go.GetComponent<UIControl>() is { } control && control.CurrentState is not (UIControlState.Idle or UIControlState.Pressed)) continue;
            if (go.GetComponent<Selectable>() is { Interactable: false }) continue;
            return go;
        }
        return null;
    }

    protected override void Awake() => Runtime.Singletons.Set(this);

    protected override void OnDestroy()
    {
        Runtime.Singletons.Clear(this);
        if (_pause.Exists()) _pause!.SetHeldByCard(false);
    }

    protected override void Update() => ScopeFocus();

    // Late, after every click and key of the frame: the next frame's clock already stands still.
    protected override void LateUpdate()
    {
        var gc = _controller;
        bool overPlay = gc != null && gc.IsLevelInPlay && !(_title != null && _title.GameObject.ActiveInHierarchy);
        _covering = overPlay && AnyOpen(holdingOnly: false);
        _holding = overPlay && AnyOpen(holdingOnly: true);
        if (_pause.Exists()) _pause!.SetHeldByCard(_holding);
        ScopeFocus();
    }

    private bool AnyOpen(bool holdingOnly)
    {
        for (int i = 0; i < _cards.Count; i++)
            if ((_cards[i].HoldsLevel || !holdingOnly) && _cards[i].Name != CardNames.Title && _cards[i].IsOpen) return true;
        return false;
    }

    // Topmost first: what is drawn later lies on top (later siblings, and children over their parents).
    private void SortByDrawing() => _cards.Sort(static (a, b) => CompareDrawing(b.Root.Transform, a.Root.Transform));

    /// <summary>Negative when <paramref name="a"/> is drawn before <paramref name="b"/>.</summary>
    public static int CompareDrawing(Transform a, Transform b)
    {
        if (a == b) return 0;
        var pa = PathOf(a);
        var pb = PathOf(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<int> PathOf(Transform t)
    {
        var path = new List<int>();
        for (var at = t; at.Parent != null; at = at.Parent)
        {
            var siblings = at.Parent.Children;
            int index = 0;
            while (index < siblings.Count && siblings[index] != at) index++;
            path.Insert(0, index);
        }
        return path;
    }
}
