/*
 * Keeps the simulation's bodies and shapes in step with the game's Rigidbody and Collider
 * components. Changes are queued by MarkDirty and applied together by Flush, rigidbodies first,
 * because they decide which body a collider joins and queue the colliders below them. SyncCollider
 * then reshapes a collider in place or moves it with Detach and Attach, which must stay mirror
 * images: what one enters into the shape, trigger, static and layer tables, the other takes out.
 * Components store their own index in these lists, so removal swaps in the last entry. Parts
 * switched off are parked for reuse, and destroyed ones are removed.
 */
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
    // ---- registration: changes are gathered and applied at the next step or query ----

    internal void MarkDirty(Collider c)
    {
        // The system is set even when the collider is already queued; the flag only keeps it from
        // being queued twice.
        c.system = this;
        if (c.dirty) return;
        c.dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        rb.system = this;
        if (rb.dirty) return;
        rb.dirty = true;
        dirtyBodies.Add(rb);
    }

    /// <summary>Applies every pending switch, new collider and size change.</summary>
    internal void Flush()
    {
        if (dirtyBodies.Count == 0 && dirtyColliders.Count == 0) return;
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            // The flag is lowered before the work, so a change made during the sync queues the
            // component again. The indexed loop reads the count each time and reaches such late
            // entries before the list is cleared.
            rb.dirty = false;
            try { SyncRigidbody(rb); }
            catch (Exception ex) { Report(rb, ex); }
        }
        dirtyBodies.Clear();
        // Colliders come second because FindOwnerBody looks for rigidbodies that already have a
        // body, and because the first pass may have added colliders to this list.
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            try { SyncCollider(c); }
            catch (Exception ex) { Report(c, ex); }
        }
        dirtyColliders.Clear();
    }

    /// <summary>A part the simulation cannot take (a shape it rejects) is left out, and reported.</summary>
    private void Report(Component c, Exception ex) =>
        owner.ReportError(WorldErrorKind.Physics, $"physics: {c.GetType().Name} on '{c.Name}' (left out of the simulation)", ex);

    private void SyncRigidbody(Rigidbody rb)
    {
        // Three cases need work: wanted without a body, unwanted with one, and destroyed while
        // parked. Otherwise the state is already right.
        bool want = rb.IsActiveAndEnabled;
        if (want && rb.body == null)
        {
            // A body switched off before comes back as it was parked: nothing is made anew.
            var pb = rb.parkedBody;
            // Remembered here because pb is set in both branches and can no longer tell a parked
            // body from a new one further down.
            bool unparked = pb != null;
            RigidBody j;
            if (pb != null)
            {
                rb.parkedBody = null;
                j = pb.J;
                pb.Driven = false;
                pb.ShowsInterpolated = false;
            }
            else
            {
                j = world.CreateRigidBody();
                ReserveBodyRoom(j, standing: false);
                pb = new PhysicsBody(j, rb);
                // The callbacks are hooked up only at creation, since a parked body keeps them and
                // a second subscription would call them twice. Attach gives standing bodies none,
                // so their contacts are heard through the rigidbody they touch.
                j.BeginCollide += OnBeginCollide;
                j.EndCollide += OnEndCollide;
            }
            var t = rb.Transform;
            j.Position = t.Position;
            j.Orientation = t.Rotation;
            pb.SeenVersion = t.Version;
            // Previous and current pose start out equal, so interpolation does not draw the body
            // sliding in from an older place.
            pb.PreviousPosition = pb.CurrentPosition = t.Position;
            pb.PreviousRotation = pb.CurrentRotation = t.Rotation;
            rb.body = pb;
            // A parked body is still static at this point, so its motion type is restored before
            // mass and velocities are written.
            ApplyMotionSettings(pb);
            j.SetMassInertia(rb.Mass);
            if (!rb.IsKinematic)
            {
                pb.Velocity = rb.StoredVelocity;
                pb.AngularVelocity = rb.StoredAngularVelocity;
            }
            if (unparked) j.SetActivationState(true);
            pb.Index = bodies.Count;
            bodies.Add(pb);
            // Colliders below it that were static (or part of an outer body) join it.
            scratchColliders.Clear();
            rb.GameObject.GetComponentsInChildren(scratchColliders);
            foreach (var c in scratchColliders) MarkDirty(c);
        }
        else if (!want && rb.body != null)
        {
            var pb = rb.body;
            scratchColliders.Clear();
            // Works on a copy, because Detach removes each collider from pb.Colliders during the
            // loop. Marking them again lets the collider pass join them to an outer body or stand
            // them alone.
            scratchColliders.AddRange(pb.Colliders);
            foreach (var c in scratchColliders) { Detach(c); MarkDirty(c); }
            rb.Velocity = pb.Velocity;
            rb.AngularVelocity = pb.AngularVelocity;
            rb.body = null;
            // The last body fills the gap: removing index 1 of five moves body 4 to index 1 and
            // leaves four. When the removed body is itself the last, it is swapped with itself, so
            // its index may be set to -1 only afterwards.
            int last = bodies.Count - 1;
            bodies[pb.Index] = bodies[last];
            bodies[pb.Index].Index = pb.Index;
            bodies.RemoveAt(last);
            pb.Index = -1;
            if (Gone(rb)) world.Remove(pb.J);
            else Park(pb.J, rb);
        }
        else if (!want && rb.parkedBody != null && Gone(rb))
        {
            // Reached when a rigidbody was switched off first and destroyed later, while its body
            // lay parked.
            world.Remove(rb.parkedBody.J);
            rb.parkedBody = null;
        }
    }

    /// <summary>A switched-off body (or static collider) is kept in the simulation without shapes, standing still:
    /// nothing touches it, no query finds it, and switching it on again makes nothing new.</summary>
    private static void Park(RigidBody j, Rigidbody? rb)
    {
        // The caller must have taken the shapes off already. For a standing collider rb is null,
        // and Detach keeps the body in parkedStatic instead.
        j.MotionType = MotionType.Static;
        if (rb != null) rb.parkedBody = (PhysicsBody)j.Tag!;
    }

    /// <summary>Removed for good (not only switched off): its parked parts leave the simulation.</summary>
    private static bool Gone(Component c) => c.destroyed || c.GameObject.destroyed;

    /// <summary>
    /// Takes effect at once instead of waiting for Flush. Without a body nothing is lost, since
    /// SyncRigidbody applies the settings when it makes or unparks one.
    /// </summary>
    internal void OnMotionSettingsChanged(Rigidbody rb)
    {
        rb.system = this;
        if (rb.body != null) ApplyMotionSettings(rb.body);
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        rb.system = this;
        if (rb.body != null) rb.body.J.SetMassInertia(rb.Mass);
    }

    private void ApplyMotionSettings(PhysicsBody pb)
    {
        var rb = pb.Rigidbody!;
        var j = pb.J;
        var type = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // The type is written only when it differs. Turning kinematic also clears the velocities,
        // so the body does not carry on with its old motion.
        if (j.MotionType != type)
        {
            j.MotionType = type;
            if (type == MotionType.Kinematic) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
        }
        pb.Driven = rb.IsKinematic;
        if (rb.IsKinematic) j.EnableCcd = false;
        j.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        // With a drag of 2 and a step of 0.02 the damping is 0.04 / 1.04, about 0.038. The
        // division keeps it below 1 however large the drag, and the result holds for the step
        // length read here.
        float dt = owner.Time.FixedDeltaTime;
        j.Damping = (rb.Drag * dt / (1f + rb.Drag * dt), rb.AngularDrag * dt / (1f + rb.AngularDrag * dt));
        j.AllowedMotion = AllowedMotion(rb.Constraints);
    }

    /// <summary>
    /// The constraints name what is frozen and the engine wants what is free, so each flag set
    /// takes one axis away from the full set.
    /// </summary>
    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private void SyncCollider(Collider c)
    {
        if (!c.IsActiveAndEnabled) { Detach(c); return; }
        var ownerBody = FindOwnerBody(c);
        // With the same owner and the same trigger state the collider stays in place, which
        // preserves its overlaps and contacts. Two standing states compare as null with null and
        // also match.
        if (c.body != null && c.body.Rigidbody == ownerBody?.Rigidbody && c.IsTrigger == c.wasTrigger)
        {
            Reshape(c);
            return;
        }
        Detach(c);
        Attach(c, ownerBody);
    }

    /// <summary>The body of the nearest switched-on rigidbody on the collider's object or an ancestor.</summary>
    private static PhysicsBody? FindOwnerBody(Collider c)
    {
        if (!c.JoinsBodies) return null;
        // The walk starts at the collider's own object, so the nearest rigidbody wins. One that is
        // switched off or has no body yet is passed over.
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Rigidbody rb && rb.body != null && rb.IsActiveAndEnabled) return rb.body;
        }
        return null;
    }

    /// <summary>
    /// Expects a detached collider: shapes are added to c.shapes without clearing it first.
    /// </summary>
    private void Attach(Collider c, PhysicsBody? ownerBody)
    {
        var t = c.Transform;
        Vector3 scale = t.LossyScale;
        // A collider switched on again takes back its parked shape, resized to what it is now.
        ColliderShape? kept = null;
        // The parked shape is reused only if it accepts the new size. The list is emptied either
        // way, so a refused shape is dropped and new ones are made.
        if (c.parkedShapes.Count == 1 && c.ResizeShape(c.parkedShapes[0].OriginalShape, scale)) kept = c.parkedShapes[0];
        c.parkedShapes.Clear();
        scratchShapes.Clear();
        if (kept == null)
        {
            c.CreateShapes(scale, scratchShapes);
            // The collider is left without a body, so SyncCollider tries to attach it again the
            // next time it is marked.
            if (scratchShapes.Count == 0) return; // nothing to collide with (a mesh collider without a mesh)
        }
        LocalPose(c, ownerBody, scale, out var translation, out var rotation);
        var matrix = JMatrix.CreateFromQuaternion(rotation);
        c.wasTrigger = c.IsTrigger;
        c.seenScale = scale;
        c.seenVersion = t.Version;
        PhysicsBody pb;
        // A collider under a rigidbody shares that body, while a standing one gets a static body
        // of its own with no Rigidbody. Other methods tell the two apart by that null.
        if (ownerBody != null) pb = ownerBody;
        else
        {
            if (c.parkedStatic != null)
            {
                pb = c.parkedStatic;
                c.parkedStatic = null;
                pb.Driven = false;
                if (pb.J.MotionType != MotionType.Static) pb.J.MotionType = MotionType.Static;
            }
            else
            {
                var j = world.CreateRigidBody();
                j.MotionType = MotionType.Static;
                ReserveBodyRoom(j, standing: true);
                pb = new PhysicsBody(j, null);
            }
            // Set for a parked body too, since the object may have moved while it was switched
            // off.
            pb.J.Position = t.Position;
            pb.J.Orientation = t.Rotation;
            c.staticIndex = statics.Count;
            statics.Add(c);
            Watch(t);
        }
        if (kept != null)
        {
            kept.Translation = translation;
            kept.Transformation = matrix;
            // Preserve leaves the mass alone while shapes are added; for a rigidbody it is worked
            // out once, after the last shape.
            pb.J.AddShape(kept, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(kept);
            // The contact callbacks get only shape ids and find the collider through this table.
            byShapeId[kept.ShapeId] = kept;
        }
        foreach (var inner in scratchShapes)
        {
            var shape = new ColliderShape(c, inner, translation, matrix);
            pb.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(shape);
            byShapeId[shape.ShapeId] = shape;
        }
        scratchShapes.Clear();
        if (pb.Rigidbody == null) ReserveStandingRoom(pb.J);
        pb.Colliders.Add(c);
        c.body = pb;
        List(c, c.GameObject.Layer);
        // Must follow the shapes and the entry in pb.Colliders, because MeasureThickness goes
        // through that list.
        if (pb.Rigidbody != null) { pb.J.SetMassInertia(pb.Rigidbody.Mass); MeasureThickness(pb); }
        if (c.IsTrigger) { c.triggerIndex = triggers.Count; triggers.Add(c); }
        // The behaviours that will hear of its contacts are looked over now, not at their first contact in play.
        CheckHandlers(c.GameObject);
        // The rigidbody's object hears its child colliders' events as well, so its behaviours are
        // checked too.
        if (pb.Rigidbody != null && pb.Rigidbody.GameObject != c.GameObject) CheckHandlers(pb.Rigidbody.GameObject);
    }

    private void Detach(Collider c)
    {
        var pb = c.body;
        bool gone = Gone(c);
        // Already out of the simulation: the one thing left to do is to drop parked parts if the
        // collider is destroyed.
        if (pb == null)
        {
            if (gone) DropParked(c);
            return;
        }
        // Comes before the shapes are removed, so that a contact the engine ends because of the
        // removal finds its pair gone and reports no exit.
        Forget(c);
        Unlist(c);
        // A single shape is kept for the collider's return; a mesh's many are made again.
        bool park = !gone && c.shapes.Count == 1;
        if (pb.Rigidbody == null)
        {
            // Fills the gap with the last entry, as for bodies, and resets the index last in case
            // the two are the same collider.
            int last = statics.Count - 1;
            statics[c.staticIndex] = statics[last];
            statics[c.staticIndex].staticIndex = c.staticIndex;
            statics.RemoveAt(last);
            c.staticIndex = -1;
            Unwatch(c.Transform);
            // A standing body holds this one collider, so it is parked or removed as a whole.
            if (park)
            {
                foreach (var shape in c.shapes) pb.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                pb.Colliders.Clear();
                Park(pb.J, null);
                c.parkedStatic = pb;
            }
            else world.Remove(pb.J);
        }
        else
        {
            foreach (var shape in c.shapes) pb.J.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            pb.Colliders.Remove(c);
            // The rigidbody stays in the simulation with fewer shapes, so its inertia and sweep
            // limit are worked out again.
            pb.J.SetMassInertia(pb.Rigidbody.Mass);
            MeasureThickness(pb);
        }
        // The stored index decides, not IsTrigger, which may already have its new value when
        // SyncCollider detaches because of that very change.
        if (c.triggerIndex >= 0)
        {
            int last = triggers.Count - 1;
            triggers[c.triggerIndex] = triggers[last];
            triggers[c.triggerIndex].triggerIndex = c.triggerIndex;
            triggers.RemoveAt(last);
            c.triggerIndex = -1;
        }
        foreach (var shape in c.shapes)
        {
            byShapeId.Remove(shape.ShapeId);
            if (park) c.parkedShapes.Add(shape);
        }
        c.shapes.Clear();
        c.body = null;
        // Also catches a standing body parked before the collider joined a rigidbody, which can
        // still be held in parkedStatic.
        if (gone) DropParked(c);
    }

    /// <summary>A removed collider's parked shape and standing body leave the simulation.</summary>
    private void DropParked(Collider c)
    {
        c.parkedShapes.Clear();
        if (c.parkedStatic == null) return;
        world.Remove(c.parkedStatic.J);
        c.parkedStatic = null;
    }

    private void List(Collider c, int layer)
    {
        var list = byLayer[layer & 31] ??= new List<Collider>();
        // The masked layer is remembered, because the object's layer may have changed by the time
        // Unlist needs the right list. Layer 35 would be filed under 3.
        c.listedLayer = layer & 31;
        c.layerIndex = list.Count;
        list.Add(c);
        listedColliders++;
        var go = c.GameObject;
        go.layerWatcher = this;
        // Counted, since one object can hold several colliders; Unlist clears the watcher when the
        // last one goes.
        go.layerWatchers++;
    }

    private void Unlist(Collider c)
    {
        // A collider that is not listed has layer -1, so a repeated call does nothing and leaves
        // the counts right.
        if (c.listedLayer < 0) return;
        var list = byLayer[c.listedLayer]!;
        int last = list.Count - 1;
        list[c.layerIndex] = list[last];
        list[c.layerIndex].layerIndex = c.layerIndex;
        list.RemoveAt(last);
        c.listedLayer = c.layerIndex = -1;
        listedColliders--;
        var go = c.GameObject;
        if (--go.layerWatchers <= 0) { go.layerWatchers = 0; go.layerWatcher = null; }
    }

    /// <summary>An object with colliders in the simulation changed its layer: they are filed again.</summary>
    void ILayerWatcher.LayerChanged(GameObject go, int oldLayer)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            // Colliders that are not in the simulation are skipped, as they are filed under the
            // current layer when attached. Unlist relies on the remembered layer, not on oldLayer.
            if (cs[i] is not Collider c || c.listedLayer < 0 || c.system != this) continue;
            Unlist(c);
            List(c, go.Layer);
        }
    }

    /// <summary>A standing collider's transform tells the simulation when it moves.</summary>
    private void Watch(Transform t)
    {
        t.watcher = this;
        // Several standing colliders can share a transform, so the watcher stays until each has
        // called Unwatch.
        t.watchers++;
    }

    private static void Unwatch(Transform t)
    {
        if (--t.watchers <= 0) { t.watchers = 0; t.watcher = null; }
    }

    /// <summary>Half the thinnest solid part of a body: a body that moves farther than that in a step is swept.</summary>
    private static void MeasureThickness(PhysicsBody pb)
    {
        // A body without solid shapes keeps this huge value, so no step is long enough to have it
        // swept.
        float thinnest = float.MaxValue;
        foreach (var c in pb.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                // A box of 2 by 0.2 by 1 gives 0.1, and balls and capsules give their radius.
                // Other shapes, meshes among them, are not measured and take the fixed value.
                float half = s.OriginalShape switch
                {
                    BoxShape box => MathF.Min(box.Size.X, MathF.Min(box.Size.Y, box.Size.Z)) * 0.5f,
                    SphereShape ball => ball.Radius,
                    CapsuleShape capsule => capsule.Radius,
                    _ => 0.05f,
                };
                thinnest = MathF.Min(thinnest, half);
            }
        }
        pb.HalfThickness = thinnest;
    }

    /// <summary>Drops every overlap and contact of a collider without reporting an exit.</summary>
    private void Forget(Collider c)
    {
        // The pairs in triggerNow become the previous ones at the next pass, where a leftover
        // would be reported as an exit.
        Forget(c, triggerNow, triggerNowList);
        Forget(c, triggerBefore, triggerBeforeList);
        Forget(c, contacts, contactList);
    }

    private static void Forget(Collider c, HashSet<long> set, List<(Collider A, Collider B)> list)
    {
        // Runs backwards, so removing an entry does not make the loop skip the next one.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var (a, b) = list[i];
            if (a != c && b != c) continue;
            set.Remove(PairKey(a, b));
            list.RemoveAt(i);
        }
    }

    /// <summary>Where the collider's shape sits in its body's frame.</summary>
    private static void LocalPose(Collider c, PhysicsBody? ownerBody, Vector3 scale, out JVector translation, out Quaternion rotation)
    {
        // The centre is scaled here unless the collider builds it into its shape, where adding it
        // again would shift the shape twice.
        Vector3 center = c.BakesCenter ? Vector3.Zero : c.Center * scale;
        // A standing body takes the collider's own pose, and a rigidbody on the same object shares
        // it, so only the centre offset and the shape's own rotation remain.
        if (ownerBody == null || ownerBody.Rigidbody!.GameObject == c.GameObject)
        {
            translation = center;
            rotation = c.ShapeRotation;
            return;
        }
        var bt = ownerBody.Rigidbody.Transform;
        var ct = c.Transform;
        // The child's world pose is turned into the body's frame. With the body at x 10 turned
        // half round about y, and the child at x 12, the offset is 2 in the world and -2 in the
        // body.
        var inverse = Quaternion.Inverse(bt.Rotation);
        var relRotation = Quaternion.Normalize(inverse * ct.Rotation);
        translation = Vector3.Transform(ct.Position - bt.Position, inverse) + Vector3.Transform(center, relRotation);
        rotation = relRotation * c.ShapeRotation;
    }

    /// <summary>Picks up a new size, centre or scale without leaving the body (so overlaps carry on).</summary>
    private void Reshape(Collider c)
    {
        var pb = c.body!;
        Vector3 scale = c.Transform.LossyScale;
        // Only a single shape that accepts the new size can change in place. Otherwise the
        // collider is attached anew, and its overlaps and contacts are forgotten.
        if (c.shapes.Count != 1 || !c.ResizeShape(c.shapes[0].OriginalShape, scale)) { Detach(c); Attach(c, FindOwnerBody(c)); return; }
        var shape = c.shapes[0];
        // LocalPose reads the owner's Rigidbody without a null test on it, so a standing body is
        // passed as null.
        LocalPose(c, pb.Rigidbody == null ? null : pb, scale, out var translation, out var rotation);
        shape.Translation = translation;
        shape.Transformation = JMatrix.CreateFromQuaternion(rotation);
        c.seenScale = scale;
        // Inertia and the sweep limit depend on the shape's size and place, so both are renewed
        // even though the mass itself has not changed.
        if (pb.Rigidbody != null) { pb.J.SetMassInertia(pb.Rigidbody.Mass); MeasureThickness(pb); }
        // Refresh the bounds at once (queries may follow) without disturbing the body's contacts.
        world.DynamicTree.Update(shape);
    }
}
