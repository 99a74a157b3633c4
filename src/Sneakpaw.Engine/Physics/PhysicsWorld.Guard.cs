using Jitter2.LinearMath;

namespace Sneakpaw.Engine.Physics;

// Keeping every body finite. One NaN in a pose or velocity spreads through contacts to its
// neighbours and makes the next broad phase throw, so a body found non-finite, before or after the
// world step, goes back to the pose it started the step from, stops, loses its contacts (their
// warm-start impulses may be NaN too) and is reported once.
public sealed partial class PhysicsWorld
{
    private bool _stepFailed;

    /// <summary>Before the step: rescues bodies code made non-finite, and notes the pose each starts from.</summary>
    private void CheckBeforeStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            b.RescuedThisStep = false;
            var j = b.J;
            if (!IsFinite(j.Position) || !IsFinite(j.Orientation)) { Rescue(b, "pose"); continue; }
            b.GoodPosition = j.Position;
            b.GoodOrientation = j.Orientation;
            if (!b.IsStatic && (!IsFinite(j.Velocity) || !IsFinite(j.AngularVelocity))) Rescue(b, "velocity");
        }
    }

    private void StepWorld(float dt)
    {
        try
        {
            _world.Step(dt, multiThread: UsesThreads);
            _stepFailed = false;
        }
        catch (Exception e)
        {
            // Jitter stops mid-step; whatever it left non-finite is rescued right after.
            if (!_stepFailed) _runtime.Log.Error($"physics: the world step failed, bodies left non-finite are put back: {e}");
            _stepFailed = true;
        }
    }

    /// <summary>After the step: rescues the body when the step left it non-finite.</summary>
    private void CheckAfterStep(PhysicsBody b)
    {
        var j = b.J;
        bool finite = IsFinite(j.Position) && IsFinite(j.Orientation)
                      && (b.IsStatic || (IsFinite(j.Velocity) && IsFinite(j.AngularVelocity)));
        if (!finite) Rescue(b, "pose or velocity after the step");
        if (!b.RescuedThisStep) b.Reported = false;
    }

    private void Rescue(PhysicsBody b, string what)
    {
        var j = b.J;
        if (!b.Reported)
        {
            b.Reported = true;
            _runtime.Log.Error($"physics: '{b.Transform.GameObject.Name}' had a non-finite {what} " +
                               $"(position {j.Position}, velocity {j.Velocity}); put back at {b.GoodPosition} and stopped");
        }
        b.RescuedThisStep = true;
        j.Position = b.GoodPosition;
        j.Orientation = b.GoodOrientation;
        if (!b.IsStatic)
        {
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            b.Owner!.ClearPending();
            b.Owner.HasMoveTarget = false;
        }
        DropContacts(b);
        if (!b.IsStatic)
        {
            var t = b.Transform;
            t.SetPositionAndRotation(b.GoodPosition.ToV(), b.GoodOrientation.ToQ());
        }
        // A static body follows its transform; it stays put until code moves the transform again.
        RecordPoses(b);
    }

    /// <summary>Notes a new body's pose as good, so even a first step that fails has somewhere to go back to.</summary>
    private static void KeepPose(PhysicsBody b)
    {
        var j = b.J;
        if (IsFinite(j.Position)) b.GoodPosition = j.Position;
        if (IsFinite(j.Orientation)) b.GoodOrientation = j.Orientation;
    }

    private static bool IsFinite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(in JQuaternion q)
        => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
