/*
 * Turns what the simulation finds, overlapping volumes and solid contacts, into enter, stay and
 * exit calls on behaviours. FindTriggerOverlaps searches for trigger pairs afresh and compares
 * them with its previous pass, while OnBeginCollide and OnEndCollide only record contact changes,
 * which GatherContactEvents later measures. Both routes end in Queue, and Deliver then empties
 * that shared list of pending events, so handlers run apart from the searches and the engine's
 * callbacks. Pairs are held twice, in a set for quick membership tests and in a list that fixes
 * the order of events, and the two must change together.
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
    // ---- trigger volumes ----

    private void FindTriggerOverlaps()
    {
        (triggerBefore, triggerNow) = (triggerNow, triggerBefore);
        (triggerBeforeList, triggerNowList) = (triggerNowList, triggerBeforeList);
        // After the swap these containers hold the pass before last, so they are emptied for
        // reuse. The last pass now sits in triggerBefore, and clearing before the swap would lose
        // what tells a stay from an enter.
        triggerNow.Clear();
        triggerNowList.Clear();
        var tree = world.DynamicTree;
        // The body shapes are gathered at most once in a pass, and only when a volume without a
        // rigidbody needs them. The sorted list is a snapshot, so bodies must not move while this
        // loop runs.
        bool bodyShapesGathered = false;
        for (int i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            // The body is set here because Attach gives a collider its body before listing it as a
            // trigger, and Detach unlists it before clearing the body.
            bool triggerHasBody = trigger.body!.Rigidbody != null;
            if (!triggerHasBody && !bodyShapesGathered) { GatherBodyShapes(); bodyShapesGathered = true; }
            for (int n = 0; n < trigger.shapes.Count; n++)
            {
                var shape = trigger.shapes[n];
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                // A volume without a body meets only the colliders of bodies: those few are searched, not the
                // whole standing city.
                if (triggerHasBody) tree.Query(candidates, box);
                else QueryBodyShapes(box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not ColliderShape s) continue;
                    var other = s.Owner;
                    // Colliders of one body do not trigger each other, so a volume carried by a
                    // vehicle ignores that vehicle's own hull.
                    if (other == trigger || other.body == trigger.body) continue;
                    // Two volumes meet once: the one made first reports the pair.
                    if (other.IsTrigger && other.Id < trigger.Id) continue;
                    // A pair needs a rigidbody on at least one side: two standing colliders make
                    // no event.
                    if (!triggerHasBody && other.body!.Rigidbody == null) continue;
                    long key = PairKey(trigger, other);
                    // A collider with several shapes can come up more than once, and the set lets
                    // through only the first pair of shapes that overlaps. The exact shape test
                    // stands last because the others can spare it.
                    if (triggerNow.Contains(key) || !MayTouch(trigger, other) || !Overlaps(shape, s)) continue;
                    triggerNow.Add(key);
                    triggerNowList.Add((trigger, other));
                }
            }
        }
        // With P and Q in the last pass and Q and R in this one, Q is queued as a stay, R as an
        // enter and, in the loop below, P as an exit. Going through the list rather than the set
        // keeps the order of discovery.
        for (int i = 0; i < triggerNowList.Count; i++)
        {
            var (a, b) = triggerNowList[i];
            Queue(triggerBefore.Contains(PairKey(a, b)) ? EventKind.TriggerStay : EventKind.TriggerEnter, a, b);
        }
        // Forget also strips a detached collider's pairs from these lists, so a collider that left
        // the simulation gets no exit here.
        for (int i = 0; i < triggerBeforeList.Count; i++)
        {
            var (a, b) = triggerBeforeList[i];
            if (!triggerNow.Contains(PairKey(a, b))) Queue(EventKind.TriggerExit, a, b);
        }
    }

    /// <summary>Every shape of every body, in order of the low x of its box in the world, so a volume finds the
    /// boxes it meets with a search and a short scan.</summary>
    private void GatherBodyShapes()
    {
        // The arrays are kept from call to call, and only the first bodyShapeCount entries count;
        // what lies beyond them is left over from earlier calls.
        bodyShapeCount = 0;
        widestBodyShape = 0f;
        for (int i = 0; i < bodies.Count; i++)
        {
            var list = bodies[i].Colliders;
            for (int c = 0; c < list.Count; c++)
            {
                var shapes = list[c].shapes;
                for (int k = 0; k < shapes.Count; k++)
                {
                    var shape = shapes[k];
                    var box = shape.WorldBoundingBox;
                    // Both arrays grow together, since one index names the same shape in each.
                    // Doubling relies on a starting length above zero.
                    if (bodyShapeCount == bodyShapes.Length)
                    {
                        Array.Resize(ref bodyShapes, bodyShapeCount * 2);
                        Array.Resize(ref bodyShapeMinX, bodyShapeCount * 2);
                    }
                    bodyShapes[bodyShapeCount] = shape;
                    bodyShapeMinX[bodyShapeCount] = box.Min.X;
                    // The greatest width tells QueryBodyShapes how far to the left of a box a
                    // shape can start and still reach it.
                    widestBodyShape = MathF.Max(widestBodyShape, box.Max.X - box.Min.X);
                    bodyShapeCount++;
                }
            }
        }
        // The same bodies in the same order give the same order: every run sees the volumes' events alike.
        Array.Sort(bodyShapeMinX, bodyShapes, 0, bodyShapeCount);
    }

    /// <summary>The body shapes whose boxes meet the box, into <see cref="candidates"/>: the same shapes the
    /// broad phase's tree gives for it, without walking the standing city's boxes.</summary>
    private void QueryBodyShapes(in JBoundingBox box)
    {
        // For a box from x 10 to 12 and a widest shape of 3, a shape that starts below 7 ends
        // before 10. The scan therefore covers low x values from 7 to 12 only.
        float from = box.Min.X - widestBodyShape;
        int lo = 0, hi = bodyShapeCount;
        // Finds the first entry whose low x is not below the limit. If there is none, lo ends at
        // bodyShapeCount and the scan is empty.
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (bodyShapeMinX[mid] < from) lo = mid + 1; else hi = mid;
        }
        for (int i = lo; i < bodyShapeCount && bodyShapeMinX[i] <= box.Max.X; i++)
        {
            var b = bodyShapes[i].WorldBoundingBox;
            // The scan has settled only one of the six sides, the shape's low x against the box's
            // high x, so the other five are tested here. Boxes that merely touch count as meeting.
            if (b.Max.X < box.Min.X || b.Min.Y > box.Max.Y || b.Max.Y < box.Min.Y || b.Min.Z > box.Max.Z || b.Max.Z < box.Min.Z) continue;
            candidates.Add(bodyShapes[i]);
        }
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        // Only the poses of the bodies are passed on: each shape carries its own offset within its
        // body, set by Attach and Reshape.
        var ja = a.RigidBody; var jb = b.RigidBody;
        JQuaternion oa = ja.Orientation, ob = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// The rigidbodies and velocities are taken now rather than at delivery, because a handler that
    /// runs earlier may cause a collider to be detached, which clears its body.
    /// </summary>
    private void Queue(EventKind kind, Collider a, Collider b, Vector3 point = default, Vector3 normal = default)
    {
        events.Add(new PendingEvent
        {
            Kind = kind, A = a, B = b, BodyA = a.body?.Rigidbody, BodyB = b.body?.Rigidbody,
            Point = point, Normal = normal,
            VelocityA = a.body?.StepStartVelocity ?? default, VelocityB = b.body?.StepStartVelocity ?? default,
        });
    }

    // ---- solid contacts ----

    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // A shape that is not registered in byShapeId has no collider to report, so its contact is
        // ignored.
        if (!byShapeId.TryGetValue(data.Key.Key1, out var sa) || !byShapeId.TryGetValue(data.Key.Key2, out var sb)) return;
        var (a, b) = (sa.Owner, sb.Owner);
        // Further shape pairs of the same two colliders find the key already present, so the
        // contact begins once, with the first pair.
        if (contacts.Add(PairKey(a, b)))
        {
            contactList.Add((a, b));
            contactBegins.Add((sa, sb));
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!byShapeId.TryGetValue(data.Key.Key1, out var sa) || !byShapeId.TryGetValue(data.Key.Key2, out var sb)) return;
        var (a, b) = (sa.Owner, sb.Owner);
        // A mesh touches with several triangles at once: the contact ends with the last of them.
        if (a.shapes.Count > 1 || b.shapes.Count > 1)
        {
            // Two colliders of one shape each have no other shape pair to check, so they skip this
            // scan.
            if (StillTouching(arbiter, a, b)) return;
        }
        // If Forget has already dropped the pair, as it does when a collider is detached, nothing
        // is removed here and no exit is recorded.
        if (!contacts.Remove(PairKey(a, b))) return;
        // The engine may name the two shapes in the other order than at the beginning, so both
        // orders match. A pair is listed once, hence the break.
        for (int i = contactList.Count - 1; i >= 0; i--)
        {
            var (x, y) = contactList[i];
            if ((x == a && y == b) || (x == b && y == a)) { contactList.RemoveAt(i); break; }
        }
        // Contacts that end because a body left the simulation are not reported.
        if (inStep) contactEnds.Add((sa, sb));
    }

    /// <summary>Whether another shape pair of the same two colliders is still in contact.</summary>
    private bool StillTouching(Arbiter ending, Collider a, Collider b)
    {
        // The body with fewer shapes has the shorter list of contacts.
        var body = (a.shapes.Count <= b.shapes.Count ? a : b).body!.J;
        foreach (var arbiter in body.Contacts)
        {
            // The ending contact must not count as proof that the pair still touches, should the
            // body still list it.
            if (arbiter == ending) continue;
            ref var data = ref arbiter.Handle.Data;
            if (!byShapeId.TryGetValue(data.Key.Key1, out var x) || !byShapeId.TryGetValue(data.Key.Key2, out var y)) continue;
            if ((x.Owner == a && y.Owner == b) || (x.Owner == b && y.Owner == a)) return true;
        }
        return false;
    }

    private void GatherContactEvents()
    {
        // Begins are queued before ends, so a contact that started and finished since the last
        // gathering gives its enter first and then its exit.
        for (int i = 0; i < contactBegins.Count; i++)
        {
            var (sa, sb) = contactBegins[i];
            // A collider detached since the contact was recorded has no body to measure from, so
            // the event is dropped.
            if (sa.Owner.body == null || sb.Owner.body == null) continue;
            ContactGeometry(sa, sb, out var point, out var normal);
            Queue(EventKind.CollisionEnter, sa.Owner, sb.Owner, point, normal);
        }
        for (int i = 0; i < contactEnds.Count; i++)
        {
            var (sa, sb) = contactEnds[i];
            if (sa.Owner.body == null || sb.Owner.body == null) continue;
            // No contact is left to measure, so the bodies' positions stand in: with a at x 0 and
            // b at x 4, the point is at 2 and the normal points along negative x, from b toward a.
            var pa = (Vector3)sa.RigidBody.Position; var pb = (Vector3)sb.RigidBody.Position;
            Queue(EventKind.CollisionExit, sa.Owner, sb.Owner, (pa + pb) * 0.5f, Vec.Normalized(pa - pb));
        }
        contactBegins.Clear();
        contactEnds.Clear();
    }

    /// <summary>A contact point and the normal pointing from b toward a.</summary>
    private static void ContactGeometry(ColliderShape a, ColliderShape b, out Vector3 point, out Vector3 normal)
    {
        var ja = a.RigidBody; var jb = b.RigidBody;
        JQuaternion oa = ja.Orientation, ob = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        // The limit is on the squared length, so a normal shorter than 1e-6 counts as none;
        // normalizing a zero vector would give NaN.
        if (NarrowPhase.Collision(a, b, oa, ob, pa, pb, out var pointA, out var pointB, out var n, out _) && n.LengthSquared() > 1e-12f)
        {
            point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            // The solver's normal points from a toward b.
            normal = -Vector3.Normalize(n);
            return;
        }
        // Already apart again (a speculative contact): fall back on the closest points.
        if (NarrowPhase.Distance(a, b, oa, ob, pa, pb, out pointA, out pointB, out n, out _) && n.LengthSquared() > 1e-12f)
        {
            point = ((Vector3)pointA + (Vector3)pointB) * 0.5f;
            normal = -Vector3.Normalize(n);
            return;
        }
        // Neither test gave a usable direction, so the midpoint and the line between the bodies'
        // positions are used.
        point = ((Vector3)pa + (Vector3)pb) * 0.5f;
        normal = Vec.Normalized((Vector3)pa - (Vector3)pb);
    }

    // ---- delivery ----

    private void Deliver()
    {
        // Handlers may cause new events (a removal, a new body); those wait for the next step.
        int count = events.Count;
        // The count is fixed before the loop, so events queued by handlers land behind it and
        // survive the removal at the end.
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(e.Kind, e.A, e.BodyA, e.B);
                    SendTrigger(e.Kind, e.B, e.BodyB, e.A);
                    break;
                default:
                    // Each side gets the event from its own point of view. If A moves at 3 along x
                    // into a resting B, A is told a relative velocity of -3 and B one of +3, and
                    // B's normal is the reverse of A's.
                    Fill(collisionA, e.B, e.Point, e.Normal, e.VelocityB - e.VelocityA);
                    SendCollision(e.Kind, e.A, e.BodyA, collisionA);
                    Fill(collisionB, e.A, e.Point, -e.Normal, e.VelocityA - e.VelocityB);
                    SendCollision(e.Kind, e.B, e.BodyB, collisionB);
                    break;
            }
        }
        events.RemoveRange(0, count);
    }

    /// <summary>
    /// The same two Collision objects are refilled for each contact event, so a handler that keeps
    /// one will see it change later.
    /// </summary>
    private static void Fill(Collision c, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        c.Collider = other;
        c.ContactPoint = point;
        c.Normal = normal;
        c.RelativeVelocity = relativeVelocity;
    }

    /// <summary>
    /// A child collider's event also reaches the object that holds its rigidbody. When both are the
    /// same object, it is sent once.
    /// </summary>
    private void SendTrigger(EventKind kind, Collider self, Rigidbody? body, Collider other)
    {
        SendTrigger(kind, self.GameObject, other);
        if (body != null && body.GameObject != self.GameObject) SendTrigger(kind, body.GameObject, other);
    }

    private void SendTrigger(EventKind kind, GameObject go, Collider other)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            // Tested again for each component, because a handler called just before may have
            // switched off or destroyed the object.
            if (!go.ActiveInHierarchy || !go.IsAlive) return;
            if (cs[i] is not Behaviour b || !b.IsAlive) continue;
            if (b is not ITriggerHandler h) { WarnUnwired(b); continue; }
            // A handler that throws is reported, and the behaviours after it still get the event.
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: h.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { owner.ReportError(WorldErrorKind.Physics, b.GetType(), kind.ToString(), ex); }
        }
    }

    private void SendCollision(EventKind kind, Collider self, Rigidbody? body, Collision collision)
    {
        SendCollision(kind, self.GameObject, collision);
        if (body != null && body.GameObject != self.GameObject) SendCollision(kind, body.GameObject, collision);
    }

    /// <summary>
    /// Follows the same rules as the trigger version; a kind other than CollisionEnter is treated
    /// as an exit.
    /// </summary>
    private void SendCollision(EventKind kind, GameObject go, Collision collision)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (!go.ActiveInHierarchy || !go.IsAlive) return;
            if (cs[i] is not Behaviour b || !b.IsAlive) continue;
            if (b is not ICollisionHandler h) { WarnUnwired(b); continue; }
            try
            {
                if (kind == EventKind.CollisionEnter) h.OnCollisionEnter(collision);
                else h.OnCollisionExit(collision);
            }
            catch (Exception ex) { owner.ReportError(WorldErrorKind.Physics, b.GetType(), kind.ToString(), ex); }
        }
    }

    private void CheckHandlers(GameObject go)
    {
        var cs = go.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Behaviour b) WarnUnwired(b);
    }

    /// <summary>A script that names a hook but forgot the interface would never hear anything: say so once.</summary>
    private void WarnUnwired(Behaviour b)
    {
        var type = b.GetType();
        // A type is noted before it is examined, so the search for its methods runs once and later
        // calls cost one set lookup.
        if (!checkedTypes.Add(type)) return;
        foreach (var (name, iface) in UnwiredHooks)
        {
            if (MethodCache.Has(type, name) && !iface.IsAssignableFrom(type))
                owner.ReportError(WorldErrorKind.Content, type.Name + "." + name, $"{type.Name}.{name} is never called: the class must implement {iface.Name}.");
        }
    }

    /// <summary>
    /// The names are matched as text against a script's methods. A hook added to either interface
    /// needs a row here, or scripts lacking the interface go unreported.
    /// </summary>
    private static readonly (string, Type)[] UnwiredHooks =
    {
        ("OnTriggerEnter", typeof(ITriggerHandler)), ("OnTriggerStay", typeof(ITriggerHandler)), ("OnTriggerExit", typeof(ITriggerHandler)),
        ("OnCollisionEnter", typeof(ICollisionHandler)), ("OnCollisionExit", typeof(ICollisionHandler)),
    };
}
