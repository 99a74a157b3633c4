using System.Numerics;

namespace Sneakpaw.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite (or plain colour) stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
}

/// <summary>A coloured, optionally textured and rounded rectangle.</summary>
public sealed class Image : Graphic
{
    private float _cornerRadius;

    public override bool RaycastTarget { get; set; } = true;
    /// <summary>Sprite by content name; null draws the plain colour.</summary>
    public string? SpriteName { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>For <see cref="ImageType.Sliced"/>: left, bottom, right, top borders in sprite pixels.</summary>
    public Vector4 SliceBorder { get; set; }
    /// <summary>Rounded corners, in canvas units; 0 is square.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A corner radius must be zero or positive");
    }
    /// <summary>Fits the sprite inside the rect without stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
