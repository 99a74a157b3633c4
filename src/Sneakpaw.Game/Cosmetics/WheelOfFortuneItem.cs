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

    /// <summary>Shows <paramref name="item"/>'s icon; none (or an icon-less item) leaves the wedge empty.</summary>
    public void SetItem(Cosmetic? item)
    {
        Item = item;
        if (image == null) return;
        image.SpriteName = item?.Sprite?.Name;
        // Without a picture an image is a plain rectangle.
        image.Enabled = image.SpriteName != null;
    }

    public void SetHighlighted(bool highlighted) => animator?.SetBool(highlightedHash, highlighted);

    public void PlayWinFeedback() => animator?.SetTrigger(winHash);
}
