using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Physics;

/// <summary>One Jitter body: a <see cref="Rigidbody"/>'s, or the static body of one static collider.</summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody j, Rigidbody? owner, Transform transform)
    {
        J = j;
        Owner = owner;
        Transform = transform;
        j.Tag = this;
    }

    public RigidBody J { get; }
    /// <summary>Null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }
    public Transform Transform { get; }
    public List<Collider> Colliders { get; } = new(1);
    /// <summary>The transform's pose version when the body and transform last agreed.</summary>
    public int PoseVersion;
    /// <summary>A kinematic body travelling to a pose code gave it this step.</summary>
    public bool Driven;
    /// <summary>Contacts must be dropped before the next step (layer or trigger change).</summary>
    public bool DropContacts;
    public int Index;
    /// <summary>The pose the current step started from: the last one known finite.</summary>
    public JVector GoodPosition;
    public JQuaternion GoodOrientation = JQuaternion.Identity;
    /// <summary>Already reported as non-finite; cleared after a step that needed no rescue.</summary>
    public bool Reported;
    public bool RescuedThisStep;

    public bool IsStatic => Owner == null;
    public bool IsDynamic => Owner != null && !Owner.IsKinematic;
}
