using nkast.Aether.Physics2D.Dynamics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>
/// Turns the solver's contacts after a step into the engine's callbacks. The touching pairs
/// of this step are compared with those of the last one, both sorted by the creation order
/// of their colliders, so a run delivers the same callbacks in the same order every time,
/// and a pair that vanished because a collider was disabled or destroyed gets its exit.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Logger log;
    private readonly List<PhysicsEvent> events = [];
    private List<ContactPair> previous = [];
    private List<ContactPair> current = [];
    // The records handed to collision callbacks, one per side, filled again for every contact.
    private readonly Collision2D recordA = new();
    private readonly Collision2D recordB = new();
    private readonly ContactPoints sharedPoints = new();

    public ContactTracker(Logger log)
    {
        this.log = log;
    }

    private enum EventKind
    {
        CollisionEnter,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>Pairs touching now, for tests and tools.</summary>
    public int TouchingCount => previous.Count;

    public void AfterStep(List<PhysicsBody> bodies)
    {
        Collect(bodies);
        Compare();
        Deliver();
    }

    private void Collect(List<PhysicsBody> bodies)
    {
        current.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (!body.IsDynamic)
            {
                continue;
            }

            for (var edge = body.Body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching)
                {
                    continue;
                }

                // A contact between two moving bodies sits in both their lists; take it once.
                if (edge.Other.BodyType == BodyType.Dynamic && contact.FixtureA.Body != body.Body)
                {
                    continue;
                }

                if (contact.FixtureA.Tag is not FixtureLink linkA || contact.FixtureB.Tag is not FixtureLink linkB)
                {
                    continue;
                }

                var swap = linkA.Collider.Serial > linkB.Collider.Serial;
                var first = swap ? linkB : linkA;
                var second = swap ? linkA : linkB;
                var pair = new ContactPair
                {
                    A = first.Collider,
                    B = second.Collider,
                    Trigger = linkA.Trigger || linkB.Trigger,
                    VelocityA = first.Owner.VelocityBeforeStep,
                    VelocityB = second.Owner.VelocityBeforeStep,
                };

                if (!pair.Trigger)
                {
                    contact.GetWorldManifold(out var normal, out var points);
                    var direction = PhysicsUnits.DirectionFromAether(normal);
                    pair.Normal = swap ? -direction : direction;
                    pair.PointCount = Math.Min(contact.Manifold.PointCount, 2);
                    pair.Point0 = PhysicsUnits.FromAether(points[0]);
                    pair.Point1 = PhysicsUnits.FromAether(points[1]);
                }

                current.Add(pair);
            }
        }

        SortByKey(current);

        // The two lists take turns; the one that grew gives the other its room, so a step that
        // touches as much as an earlier one never finds the other list short.
        previous.EnsureCapacity(current.Capacity);
    }

    /// <summary>
    /// Insertion sort: the pairs come out of the solver in nearly the same order every step,
    /// and the library sort makes a delegate per call, which a step must not allocate.
    /// </summary>
    private static void SortByKey(List<ContactPair> pairs)
    {
        for (var i = 1; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            var key = pair.Key;
            var j = i - 1;
            while (j >= 0 && pairs[j].Key > key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }

            pairs[j + 1] = pair;
        }
    }

    private void Compare()
    {
        events.Clear();
        int i = 0, j = 0;
        while (i < previous.Count || j < current.Count)
        {
            if (j >= current.Count || (i < previous.Count && previous[i].Key < current[j].Key))
            {
                Ended(previous[i++]);
            }
            else if (i >= previous.Count || current[j].Key < previous[i].Key)
            {
                Began(current[j++]);
            }
            else
            {
                var before = previous[i++];
                var now = current[j++];
                if (before.Trigger != now.Trigger)
                {
                    Ended(before);
                    Began(now);
                }
                else if (now.Trigger)
                {
                    events.Add(new PhysicsEvent(EventKind.TriggerStay, now));
                }
            }
        }

        (previous, current) = (current, previous);
    }

    private void Began(in ContactPair pair) =>
        events.Add(new PhysicsEvent(pair.Trigger ? EventKind.TriggerEnter : EventKind.CollisionEnter, pair));

    private void Ended(in ContactPair pair)
    {
        if (pair.Trigger)
        {
            events.Add(new PhysicsEvent(EventKind.TriggerExit, pair));
        }
    }

    private void Deliver()
    {
        // Callbacks may add or remove colliders, which only touches the solver, never this list.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var pair = e.Pair;
            if (e.Kind == EventKind.CollisionEnter)
            {
                // Each side's collision is filled only once a component of that side takes it: most
                // contacts are a hero with a wall or floor that has none.
                Collision2D? forA = null;
                DeliverToSide(e.Kind, pair, sideA: true, ref forA);
                Collision2D? forB = null;
                DeliverToSide(e.Kind, pair, sideA: false, ref forB);
            }
            else
            {
                Collision2D? none = null;
                DeliverToSide(e.Kind, pair, sideA: true, ref none);
                DeliverToSide(e.Kind, pair, sideA: false, ref none);
            }
        }

        events.Clear();
    }

    /// <summary>The collider's object first, then its rigid body's object when that is another one.</summary>
    private void DeliverToSide(EventKind kind, in ContactPair pair, bool sideA, ref Collision2D? collision)
    {
        var self = sideA ? pair.A : pair.B;
        var obj = self.SceneObject;
        if (!Receives(obj))
        {
            return;
        }

        DeliverToObject(kind, obj, pair, sideA, ref collision);
        if (self.AttachedRigidbody is { } rigidbody && rigidbody.SceneObject != obj && Receives(rigidbody.SceneObject))
        {
            DeliverToObject(kind, rigidbody.SceneObject, pair, sideA, ref collision);
        }
    }

    /// <summary>The contact as one side sees it; both sides share one list of points.</summary>
    private Collision2D CollisionFor(in ContactPair pair, bool sideA)
    {
        sharedPoints.Set(pair.PointCount, pair.Point0, pair.Point1);
        var record = sideA ? recordA : recordB;
        if (sideA)
        {
            record.Set(pair.A, pair.B, -pair.Normal, pair.VelocityB - pair.VelocityA, sharedPoints);
        }
        else
        {
            record.Set(pair.B, pair.A, pair.Normal, pair.VelocityA - pair.VelocityB, sharedPoints);
        }

        return record;
    }

    private static bool Receives(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy;

    private void DeliverToObject(EventKind kind, SceneObject obj, in ContactPair pair, bool sideA, ref Collision2D? collision)
    {
        var other = sideA ? pair.B : pair.A;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // An earlier callback may have destroyed or switched off this object.
            if (!Receives(obj))
            {
                return;
            }

            var component = components[i];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case EventKind.CollisionEnter when component is ICollisionEnter2D receiver:
                        receiver.OnCollisionEnter2D(collision ??= CollisionFor(pair, sideA));
                        break;
                    case EventKind.TriggerEnter when component is ITriggerEnter2D receiver:
                        receiver.OnTriggerEnter2D(other);
                        break;
                    case EventKind.TriggerStay when component is ITriggerStay2D receiver:
                        receiver.OnTriggerStay2D(other);
                        break;
                    case EventKind.TriggerExit when component is ITriggerExit2D receiver:
                        receiver.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception exception)
            {
                log.Write(LogLevel.Error, $"{CallbackName(kind)} of {component.GetType().Name} on '{obj.Name}' failed{Environment.NewLine}{exception}");
            }
        }
    }

    private static string CallbackName(EventKind kind) => kind switch
    {
        EventKind.CollisionEnter => nameof(ICollisionEnter2D.OnCollisionEnter2D),
        EventKind.TriggerEnter => nameof(ITriggerEnter2D.OnTriggerEnter2D),
        EventKind.TriggerStay => nameof(ITriggerStay2D.OnTriggerStay2D),
        _ => nameof(ITriggerExit2D.OnTriggerExit2D),
    };

    private readonly record struct PhysicsEvent(EventKind Kind, ContactPair Pair);
}
