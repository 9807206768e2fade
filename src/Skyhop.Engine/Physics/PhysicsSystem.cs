using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Skyhop.Engine.Core;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using World = Skyhop.Engine.Core.World;

namespace Skyhop.Engine.Physics;

/// <summary>
/// The 2D simulation of one world. Each fixed step, in this order: settings and transforms
/// moved by code reach the solver; gravity is added; the solver steps; speeds left over
/// against static parts are cleared; moving bodies write their placement back to their
/// transforms; then the contact and trigger callbacks run, sorted by collider creation.
/// Distances are world units at the surface and metres inside (see <see cref="PhysicsUnits"/>).
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    /// <summary>Earth's gravity at 100 world units per metre: 9.81 m/s² downwards.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -981f);

    private readonly World world;
    private readonly AetherWorld simulation;
    private readonly LayerCollisionMatrix layers = new();
    private readonly ContactTracker contacts;
    private readonly List<PhysicsBody> bodies = [];
    private readonly List<FixtureLink> links = [];
    private readonly List<Collider2D> strays = [];
    private readonly List<Collider2D> below = [];
    private readonly List<Collider2D> preparing = [];
    private int nextSerial = 1;

    public PhysicsSystem(World world)
    {
        this.world = world;

        // The solver's continuous pass allocates on every step for every moving body; at our speeds
        // (a few hundred units per second against walls tens of units thick) nothing tunnels without it.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;

        // Gravity is added per body before each step, because the solver knows no gravity scale.
        simulation = new AetherWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, 0f));
        simulation.ContactManager.ContactFilter = ShouldCollide;
        simulation.ContactManager.PreSolve = SkipResponse;
        contacts = new ContactTracker(world.Log);
    }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = DefaultGravity;

    /// <summary>Steps run since the system was made.</summary>
    public int StepCount { get; private set; }

    /// <summary>Solver bodies: one per rigid body and one per collider without a rigid body.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders in the simulation now.</summary>
    public int ColliderCount => links.Count;

    /// <summary>Pairs of colliders touching or overlapping after the last step.</summary>
    public int TouchingPairCount => contacts.TouchingCount;

    /// <summary>The world's physics system, made and added on first use.</summary>
    public static PhysicsSystem Of(World world) => world.SystemOf(static w => new PhysicsSystem(w));

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other, or collide again.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (!LayerCollisionMatrix.IsLayer(a) || !LayerCollisionMatrix.IsLayer(b))
        {
            world.Log.Write(LogLevel.Error, $"IgnoreLayerCollision({a}, {b}): layers are 0..{LayerCollisionMatrix.LayerCount - 1}; nothing changed");
            return;
        }

        if (layers.Collides(a, b) != ignore)
        {
            return;
        }

        layers.SetIgnore(a, b, ignore);
        foreach (var link in links)
        {
            if (link.Layer == a || link.Layer == b)
            {
                link.Refilter();
            }
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        LayerCollisionMatrix.IsLayer(a) && LayerCollisionMatrix.IsLayer(b) && !layers.Collides(a, b);

    public void FixedStep(float dt)
    {
        SyncBeforeStep();

        var gravity = PhysicsUnits.ToMetres(Gravity);
        foreach (var body in bodies)
        {
            if (body.Rigidbody is not null && body.Body.Enabled)
            {
                body.BeginStep(body.IsDynamic ? gravity : Vector2.Zero, dt);
            }
        }

        simulation.Step(dt);
        StepCount++;

        foreach (var body in bodies)
        {
            if (body.Rigidbody is null || !body.Body.Enabled || body.Body.BodyType == BodyType.Static)
            {
                continue;
            }

            if (body.IsDynamic)
            {
                body.SnapResidualSpeeds();
            }

            body.WriteBack();
        }

        contacts.AfterStep(bodies);
    }

    internal void AddRigidbody(Rigidbody2D rigidbody)
    {
        var body = rigidbody.ParkedBody;
        if (body is null)
        {
            body = new PhysicsBody(simulation, world.Log, rigidbody.Transform, rigidbody);
        }
        else
        {
            rigidbody.ParkedBody = null;
            body.Unpark();
        }

        rigidbody.Body = body;
        bodies.Add(body);

        // Colliders already in the simulation below this object become its parts.
        rigidbody.SceneObject.CollectInChildren(below, includeInactive: false);
        foreach (var collider in below)
        {
            if (collider.Link is { } link && link.Owner != body && FindBody(collider) == body)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }
        }

        below.Clear();
    }

    internal void RemoveRigidbody(Rigidbody2D rigidbody)
    {
        if (rigidbody.Body is not { } body)
        {
            return;
        }

        rigidbody.Body = null;
        for (var i = body.Fixtures.Count - 1; i >= 0; i--)
        {
            var collider = body.Fixtures[i].Collider;
            Detach(collider);

            // Colliders about to be switched off with their object need no new home, nor do those
            // below a body's object going off: their objects are told after the body's.
            if (rigidbody.SceneObject.ActiveInHierarchy && collider.SceneObject.ActiveInHierarchy)
            {
                strays.Add(collider);
            }
        }

        RemoveBody(body);
        rigidbody.ParkedBody = body;
        foreach (var collider in strays)
        {
            AddCollider(collider);
        }

        strays.Clear();
    }

    internal void AddCollider(Collider2D collider)
    {
        if (collider.Link is not null)
        {
            return;
        }

        if (collider.Serial == 0)
        {
            collider.Serial = nextSerial++;
        }

        // A collider switched off kept its part, and a static one its body: they come back
        // unless the collider now belongs to another body.
        var parked = collider.Parked;
        collider.Parked = null;
        var body = FindBody(collider);
        if (body is null && parked?.Owner is { Rigidbody: null } own)
        {
            own.Unpark();
            bodies.Add(own);
            body = own;
        }

        body ??= CreateStaticBody(collider);
        if (parked?.Owner == body)
        {
            parked.Rejoin();
            Join(collider, parked);
        }
        else
        {
            Join(collider, new FixtureLink(collider, body, world.Log));
        }
    }

    /// <summary>
    /// Builds, switched off, the bodies and parts of the colliders under <paramref name="root"/>
    /// that are off and belong to no rigid body, so the first time one comes on in play (a laser
    /// beam's first shot) it only switches back on. A collider keeps its creation order for the
    /// callbacks: that is given when it first comes on, as for any other.
    /// </summary>
    public void PrepareSwitchedOff(SceneObject root)
    {
        root.CollectInChildren(preparing, includeInactive: true);
        foreach (var collider in preparing)
        {
            if (collider.Link is null && collider.Parked is null && !collider.IsActiveAndEnabled && !collider.Destroyed
                && collider.SceneObject.GetComponentInParent<Rigidbody2D>() is null)
            {
                var body = CreateStaticBody(collider);
                Join(collider, new FixtureLink(collider, body, world.Log));
                RemoveCollider(collider);
            }
        }

        preparing.Clear();
    }

    internal void RemoveCollider(Collider2D collider)
    {
        if (collider.Link is not { } link)
        {
            return;
        }

        Detach(collider);
        if (link.Owner.Rigidbody is null)
        {
            RemoveBody(link.Owner);
        }
    }

    private PhysicsBody CreateStaticBody(Collider2D collider)
    {
        var body = new PhysicsBody(simulation, world.Log, collider.Transform, rigidbody: null);
        bodies.Add(body);
        return body;
    }

    private static PhysicsBody? FindBody(Collider2D collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody2D>() is { Body: { } body })
            {
                return body;
            }
        }

        return null;
    }

    private void Join(Collider2D collider, FixtureLink link)
    {
        var body = link.Owner;
        collider.Link = link;
        body.Fixtures.Add(link);
        links.Add(link);

        // The part's own mass update came before the body counted it among its parts.
        body.ApplyMass();
    }

    private void Detach(Collider2D collider)
    {
        var link = collider.Link!;
        collider.Link = null;
        link.Park();
        collider.Parked = link;
        link.Owner.Fixtures.Remove(link);
        links.Remove(link);
        link.Owner.ApplyMass();
    }

    private void RemoveBody(PhysicsBody body)
    {
        bodies.Remove(body);
        body.Park();
    }

    private void SyncBeforeStep()
    {
        PhysicsBody? refittedBody = null;
        foreach (var body in bodies)
        {
            body.ApplySettings();
            var rescaled = body.PushTransformIfMoved();
            var refitted = false;
            foreach (var link in body.Fixtures)
            {
                if (!link.Sync(rescaled, ref refitted))
                {
                    strays.Add(link.Collider);
                }
            }

            refittedBody = refitted ? body : refittedBody;
        }

        // Parts that grew or moved under their body meet their new neighbours in this step, as
        // new parts do. The solver looks for new pairs whenever a body is set in place, so one
        // such body set where it is does it, once all parts have their settings: a new contact
        // mixes the friction they have now.
        if (refittedBody is not null)
        {
            var position = refittedBody.Body.Position;
            refittedBody.Body.SetTransform(ref position, refittedBody.Body.Rotation);
        }

        // Colliders moved out from under their body by a change of parent find their new one.
        if (strays.Count > 0)
        {
            foreach (var collider in strays)
            {
                RemoveCollider(collider);
                AddCollider(collider);
            }

            strays.Clear();
        }
    }

    /// <summary>
    /// Triggers and pass-through parts touch like any other part, so the contact tracker sees
    /// them begin and end, but the solver must not push them apart. A contact switched off
    /// here is switched on again by the solver before the next step's pre-solve.
    /// </summary>
    private static void SkipResponse(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is FixtureLink a && contact.FixtureB.Tag is FixtureLink b
            && (a.Trigger || b.Trigger || a.PassThrough || b.PassThrough))
        {
            contact.Enabled = false;
        }
    }

    private bool ShouldCollide(Fixture a, Fixture b) =>
        a.Tag is FixtureLink linkA && b.Tag is FixtureLink linkB && layers.Collides(linkA.Layer, linkB.Layer);
}
