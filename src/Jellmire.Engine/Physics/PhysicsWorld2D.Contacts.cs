using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine.Physics;

// Contacts: pairs that began or stopped touching, reported to both sides after each step.
public sealed partial class PhysicsWorld2D
{
    // Pairs that began or stopped touching since the last report, as the simulation said so, in
    // that order; and per pair, how it stood before the first of them and stands after the last.
    private readonly List<ContactChange> contactChanges = [];
    private readonly Dictionary<Pair, int> netIndex = new(PairComparer.Instance);
    private readonly List<NetChange> netChanges = [];
    private readonly List<SideEvent> pendingEvents = [];


    private readonly record struct Pair(Shape2D A, Shape2D B, bool Trigger)
    {
        public static Pair Of(Shape2D x, Shape2D y, bool trigger) =>
            x.creationOrder <= y.creationOrder ? new Pair(x, y, trigger) : new Pair(y, x, trigger);
    }

    /// <summary>Pairs by shape identity, so gone shapes still match; cheaper than the record's own equality.</summary>
    private sealed class PairComparer : IEqualityComparer<Pair>
    {
        public static readonly PairComparer Instance = new();

        public bool Equals(Pair x, Pair y) => ReferenceEquals(x.A, y.A) && ReferenceEquals(x.B, y.B) && x.Trigger == y.Trigger;

        public int GetHashCode(Pair p) =>
            (System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.A) * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.B)) * 2
            + (p.Trigger ? 1 : 0);
    }

    /// <summary>A pair began (with its contact, still live until its end is noted) or stopped touching.</summary>
    private readonly record struct ContactChange(Pair Pair, AetherContact? Contact);

    /// <summary>A pair's changes since the last report: touching before the first, and after the last (with its contact).</summary>
    private struct NetChange(Pair pair, bool touchedBefore)
    {
        public readonly Pair Pair = pair;
        public readonly bool TouchedBefore = touchedBefore;
        public AetherContact? TouchingNow;
    }

    // The simulation calls these when a contact starts touching, and when it stops or goes while
    // touching (a shape or body taken out, a pair filtered away), whether or not a step is running.
    private bool OnContactBegin(AetherContact c)
    {
        if (c.FixtureA.Tag is Shape2D a && c.FixtureB.Tag is Shape2D b)
            contactChanges.Add(new ContactChange(PairOf(c, a, b), c));
        return true;
    }

    private void OnContactEnd(AetherContact c)
    {
        if (c.FixtureA?.Tag is Shape2D a && c.FixtureB?.Tag is Shape2D b)
            contactChanges.Add(new ContactChange(PairOf(c, a, b), null));
    }

    private static Pair PairOf(AetherContact c, Shape2D a, Shape2D b) => Pair.Of(a, b, c.FixtureA.IsSensor || c.FixtureB.IsSensor);

    /// <summary>Notes every touching pair of a fixture as beginning or ending (the simulation itself says nothing).</summary>
    private void NoteTouchingOf(Fixture f, bool begins)
    {
        for (var edge = f.Body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || (!ReferenceEquals(c.FixtureA, f) && !ReferenceEquals(c.FixtureB, f))) continue;
            if (c.FixtureA.Tag is Shape2D a && c.FixtureB.Tag is Shape2D b)
                contactChanges.Add(new ContactChange(PairOf(c, a, b), begins ? c : null));
        }
    }

    private enum EventKind { CollisionBegin, CollisionEnd, TriggerBegin, TriggerEnd }

    /// <summary>One side's event: its shape's object hears it, and the object that carries its body if that is another.</summary>
    private readonly record struct SideEvent(EventKind Kind, SceneObject Receiver, SceneObject? BodyReceiver, Shape2D Other, Contact2D? Contact);

    /// <summary>
    /// Reports the pairs that touch now and did not at the last report (begins), and those that
    /// did and no longer do (ends), from the changes the simulation noted since: a pair that began
    /// and ended again in between says nothing. Ends go out before begins, so moving from one
    /// ground piece to the next leaves the newer contact standing. Every event is built before any
    /// handler runs: handlers may change the world.
    /// </summary>
    private void ReportContacts()
    {
        if (contactChanges.Count == 0) return;
        var net = netChanges;
        var index = netIndex;
        var changes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(contactChanges);
        for (var i = 0; i < changes.Length; i++)
        {
            var change = changes[i];
            if (!index.TryGetValue(change.Pair, out var at))
            {
                // A pair's changes alternate, so its first one tells how it stood before.
                at = net.Count;
                index.Add(change.Pair, at);
                net.Add(new NetChange(change.Pair, touchedBefore: change.Contact is null));
            }
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(net)[at].TouchingNow = change.Contact;
        }
        contactChanges.Clear();
        index.Clear();

        var events = pendingEvents;
        events.Clear();
        foreach (var n in net)
        {
            if (!n.TouchedBefore || n.TouchingNow is not null) continue;
            var kind = n.Pair.Trigger ? EventKind.TriggerEnd : EventKind.CollisionEnd;
            events.Add(Side(kind, n.Pair.A, n.Pair.B, Vector2.Zero, []));
            events.Add(Side(kind, n.Pair.B, n.Pair.A, Vector2.Zero, []));
        }
        foreach (var n in net)
            if (!n.TouchedBefore && n.TouchingNow is { } c) AddBegin(events, n.Pair, c, (Shape2D)c.FixtureA.Tag);
        net.Clear();

        // Handlers may query or change the world; what that changes is reported at the next step.
        for (var i = 0; i < events.Count; i++) Deliver(events[i]);
        events.Clear();
    }

    private static void AddBegin(List<SideEvent> into, Pair pair, AetherContact c, Shape2D a)
    {
        if (pair.Trigger)
        {
            into.Add(Side(EventKind.TriggerBegin, pair.A, pair.B, Vector2.Zero, []));
            into.Add(Side(EventKind.TriggerBegin, pair.B, pair.A, Vector2.Zero, []));
            return;
        }
        c.GetWorldManifold(out var normal, out var worldPoints);
        var points = new Vector2[Math.Clamp(c.Manifold.PointCount, 0, 2)];
        for (var i = 0; i < points.Length; i++) points[i] = Convert2D.From(worldPoints[i]);
        var n = Convert2D.From(normal); // from fixture A toward fixture B
        var first = ReferenceEquals(pair.A, a);
        into.Add(Side(EventKind.CollisionBegin, pair.A, pair.B, first ? -n : n, points));
        into.Add(Side(EventKind.CollisionBegin, pair.B, pair.A, first ? n : -n, points));
    }

    private static SideEvent Side(EventKind kind, Shape2D self, Shape2D other, Vector2 normal, Vector2[] points)
    {
        var bodyObject = self.host?.Owner;
        var second = bodyObject is null || ReferenceEquals(bodyObject, self.Owner) ? null : bodyObject;
        var contact = kind is EventKind.CollisionBegin or EventKind.CollisionEnd
            ? new Contact2D(self, other, normal, points)
            : null;
        return new SideEvent(kind, self.Owner, second, other, contact);
    }

    private void Deliver(in SideEvent e)
    {
        DeliverTo(e.Receiver, e);
        if (e.BodyReceiver is { } second) DeliverTo(second, e);
    }

    private void DeliverTo(SceneObject o, in SideEvent e)
    {
        // Components added by a handler hear from the next event on; none leave the list before the frame ends.
        var components = o.Components;
        var n = components.Count;
        for (var i = 0; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue; // also skips what an earlier handler turned off
            try
            {
                switch (e.Kind)
                {
                    case EventKind.CollisionBegin when c is ICollisionHandler2D h: h.OnCollisionBegin(e.Contact!); break;
                    case EventKind.CollisionEnd when c is ICollisionHandler2D h: h.OnCollisionEnd(e.Contact!); break;
                    case EventKind.TriggerBegin when c is ITriggerHandler2D h: h.OnTriggerBegin(e.Other); break;
                    case EventKind.TriggerEnd when c is ITriggerHandler2D h: h.OnTriggerEnd(e.Other); break;
                }
            }
            catch (Exception ex) { engine.StepFailed(c, ex, EventName(e.Kind)); }
        }
    }

    private static string EventName(EventKind kind) => kind switch
    {
        EventKind.CollisionBegin => "collision begin",
        EventKind.CollisionEnd => "collision end",
        EventKind.TriggerBegin => "trigger begin",
        _ => "trigger end",
    };

    // Pairs mix friction as a square root of the product: a negative value would poison the solver.
}
