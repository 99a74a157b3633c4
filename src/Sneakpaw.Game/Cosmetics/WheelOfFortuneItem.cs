using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>One wedge's picture on the prize wheel.</summary>
public sealed class WheelOfFortuneItem : Behaviour
{
    public static readonly int winHash = Animator.StringToHash("Win");
    public static readonly int highlightedHash = Animator.StringToHash("Highlighted");

    public Image? image;
    public Animator? animator;

    /// <summary>The cosmetic this wedge shows.</summary>
    public Cosmetic? Item { get; private set; }

    public void SetItem(Cosmetic item)
    {
        Item = item;
        if (image != null) image.SpriteName = item?.Sprite?.Name;
    }

    public void SetHighlighted(bool highlighted) => animator?.SetBool(highlightedHash, highlighted);

    public void PlayWinFeedback() => animator?.SetTrigger(winHash);
}
