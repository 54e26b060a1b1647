using System.Numerics;
using World = RoboShift.Platform.Core.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using RoboShift.Platform.Core;

namespace RoboShift.Platform.Physics;

public sealed partial class PhysicsSystem
{
    // ---- the step ----

    public void FixedStep(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0f) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Flush();
        BeforeStep(fixedDeltaTime);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        inStep = true;
        try { world.Step(fixedDeltaTime, false); }
        finally { inStep = false; }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        AfterStep();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        FindTriggerOverlaps();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        GatherContactEvents();
        Deliver();
        long t5 = System.Diagnostics.Stopwatch.GetTimestamp();
        Timings[0] += t1 - t0; Timings[1] += t2 - t1; Timings[2] += t3 - t2; Timings[3] += t4 - t3; Timings[4] += t5 - t4;
    }

    private void BeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Rigidbody!;
            var t = rb.Transform;
            var j = pb.J;
            if (pb.Driven)
            {
                Drive(pb, rb.movePosition ?? t.Position, rb.moveRotation ?? t.Rotation, dt);
                pb.SeenVersion = t.Version;
            }
            else
            {
                if (pb.ShowsInterpolated)
                {
                    pb.ShowsInterpolated = false;
                    // Nobody moved it since it was drawn: the simulated pose stands.
                    if (t.Version == pb.SeenVersion) { t.SetPositionAndRotation(pb.CurrentPosition, pb.CurrentRotation); pb.SeenVersion = t.Version; }
                }
                if (t.Version != pb.SeenVersion)
                {
                    // Moved by hand: the body is placed where its transform now is.
                    j.Position = t.Position;
                    j.Orientation = t.Rotation;
                    pb.SeenVersion = t.Version;
                }
                if (rb.movePosition is { } p) { j.Position = p; rb.movePosition = null; }
                if (rb.moveRotation is { } r) { j.Orientation = r; rb.moveRotation = null; }
                if (rb.Interpolate) { pb.PreviousPosition = j.Position; pb.PreviousRotation = j.Orientation; }
                if (rb.pendingVelocityChange != Vector3.Zero) j.Velocity = (Vector3)j.Velocity + rb.pendingVelocityChange;
                if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularImpulse != Vector3.Zero || rb.pendingAngularVelocityChange != Vector3.Zero)
                {
                    JVector angular = rb.pendingTorque * dt + rb.pendingAngularImpulse;
                    JVector dw = JVector.Transform(angular, j.Data.InverseInertiaWorld);
                    j.AngularVelocity = (Vector3)j.AngularVelocity + (Vector3)dw + rb.pendingAngularVelocityChange;
                }
            }
            rb.ClearPending();
            pb.StepStartVelocity = j.Velocity;
            if (!pb.Driven)
            {
                // Sweeping costs, so only bodies fast enough to skip through something thin are swept.
                float reach = pb.StepStartVelocity.Length() * dt;
                bool sweep = reach > pb.HalfThickness;
                if (j.EnableCcd != sweep) j.EnableCcd = sweep;
            }
            if (pb.Colliders.Count > 0) RefreshChildPoses(pb);
        }

        // Only the standing colliders that move are looked at: those moved by hand (their transforms told
        // us) and those that follow their transforms since; they are taken in the standing list's order.
        if (dueStatics.Count == 0) return;
        SortDueStatics();
        int kept = 0;
        for (int i = 0; i < dueStatics.Count; i++)
        {
            var c = dueStatics[i];
            if (c.staticIndex < 0 || c.body == null) { c.dueAtStep = false; continue; }
            var t = c.Transform;
            var pb = c.body;
            if (!pb.Driven)
            {
                if (t.Version == c.seenVersion) { c.dueAtStep = false; continue; }
                // A static collider moved by hand from now on follows its transform like a kinematic body,
                // so what it pushes or touches keeps a steady contact.
                pb.Driven = true;
                pb.J.MotionType = MotionType.Kinematic;
                ReserveMovingRoom(pb.J); // it takes bodies into its island from now on
            }
            dueStatics[kept++] = c;
            if (t.Version != c.seenVersion)
            {
                c.seenVersion = t.Version;
                // Put under a body (a new parent): it joins that body at the next step.
                if (c.JoinsBodies && FindOwnerBody(c) != null) { MarkDirty(c); continue; }
                if (t.LossyScale != c.seenScale) Reshape(c);
            }
            Drive(pb, t.Position, t.Rotation, dt);
            pb.StepStartVelocity = pb.J.Velocity;
        }
        dueStatics.RemoveRange(kept, dueStatics.Count - kept);
    }

    /// <summary>A standing collider's transform changed: it is looked at in the next step.</summary>
    void ITransformWatcher.TransformChanged(Transform transform)
    {
        var cs = transform.GameObject.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Collider c && c.staticIndex >= 0 && c.body != null && !c.dueAtStep && c.system == this)
            {
                c.dueAtStep = true;
                dueStatics.Add(c);
            }
    }

    /// <summary>In the standing list's order (nearly sorted already from the last step).</summary>
    private void SortDueStatics()
    {
        for (int i = 1; i < dueStatics.Count; i++)
        {
            var c = dueStatics[i];
            int j = i - 1;
            while (j >= 0 && dueStatics[j].staticIndex > c.staticIndex) { dueStatics[j + 1] = dueStatics[j]; j--; }
            dueStatics[j + 1] = c;
        }
    }

    /// <summary>Sets the velocities that carry a body to its target pose over one step.</summary>
    private static void Drive(PhysicsBody pb, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        var j = pb.J;
        Vector3 position = j.Position;
        Vector3 delta = targetPosition - position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            j.Position = targetPosition;
            j.Orientation = targetRotation;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        j.Velocity = delta / dt;
        Quaternion current = j.Orientation;
        var turn = targetRotation * Quaternion.Inverse(current);
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        j.AngularVelocity = sinHalf < 1e-6f ? Vector3.Zero : axis / sinHalf * (2f * MathF.Atan2(sinHalf, turn.W) / dt);
    }

    /// <summary>Colliders on child objects of a body follow their objects within the body.</summary>
    private void RefreshChildPoses(PhysicsBody pb)
    {
        var root = pb.Rigidbody!.GameObject;
        var list = pb.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.GameObject == root) continue;
            int version = c.Transform.Version;
            if (version == c.seenVersion) continue;
            c.seenVersion = version;
            // Moved to another parent: it goes to the body (or the standing colliders) it now belongs to.
            if (FindOwnerBody(c) != pb) { MarkDirty(c); continue; }
            var shape = c.shapes[0];
            Vector3 scale = c.Transform.LossyScale;
            if (scale != c.seenScale) { Reshape(c); continue; }
            LocalPose(c, pb, scale, out var translation, out var rotation);
            var matrix = JMatrix.CreateFromQuaternion(rotation);
            if ((translation - shape.Translation).LengthSquared() < 1e-10f && MatrixClose(matrix, shape.Transformation)) continue;
            shape.Translation = translation;
            shape.Transformation = matrix;
            pb.J.SetMassInertia(pb.Rigidbody.Mass);
        }
    }

    private static bool MatrixClose(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13) +
        MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23) +
        MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) < 1e-5f;

    private void AfterStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Rigidbody!;
            var t = rb.Transform;
            if (pb.Driven)
            {
                if (rb.movePosition is { } p) { t.Position = p; rb.movePosition = null; }
                if (rb.moveRotation is { } r) { t.Rotation = r; rb.moveRotation = null; }
                pb.SeenVersion = t.Version;
                continue;
            }
            pb.CurrentPosition = pb.J.Position;
            pb.CurrentRotation = pb.J.Orientation;
            if (!pb.J.IsActive) { pb.PreviousPosition = pb.CurrentPosition; pb.PreviousRotation = pb.CurrentRotation; continue; }
            t.SetPositionAndRotation(pb.CurrentPosition, pb.CurrentRotation);
            pb.SeenVersion = t.Version;
        }
    }

    /// <summary>Draws interpolated bodies between their last two steps, before the late updates (cameras).</summary>
    public void AfterUpdate(float deltaTime)
    {
        var time = owner.Time;
        float dt = time.FixedDeltaTime;
        if (dt <= 0f) return;
        float alpha = Math.Clamp((float)((time.TimeAsDouble - time.FixedTimeAsDouble) / dt), 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
            var rb = pb.Rigidbody!;
            if (!rb.Interpolate || pb.Driven) continue;
            var t = rb.Transform;
            // Moved by hand since the step: the hand wins.
            if (t.Version != pb.SeenVersion) continue;
            t.SetPositionAndRotation(Vector3.Lerp(pb.PreviousPosition, pb.CurrentPosition, alpha),
                Quaternion.Slerp(pb.PreviousRotation, pb.CurrentRotation, alpha));
            pb.SeenVersion = t.Version;
            pb.ShowsInterpolated = true;
        }
    }
}
