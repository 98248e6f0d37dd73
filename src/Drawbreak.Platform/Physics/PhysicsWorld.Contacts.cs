/*
 * Turns the engine's contact callbacks into enter and exit calls on components. OnBeginContact and
 * OnEndContact count the touching fixture contacts of each collider pair, and OnPostSolve stores
 * impulses. DispatchEvents then compares each changed pair with what was last reported, captures
 * the differences as events, and only afterwards calls the receivers on both sides. Contact
 * points, for those events and for GatherBodyContacts, are built in a shared scratch list from the
 * engine's manifolds and the stored impulses.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Drawbreak.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Drawbreak.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Sorts by the older collider, then by the younger, so delivery does not follow the engine's
    /// callback order. Pairs with creation orders (2, 9), (1, 7) and (2, 5) are delivered as (1,
    /// 7), (2, 5), (2, 9).
    /// </summary>
    private static readonly Comparison<ContactPair> PairOrder = static (a, b) =>
    {
        var c = a.First.creationOrder.CompareTo(b.First.creationOrder);
        return c != 0 ? c : a.Second.creationOrder.CompareTo(b.Second.creationOrder);
    };

    private readonly Dictionary<(long, long), ContactPair> pairs = [];
    private readonly List<ContactPair> changedPairs = [];
    private readonly Stack<ContactPair> pairPool = new();
    /// <summary>
    /// Compared by reference, so each contact object has its own record. OnEndContact removes the
    /// record, and AddContactPoints reads a missing one as zero impulses.
    /// </summary>
    private readonly Dictionary<Contact, ImpulseRecord> impulses = new(ReferenceEqualityComparer.Instance);
    private readonly List<PendingEvent> events = [];
    private readonly List<ContactPoint2D> contactScratch = [];
    private readonly List<Component> receivers = [];

    private struct ImpulseRecord
    {
        public long Step;
        public float Normal0;
        public float Normal1;
        public float Tangent0;
        public float Tangent1;
    }

    /// <summary>
    /// Holds colliders and values instead of the ContactPair, which may already be back in the pool
    /// at delivery. Velocity and contacts are seen from First; Contacts is null for triggers, for
    /// exits and when neither side has an enter receiver.
    /// </summary>
    private readonly record struct PendingEvent(
        Collider2D First, Collider2D Second, bool Enter, bool IsTrigger, Vector2 RelativeVelocity, ContactPoint2D[]? Contacts);

    /// <summary>
    /// The count must be tested too, since a parted pair stays in the dictionary until the next
    /// dispatch.
    /// </summary>
    internal bool AreTouching(Collider2D a, Collider2D b) =>
        pairs.TryGetValue(ContactPair.KeyOf(a, b), out var pair) && pair.TouchCount > 0;

    // ---- Engine callbacks (world locked: record only) ----

    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // Fixtures without a collider tag, and two fixtures of one collider, raise no events here.
        // Returning true leaves the contact enabled.
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b || a == b)
            return true;
        var key = ContactPair.KeyOf(a, b);
        // The reference points into the dictionary's storage and holds only until an entry is
        // added or removed, so the pair is copied to a local once it is filled.
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var exists);
        if (!exists)
        {
            // A pooled pair still carries old flags, so they are reset. IsTrigger and
            // RelativeVelocity are not, because the zero TouchCount leads into the first-touch
            // branch below, which sets both.
            slot = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            var aFirst = a.creationOrder < b.creationOrder;
            slot.First = aFirst ? a : b;
            slot.Second = aFirst ? b : a;
            slot.TouchCount = 0;
            slot.Reported = false;
            slot.TouchedSinceDispatch = false;
            slot.Queued = false;
        }
        var pair = slot!;
        // Only the step from 0 to 1 is a change for the colliders. When a collider with two
        // fixtures lands on a floor, the count goes 1, 2 and a single enter is queued.
        if (pair.TouchCount++ == 0)
        {
            pair.TouchedSinceDispatch = true;
            pair.IsTrigger = fa.IsSensor || fb.IsSensor;
            // Velocities are taken now because solving the contact changes them. The result is
            // Second's velocity relative to First: with First moving at (1, 0) and Second at (-2,
            // 0) it is (-3, 0), whichever of them is fixture A.
            var va = fa.Body.LinearVelocity.ToNumerics();
            var vb = fb.Body.LinearVelocity.ToNumerics();
            pair.RelativeVelocity = pair.First == a ? vb - va : va - vb;
            QueueChanged(pair);
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        // Must come before the tag test: OnPostSolve records impulses for untagged fixtures too,
        // and their records would otherwise stay behind.
        impulses.Remove(contact);
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b || a == b)
            return;
        // An end with no counted begin is ignored, which keeps TouchCount from going below zero.
        if (!pairs.TryGetValue(ContactPair.KeyOf(a, b), out var pair) || pair.TouchCount == 0)
            return;
        if (--pair.TouchCount == 0)
            QueueChanged(pair);
    }

    private void OnPostSolve(Contact contact, ContactVelocityConstraint constraint)
    {
        ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(impulses, contact, out var exists);
        var n = constraint.pointCount;
        var points = constraint.points;
        var n0 = n > 0 ? points[0].normalImpulse : 0f;
        var t0 = n > 0 ? points[0].tangentImpulse : 0f;
        var n1 = n > 1 ? points[1].normalImpulse : 0f;
        var t1 = n > 1 ? points[1].tangentImpulse : 0f;
        // A step may solve a contact twice (the regular solve, then a time-of-impact sub-step):
        // the step's impulse is their sum.
        if (!exists || rec.Step != stepIndex)
        {
            // An older step's values are replaced, not added to. Normal impulses of 2 and 0.5
            // within one step give 2.5; a 3 in the next step starts again at 3.
            rec.Step = stepIndex;
            rec.Normal0 = n0;
            rec.Normal1 = n1;
            rec.Tangent0 = t0;
            rec.Tangent1 = t1;
        }
        else
        {
            rec.Normal0 += n0;
            rec.Normal1 += n1;
            rec.Tangent0 += t0;
            rec.Tangent1 += t1;
        }
    }

    private void QueueChanged(ContactPair pair)
    {
        if (pair.Queued)
            return;
        pair.Queued = true;
        changedPairs.Add(pair);
    }

    // ---- After the step ----

    private void DispatchEvents()
    {
        if (changedPairs.Count == 0)
            return;
        changedPairs.Sort(PairOrder);
        events.Clear();
        foreach (var pair in changedPairs)
        {
            pair.Queued = false;
            // Reported is what receivers were last told, now is what holds. A pair that parted and
            // touched again in between has both true, so nothing is sent.
            var now = pair.TouchCount > 0;
            if (!pair.Reported && now)
                events.Add(Capture(pair, enter: true));
            else if (pair.Reported && !now)
                events.Add(Capture(pair, enter: false));
            else if (!pair.Reported && !now && pair.TouchedSinceDispatch)
            {
                // A touch that began and ended between two dispatches still gives an enter
                // followed by an exit, so it is not lost.
                events.Add(Capture(pair, enter: true));
                events.Add(Capture(pair, enter: false));
            }
            pair.Reported = now;
            pair.TouchedSinceDispatch = false;
            if (!now)
            {
                // The key needs both colliders, so the entry is removed before they are cleared.
                // Clearing keeps the pool from holding on to colliders.
                pairs.Remove(ContactPair.KeyOf(pair.First, pair.Second));
                pair.First = null!;
                pair.Second = null!;
                pairPool.Push(pair);
            }
        }
        changedPairs.Clear();

        // Receivers may change the world; everything they could read was captured above.
        var count = events.Count;
        for (var i = 0; i < count; i++)
        {
            var e = events[i];
            if (e.IsTrigger)
            {
                DeliverTrigger(e.First, e.Second, e.Enter);
                DeliverTrigger(e.Second, e.First, e.Enter);
            }
            else
            {
                DeliverCollision(e.First, e.Second, e.Enter, e.RelativeVelocity, e.Contacts, flip: false);
                DeliverCollision(e.Second, e.First, e.Enter, -e.RelativeVelocity, e.Contacts, flip: true);
            }
        }
        events.Clear();
    }

    private PendingEvent Capture(ContactPair pair, bool enter)
    {
        ContactPoint2D[]? contacts = null;
        if (!pair.IsTrigger && pair.First.IsAlive && pair.Second.IsAlive)
        {
            if (enter && (HasReceiver<ICollisionEnter2D>(pair.First) || HasReceiver<ICollisionEnter2D>(pair.Second)))
                contacts = GatherPairContacts(pair.First, pair.Second);
        }
        return new PendingEvent(pair.First, pair.Second, enter, pair.IsTrigger, pair.RelativeVelocity, contacts);
    }

    private static bool HasReceiver<T>(Collider2D side) where T : class
    {
        // Enabled state is ignored here, because a receiver run earlier in the same dispatch may
        // still enable this component; DeliverCollision makes the real check.
        if (HasReceiverOn<T>(side.GameObject))
            return true;
        var rbObject = side.attachedRb?.GameObject;
        return rbObject is not null && rbObject != side.GameObject && HasReceiverOn<T>(rbObject);
    }

    private static bool HasReceiverOn<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
        {
            if (c is T)
                return true;
        }
        return false;
    }

    /// <summary>Enabled components on the collider's object and, if another, its body's object.</summary>
    private void CollectReceivers<T>(Collider2D side) where T : class
    {
        receivers.Clear();
        var go = side.GameObject;
        AddReceivers<T>(go);
        var rbObject = side.attachedRb?.GameObject;
        // With the collider on the body's own object, a second pass would call each receiver
        // twice.
        if (rbObject is not null && rbObject != go)
            AddReceivers<T>(rbObject);
    }

    private void AddReceivers<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
        {
            if (c is T && c.IsActiveAndEnabled)
                receivers.Add(c);
        }
    }

    private void DeliverTrigger(Collider2D own, Collider2D other, bool enter)
    {
        if (!own.IsAlive || !other.IsAlive)
            return;
        if (enter)
            CollectReceivers<ITriggerEnter2D>(own);
        else
            CollectReceivers<ITriggerExit2D>(own);
        // Receivers cannot reach another delivery (events are only dispatched after a step), so
        // the collected list holds still while they run.
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            // Checked again for each receiver, since the one before it may have disabled this
            // component or destroyed a collider.
            if (!c.IsActiveAndEnabled || !own.IsAlive || !other.IsAlive)
                continue;
            if (enter)
                Engine.Call(c, new TriggerEnterCall(other), nameof(ITriggerEnter2D.OnTriggerEnter2D));
            else
                Engine.Call(c, new TriggerExitCall(other), nameof(ITriggerExit2D.OnTriggerExit2D));
        }
    }

    private void DeliverCollision(Collider2D own, Collider2D other, bool enter, Vector2 relativeVelocity,
        ContactPoint2D[]? firstSideContacts, bool flip)
    {
        if (!own.IsAlive || !other.IsAlive)
            return;
        if (enter)
            CollectReceivers<ICollisionEnter2D>(own);
        else
            CollectReceivers<ICollisionExit2D>(own);
        if (receivers.Count == 0)
            return;
        ContactPoint2D[] contacts = [];
        if (firstSideContacts is not null)
        {
            contacts = new ContactPoint2D[firstSideContacts.Length];
            for (var i = 0; i < contacts.Length; i++)
                contacts[i] = flip ? firstSideContacts[i].Flipped() : firstSideContacts[i];
        }
        var collision = new Collision2D(other, own, relativeVelocity, contacts);
        for (var i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            if (!c.IsActiveAndEnabled || !own.IsAlive || !other.IsAlive)
                continue;
            if (enter)
                Engine.Call(c, new CollisionEnterCall(collision), nameof(ICollisionEnter2D.OnCollisionEnter2D));
            else
                Engine.Call(c, new CollisionExitCall(collision), nameof(ICollisionExit2D.OnCollisionExit2D));
        }
    }

    /// <summary>
    /// Carries the argument to the interface call. The cast holds because CollectReceivers admitted
    /// only components with that interface; the three structs below work alike.
    /// </summary>
    private readonly struct TriggerEnterCall(Collider2D other) : IComponentCall
    {
        public void Invoke(Component component) => ((ITriggerEnter2D)component).OnTriggerEnter2D(other);
    }

    private readonly struct TriggerExitCall(Collider2D other) : IComponentCall
    {
        public void Invoke(Component component) => ((ITriggerExit2D)component).OnTriggerExit2D(other);
    }

    private readonly struct CollisionEnterCall(Collision2D collision) : IComponentCall
    {
        public void Invoke(Component component) => ((ICollisionEnter2D)component).OnCollisionEnter2D(collision);
    }

    private readonly struct CollisionExitCall(Collision2D collision) : IComponentCall
    {
        public void Invoke(Component component) => ((ICollisionExit2D)component).OnCollisionExit2D(collision);
    }

    /// <summary>Touching points between two colliders, seen from <paramref name="first"/>.</summary>
    private ContactPoint2D[] GatherPairContacts(Collider2D first, Collider2D second)
    {
        // A contact is linked into the lists of both its bodies, so walking the first collider's
        // body is enough.
        var body = first.HostBody;
        if (body is null)
            return [];
        contactScratch.Clear();
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || !c.Enabled)
                continue;
            var ta = c.FixtureA.Tag;
            var tb = c.FixtureB.Tag;
            bool firstIsA;
            if (ta == first && tb == second)
                firstIsA = true;
            else if (ta == second && tb == first)
                firstIsA = false;
            else
                continue;
            AddContactPoints(c, firstIsA, first, second);
        }
        return [.. contactScratch];
    }

    /// <summary>Touching solid points of a body, seen from it; returns how many went into <paramref name="buffer"/>.</summary>
    internal int GatherBodyContacts(Body body, ContactPoint2D[] buffer)
    {
        contactScratch.Clear();
        for (var edge = body.ContactList; edge is not null && contactScratch.Count < buffer.Length; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                continue;
            var ownIsA = c.FixtureA.Body == body;
            var own = (ownIsA ? c.FixtureA.Tag : c.FixtureB.Tag) as Collider2D;
            var other = (ownIsA ? c.FixtureB.Tag : c.FixtureA.Tag) as Collider2D;
            if (own is null || other is null)
                continue;
            AddContactPoints(c, ownIsA, own, other);
        }
        // One contact may add two points and overshoot the buffer. With room for 3 and two-point
        // contacts, the list grows to 2, then 4, and 3 are copied.
        var count = Math.Min(contactScratch.Count, buffer.Length);
        for (var i = 0; i < count; i++)
            buffer[i] = contactScratch[i];
        return count;
    }

    private void AddContactPoints(Contact c, bool ownIsA, Collider2D own, Collider2D other)
    {
        c.GetWorldManifold(out var normal, out var points);
        // The engine's normal points from fixture A to fixture B; ours from the other side into own.
        var n = normal.ToNumerics();
        // For a box resting on a floor with the box as fixture A, the engine's normal is (0, -1),
        // and the box receives (0, 1).
        if (ownIsA)
            n = -n;
        // Without a record, rec is all zeros. Otherwise it holds the sums of the last step that
        // solved this contact.
        impulses.TryGetValue(c, out var rec);
        var pointCount = c.Manifold.PointCount;
        for (var i = 0; i < pointCount; i++)
        {
            contactScratch.Add(new ContactPoint2D
            {
                Point = points[i].ToNumerics(),
                Normal = n,
                NormalImpulse = i == 0 ? rec.Normal0 : rec.Normal1,
                TangentImpulse = i == 0 ? rec.Tangent0 : rec.Tangent1,
                Collider = other,
                OwnCollider = own,
            });
        }
    }
}
