/*
 * Feeds changes made by code into the Jitter bodies before a world step and carries the results
 * back to the transforms after it. The first pass syncs colliders, teleports or drives bodies
 * whose transform or move target changed, then applies pending forces, gravity and drag. The
 * second rescues non-finite bodies, holds frozen axes and writes moved bodies back. Recorded pose
 * versions tell a move made by code from one written here, so they are refreshed after the
 * write-back.
 */
using System.Numerics;
using Jitter2.LinearMath;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Physics;

// Keeping transforms and bodies in step around each world step.
public sealed partial class PhysicsWorld
{
    private void PreStep(float dt)
    {
        bool matrixChanged = _matrixChanged;
        _matrixChanged = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (matrixChanged) b.DropContacts = true;
            SyncColliders(b);
            // Comes after SyncColliders, which also asks for the drop when it finds a changed
            // layer.
            if (b.DropContacts) DropContacts(b);

            var rb = b.Owner;
            if (rb == null)
            {
                if (b.Transform.PoseVersion != b.PoseVersion) Teleport(b);
                continue;
            }
            // A move target wins over a moved transform and lasts one step. A kinematic body is
            // driven there by velocity; any other is placed at once and keeps its velocity.
            if (rb.HasMoveTarget)
            {
                rb.HasMoveTarget = false;
                if (rb.IsKinematic) Drive(b, rb.MoveTargetPosition, rb.MoveTargetRotation, dt);
                else { b.J.Position = rb.MoveTargetPosition.ToJ(); b.J.Orientation = rb.MoveTargetRotation.ToJ(); }
            }
            else if (b.Transform.PoseVersion != b.PoseVersion)
            {
                if (rb.IsKinematic) Drive(b, b.Transform.Position, b.Transform.Rotation, dt);
                else Teleport(b);
            }
            if (rb.IsKinematic) { rb.ClearPending(); continue; }
            // Pending forces go before gravity because they wake the body, so a sleeping one gets
            // gravity in the same step. Drag goes last and damps both.
            if (rb.HasPending) ApplyPending(b, rb, dt);
            if (rb.UseGravity && b.J.IsActive) b.J.Velocity = (b.J.Velocity.ToV() + rb.MaskLinear(Gravity * dt)).ToJ();
            ApplyDrag(b, rb, dt);
        }
    }

    private void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            var rb = b.Owner;
            // Must run while GoodPosition still holds the pose from before the step: the rescue
            // and the frozen axes both return to it, and the end of this loop overwrites it.
            CheckAfterStep(b);
            if (rb != null && rb.HasFrozenPosition) HoldFrozenPosition(b, rb);
            if (rb != null)
            {
                if (b.Driven)
                {
                    // A body moved by code stops where code put it; the transform stays authoritative.
                    b.Driven = false;
                    b.J.Velocity = JVector.Zero;
                    b.J.AngularVelocity = JVector.Zero;
                    // A differing version means code moved the transform itself, so it is left
                    // alone. An equal one means only the body moved, and the transform has to
                    // catch up.
                    if (b.Transform.PoseVersion == b.PoseVersion) WriteBack(b);
                }
                else if (b.J.IsActive) WriteBack(b);
            }
            RecordPoses(b);
            b.GoodPosition = b.J.Position;
            b.GoodOrientation = b.J.Orientation;
        }
    }

    /// <summary>
    /// Jitter moves the body along every linear axis (see <see cref="Rigidbody.ToMotionAxes"/>);
    /// velocity along a frozen one is masked before the step, and whatever contacts added there is
    /// taken back here, so the frozen coordinates stay exactly where the step began.
    /// </summary>
    private static void HoldFrozenPosition(PhysicsBody b, Rigidbody rb)
    {
        var j = b.J;
        var c = rb.Constraints;
        var p = j.Position;
        var start = b.GoodPosition;
        var held = new JVector(
            (c & RigidbodyConstraints.FreezePositionX) != 0 ? start.X : p.X,
            (c & RigidbodyConstraints.FreezePositionY) != 0 ? start.Y : p.Y,
            (c & RigidbodyConstraints.FreezePositionZ) != 0 ? start.Z : p.Z);
        // With Y frozen, a start at Y 2 and a stepped position of (5, 1.9, 3), held is (5, 2, 3).
        if (held.X != p.X || held.Y != p.Y || held.Z != p.Z) j.Position = held;
        var v = j.Velocity.ToV();
        var masked = rb.MaskLinear(v);
        if (masked != v) j.Velocity = masked.ToJ();
    }

    private static void WriteBack(PhysicsBody b)
    {
        var t = b.Transform;
        var p = b.J.Position.ToV();
        var q = b.J.Orientation.ToQ();
        if (t.Position != p || t.Rotation != q) t.SetPositionAndRotation(p, q);
    }

    private static void RecordPoses(PhysicsBody b)
    {
        b.PoseVersion = b.Transform.PoseVersion;
        var cs = b.Colliders;
        for (int i = 0; i < cs.Count; i++) cs[i].LastPoseVersion = cs[i].Transform.PoseVersion;
    }

    /// <summary>Places a body where its transform is, keeping its velocity.</summary>
    private void Teleport(PhysicsBody b)
    {
        if (b.IsStatic)
        {
            if (b.Colliders.Count > 0) PlaceStatic(b, b.Colliders[0]);
            // Static colliders are filed by footprint, so the next RaycastGrid has to rebuild the
            // grid.
            _gridVersion++;
        }
        else
        {
            b.J.Position = b.Transform.Position.ToJ();
            b.J.Orientation = b.Transform.Rotation.ToJ();
        }
        b.PoseVersion = b.Transform.PoseVersion;
    }

    /// <summary>Gives a kinematic body the velocity that carries it to the target pose within the step, so it pushes.</summary>
    private static void Drive(PhysicsBody b, Vector3 position, Quaternion rotation, float dt)
    {
        var j = b.J;
        // Distance over time: 0.1 units in a step of 0.02 s needs 5 units per second. Frozen axes
        // are masked out.
        var v = b.Owner!.MaskLinear((position - j.Position.ToV()) / dt);
        var current = j.Orientation.ToQ();
        var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(current));
        // A quaternion and its negation are the same rotation; a positive W picks the shorter way,
        // so a 350 degree turn becomes 10 degrees the other way.
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float s = axis.Length();
        // The axis length is the sine of half the angle and W its cosine. For 90 degrees both are
        // about 0.707, so the angle is 2 * pi/4. Almost no turn leaves no usable axis, hence zero.
        var w = s > 1e-9f ? axis / s * (2f * MathF.Atan2(s, delta.W) / dt) : Vector3.Zero;
        j.Velocity = v.ToJ();
        j.AngularVelocity = w.ToJ();
        j.SetActivationState(true);
        b.Driven = true;
    }

    private static void ApplyPending(PhysicsBody b, Rigidbody rb, float dt)
    {
        var j = b.J;
        float invMass = 1f / rb.Mass;
        // Forces and accelerations scale with the step, impulses and velocity changes do not. At
        // mass 2 and 0.02 s, a force of 10 adds 0.1 and an impulse of 10 adds 5.
        var dv = (rb.PendingForce * invMass + rb.PendingAcceleration) * dt + rb.PendingImpulse * invMass + rb.PendingVelocityChange;
        var angularImpulse = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        rb.ClearPending();
        j.SetActivationState(true);
        if (dv != Vector3.Zero) j.Velocity = (j.Velocity.ToV() + rb.MaskLinear(dv)).ToJ();
        if (angularImpulse != Vector3.Zero)
        {
            var dw = Rigidbody.Angular(j.Data.InverseInertiaWorld, angularImpulse).ToV();
            j.AngularVelocity = (j.AngularVelocity.ToV() + rb.MaskAngular(dw)).ToJ();
        }
    }

    private static void ApplyDrag(PhysicsBody b, Rigidbody rb, float dt)
    {
        var j = b.J;
        if (!j.IsActive) return;
        // Drag 2 over 0.02 s keeps 0.96 of the velocity. The clamp makes very high drag stop the
        // body instead of reversing it.
        if (rb.Drag > 0f) j.Velocity = JVector.Multiply(j.Velocity, Mathf.Clamp01(1f - rb.Drag * dt));
        if (rb.AngularDrag > 0f) j.AngularVelocity = JVector.Multiply(j.AngularVelocity, Mathf.Clamp01(1f - rb.AngularDrag * dt));
    }

    /// <summary>Notices layer changes and colliders moved or rescaled relative to their body.</summary>
    private void SyncColliders(PhysicsBody b)
    {
        var cs = b.Colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            int layer = c.GameObject.Layer;
            if (layer != c.CachedLayer)
            {
                c.CachedLayer = layer;
                b.DropContacts = true;
            }
            var t = c.Transform;
            if (t.PoseVersion == c.LastPoseVersion) continue;
            c.LastPoseVersion = t.PoseVersion;
            bool rebuild = t.LossyScale != c.CachedScale;
            // A child's pose version can change just because its body moved, so its pose relative
            // to the body decides. The squared limit allows a drift of 1e-5 units, and the
            // absolute dot treats opposite-signed quaternions as equal.
            if (!rebuild && !b.IsStatic && t != b.Transform)
            {
                LocalPose(c, b, out var offset, out var rotation);
                rebuild = Vector3.DistanceSquared(offset, c.ShapeOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, c.ShapeRotation)) < 1f - 1e-7f;
            }
            if (rebuild)
            {
                if (b.IsStatic) PlaceStatic(b, c);
                BuildShape(c);
                // Follows BuildShape so the mass is applied with the new shape in place.
                ApplyMass(b);
                _gridVersion++;
            }
        }
    }
}
