namespace Sneakpaw.Engine.Animation;

/// <summary>What a clip curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>Channels of the object's <see cref="IColorTarget"/> (a canvas group's tint, an image's colour).</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>A canvas group's alpha when the object has one, else the alpha of its <see cref="IColorTarget"/>.</summary>
    Alpha,
}

/// <summary>Something with a colour that clips can animate (images, texts, canvas groups, renderers).</summary>
public interface IColorTarget
{
    Rendering.Color Color { get; set; }
}

/// <summary>An object whose alpha is separate from its colour (a canvas group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Hears the animation events of the animator on the same object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string name);
}
