using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.UI;

// The free mouse (desktop): which pressable element it rests over, for a hover sound or look. A
// host with a mouse says where it is before each frame; touches and replays never hover.
public sealed partial class EventSystem
{
    /// <summary>The pressable element under the free mouse, or null.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>How many times the mouse has come onto a pressable element.</summary>
    public int HoverArrivals { get; private set; }

    /// <summary>The free mouse is at <paramref name="screenPoint"/> (game-area pixels, y up); null when it is pressed or away.</summary>
    public void SetHoverPoint(Vector2? screenPoint)
    {
        GameObject? now = null;
        if (screenPoint is { } p && Enabled)
        {
            var hit = TopHit(p);
            if (hit.IsValid) now = FindHandler<IPointerClickHandler>(hit.GameObject);
        }
        if (now == Hovered) return;
        Hovered = now;
        if (now != null) HoverArrivals++;
    }
}
