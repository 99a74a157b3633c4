using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Rendering;

/// <summary>
/// Base of every drawing component: registers with the <see cref="RenderRegistry"/> while live,
/// and carries the pose the host draws at. Objects moved inside fixed steps are drawn between
/// their last two fixed-step poses, so motion at a 0.02 s step looks smooth at any frame rate;
/// game logic only ever sees the real transform.
/// </summary>
public abstract class RenderComponent : Behaviour
{
    internal int RegistryIndex = -1;
    private RenderRegistry? _registry;

    // Pose history kept by the registry.
    internal int SeenVersion = int.MinValue;
    internal bool Interpolating;
    internal Vector3 PrevPosition, CurPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;

    /// <summary>The world matrix to draw with this frame (interpolated where that applies).</summary>
    public Matrix4x4 DrawMatrix { get; internal set; } = Matrix4x4.Identity;
    public Vector3 DrawPosition => DrawMatrix.Translation;

    protected RenderRegistry Registry => _registry ??= RenderRegistry.Of(Runtime);

    protected internal override void OnEnable()
    {
        SeenVersion = int.MinValue;
        Registry.Add(this);
    }

    protected internal override void OnDisable() => Registry.Remove(this);
}
