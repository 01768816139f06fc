using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics2D;

/// <summary>
/// Turns Aether's per-fixture contact callbacks into engine events per pair of colliders, queued during the step
/// and delivered after it. A pair counts its touching fixture contacts (an edge line or a split polygon has
/// several), so it begins once and ends once. While a collider's fixtures are rebuilt or its body changes type,
/// the contacts Aether tears down are held as awaiting a retouch instead of ending: when the next step finds them
/// touching again nothing is reported, and only those that stay apart end.
/// </summary>
internal sealed class ContactEvents2D
{
    private readonly Dictionary<long, Pair> pairs = new();
    private readonly List<long> awaitingRetouch = new();
    private PhysicsEvent[] queue = new PhysicsEvent[32];
    private int count;
    private Collider2D? suppressedCollider;
    private Body? suppressedBody;

    public ContactEvents2D()
    {
        Begin = OnBegin;
        End = OnEnd;
        PreSolve = OnPreSolve;
    }

    public BeginContactDelegate Begin { get; }

    public EndContactDelegate End { get; }

    /// <summary>Keeps a trigger's contacts out of the solver: triggers are solid fixtures whose contacts never push.</summary>
    /// <remarks>
    /// Aether's own sensors test their overlap through a distance query that allocates on every step, so a ball
    /// sitting in a wind zone would allocate for as long as it stays; a disabled solid contact costs nothing.
    /// </remarks>
    public PreSolveDelegate PreSolve { get; }

    /// <summary>Contacts of <paramref name="collider"/> that end until <see cref="EndSuppression"/> await a retouch.</summary>
    public void Suppress(Collider2D collider) => suppressedCollider = collider;

    /// <summary>Contacts of <paramref name="body"/> that end until <see cref="EndSuppression"/> await a retouch.</summary>
    public void Suppress(Body body) => suppressedBody = body;

    public void EndSuppression()
    {
        suppressedCollider = null;
        suppressedBody = null;
    }

    /// <summary>After a step: pairs that were held and did not touch again end now.</summary>
    public void ResolveRetouches()
    {
        foreach (var key in awaitingRetouch)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            if (Unsafe.IsNullRef(ref pair) || !pair.AwaitingRetouch)
                continue;
            pair.AwaitingRetouch = false;
            if (pair.Touching > 0)
                continue;
            if (pair.IsTrigger)
                Enqueue(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B));
            pairs.Remove(key);
        }
        awaitingRetouch.Clear();
    }

    /// <summary>Delivers the queue in order, including what handlers cause while it is delivered (a disabled collider's exits).</summary>
    public void Deliver()
    {
        for (var i = 0; i < count; i++)
        {
            var e = queue[i];
            switch (e.Kind)
            {
                // A destroyed object lingers in the simulation until the end of its frame, but nothing begins to
                // touch it: it reads as absent. It still leaves what it was in.
                case PhysicsEventKind.ContactBegan when !e.A.IsDestroyed && !e.B.IsDestroyed:
                    DeliverContact(e.A, new Contact2D(e.A, e.B, e.RelativeVelocity, e.Point, -e.Normal));
                    DeliverContact(e.B, new Contact2D(e.B, e.A, -e.RelativeVelocity, e.Point, e.Normal));
                    break;
                case PhysicsEventKind.TriggerEnter when !e.A.IsDestroyed && !e.B.IsDestroyed:
                    DeliverTrigger(e.A, e.B, entering: true);
                    DeliverTrigger(e.B, e.A, entering: true);
                    break;
                case PhysicsEventKind.ContactBegan or PhysicsEventKind.TriggerEnter:
                    break;
                default:
                    DeliverTrigger(e.A, e.B, entering: false);
                    DeliverTrigger(e.B, e.A, entering: false);
                    break;
            }
        }
        Array.Clear(queue, 0, count);
        count = 0;
    }

    private bool OnBegin(Contact contact)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        var a = (Collider2D)fixtureA.Tag;
        var b = (Collider2D)fixtureB.Tag;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, Key(a, b), out var existed);
        if (!existed)
        {
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = a.IsTrigger || b.IsTrigger;
        }
        if (++pair.Touching > 1)
            return true;
        if (pair.AwaitingRetouch)
        {
            pair.AwaitingRetouch = false;
            return true;
        }
        if (pair.IsTrigger)
        {
            Enqueue(new PhysicsEvent(PhysicsEventKind.TriggerEnter, a, b));
            return true;
        }
        // The solver has not run on this contact yet: these are the velocities the two bodies met with.
        var relative = (fixtureB.Body.LinearVelocity - fixtureA.Body.LinearVelocity).ToNumerics();
        var point = Vector2.Zero;
        var normal = Vector2.Zero;
        var pointCount = contact.Manifold.PointCount;
        if (pointCount > 0)
        {
            contact.GetWorldManifold(out var worldNormal, out var points);
            normal = worldNormal.ToNumerics();
            point = pointCount == 1 ? points[0].ToNumerics() : (points[0].ToNumerics() + points[1].ToNumerics()) * 0.5f;
        }
        Enqueue(new PhysicsEvent(PhysicsEventKind.ContactBegan, a, b, relative, point, normal));
        return true;
    }

    private void OnEnd(Contact contact)
    {
        var fixtureA = contact.FixtureA;
        var fixtureB = contact.FixtureB;
        var a = (Collider2D)fixtureA.Tag;
        var b = (Collider2D)fixtureB.Tag;
        var key = Key(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
        if (Unsafe.IsNullRef(ref pair) || --pair.Touching > 0)
            return;
        if (IsSuppressed(fixtureA) || IsSuppressed(fixtureB))
        {
            if (!pair.AwaitingRetouch)
            {
                pair.AwaitingRetouch = true;
                awaitingRetouch.Add(key);
            }
            return;
        }
        if (pair.IsTrigger)
            Enqueue(new PhysicsEvent(PhysicsEventKind.TriggerExit, a, b));
        pairs.Remove(key);
    }

    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (((Collider2D)contact.FixtureA.Tag).IsTrigger || ((Collider2D)contact.FixtureB.Tag).IsTrigger)
            contact.Enabled = false;
    }

    private bool IsSuppressed(Fixture fixture) =>
        (suppressedBody is not null && fixture.Body == suppressedBody) || (suppressedCollider is not null && fixture.Tag == suppressedCollider);

    private void Enqueue(in PhysicsEvent e)
    {
        if (count == queue.Length)
            Array.Resize(ref queue, queue.Length * 2);
        queue[count++] = e;
    }

    private static long Key(Collider2D a, Collider2D b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private static void DeliverContact(Collider2D self, in Contact2D contact)
    {
        if (!self.IsActiveAndEnabled)
            return;
        NotifyContact(self.SceneObject, contact);
        if (self.host is { } rigidBody && rigidBody.SceneObject != self.SceneObject)
            NotifyContact(rigidBody.SceneObject, contact);
    }

    private static void DeliverTrigger(Collider2D self, Collider2D other, bool entering)
    {
        if (!self.IsActiveAndEnabled)
            return;
        NotifyTrigger(self.SceneObject, other, entering);
        if (self.host is { } rigidBody && rigidBody.SceneObject != self.SceneObject)
            NotifyTrigger(rigidBody.SceneObject, other, entering);
    }

    private static void NotifyContact(SceneObject obj, in Contact2D contact)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IContactHandler handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                handler.OnContactBegan(contact);
            }
            catch (Exception exception)
            {
                Report(components[i], nameof(IContactHandler.OnContactBegan), exception);
            }
        }
    }

    private static void NotifyTrigger(SceneObject obj, Collider2D other, bool entering)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                if (entering)
                    handler.OnTriggerEnter2D(other);
                else
                    handler.OnTriggerExit2D(other);
            }
            catch (Exception exception)
            {
                Report(components[i], entering ? nameof(ITriggerHandler.OnTriggerEnter2D) : nameof(ITriggerHandler.OnTriggerExit2D), exception);
            }
        }
    }

    private static void Report(Component component, string callback, Exception exception) =>
        component.World.Log.Error($"{component.GetType().Name}.{callback} on '{component.SceneObject.Name}' failed: {exception}");

    private enum PhysicsEventKind : byte
    {
        ContactBegan,
        TriggerEnter,
        TriggerExit,
    }

    private readonly struct PhysicsEvent(PhysicsEventKind kind, Collider2D a, Collider2D b, Vector2 relativeVelocity = default, Vector2 point = default, Vector2 normal = default)
    {
        public readonly PhysicsEventKind Kind = kind;
        public readonly Collider2D A = a;
        public readonly Collider2D B = b;

        /// <summary>B's velocity relative to A's.</summary>
        public readonly Vector2 RelativeVelocity = relativeVelocity;
        public readonly Vector2 Point = point;

        /// <summary>From A towards B.</summary>
        public readonly Vector2 Normal = normal;
    }

    private struct Pair
    {
        public Collider2D A;
        public Collider2D B;
        public int Touching;
        public bool IsTrigger;
        public bool AwaitingRetouch;
    }
}
