using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Skyhop.Engine.Core;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Transform = Skyhop.Engine.Core.Transform;

namespace Skyhop.Engine.Physics;

/// <summary>
/// One solver body and the engine object it stands for: a rigid body's object, or the
/// object of a collider that has no rigid body (static, following its transform).
/// </summary>
internal sealed class PhysicsBody
{
    // Speeds along a contact normal below this (metres per second) are solver residue, not motion.
    private const float ResidualSpeed = 1e-4f;

    private readonly AetherWorld world;
    private readonly Logger log;
    private RigidbodyType2D appliedType;
    private bool appliedSimulated = true;
    private bool appliedFreeze;
    private float appliedMass = float.NaN;
    private float appliedGravityScale = 1f;
    private float gravityScale = 1f;
    private Vector2 appliedScale;
    private Vector2 writtenPosition;
    private float writtenRotation;
    private Vector2 lastSetUnits;
    private nkast.Aether.Physics2D.Common.Vector2 lastSetMetres;

    public PhysicsBody(AetherWorld world, Logger log, Transform transform, Rigidbody2D? rigidbody)
    {
        this.world = world;
        this.log = log;
        Transform = transform;
        Rigidbody = rigidbody;
        appliedType = rigidbody?.bodyType ?? RigidbodyType2D.Static;
        Body = world.CreateBody(PhysicsUnits.ToAether(transform.Position), PhysicsUnits.ToRadians(transform.Rotation), ToAether(appliedType));
        Body.Tag = this;

        // Bodies may be carried off by platforms moved from code, which does not wake sleepers.
        Body.SleepingAllowed = false;
        Body.IgnoreGravity = true;
        Place();
    }

    public Body Body { get; }

    public Transform Transform { get; }

    public Rigidbody2D? Rigidbody { get; }

    public List<FixtureLink> Fixtures { get; } = [];

    /// <summary>The transform stamp the body last agreed with; a newer one means code moved the object.</summary>
    public long SyncedVersion { get; private set; }

    /// <summary>Velocity at the start of the last step, in world units per second.</summary>
    public Vector2 VelocityBeforeStep { get; private set; }

    public bool IsDynamic => Body.BodyType == BodyType.Dynamic && Body.Enabled;

    /// <summary>
    /// A velocity set by code reads back exactly as it was set until the solver changes it;
    /// converting to metres and back would otherwise move it by a rounding step.
    /// </summary>
    public Vector2 Velocity
    {
        get
        {
            var metres = Body.LinearVelocity;
            return metres == lastSetMetres ? lastSetUnits : PhysicsUnits.FromAether(metres);
        }

        set
        {
            lastSetUnits = value;
            Body.LinearVelocity = PhysicsUnits.ToAether(value);
            lastSetMetres = Body.LinearVelocity;
        }
    }

    public float AngularVelocity
    {
        get => PhysicsUnits.ToDegrees(Body.AngularVelocity);
        set => Body.AngularVelocity = PhysicsUnits.ToRadians(value);
    }

    /// <summary>
    /// Takes the body out of the simulation (its parts must have left it already) and keeps it,
    /// so that its object coming back costs no new solver body.
    /// </summary>
    public void Park() => world.Remove(Body);

    /// <summary>
    /// Puts a parked body back where its transform is now, as a new body would start: last in
    /// the solver's list, with what it remembered of its transform read afresh.
    /// </summary>
    public void Unpark()
    {
        Body.Position = PhysicsUnits.ToAether(Transform.Position);
        Body.Rotation = PhysicsUnits.ToRadians(Transform.Rotation);
        world.Add(Body);
        VelocityBeforeStep = Vector2.Zero;
        lastSetUnits = Vector2.Zero;
        lastSetMetres = default;
        Place();
    }

    /// <summary>Reads the rigid body's settings; a changed one reaches the solver now.</summary>
    public void ApplySettings()
    {
        if (Rigidbody is not { } rb)
        {
            return;
        }

        if (rb.bodyType != appliedType)
        {
            appliedType = rb.bodyType;
            Body.BodyType = ToAether(appliedType);
            appliedMass = float.NaN;
        }

        if (rb.simulated != appliedSimulated)
        {
            appliedSimulated = rb.simulated;
            Body.Enabled = appliedSimulated;
        }

        if (rb.freezeRotation != appliedFreeze)
        {
            appliedFreeze = rb.freezeRotation;
            Body.FixedRotation = appliedFreeze;
        }

        if (rb.gravityScale != appliedGravityScale && !(float.IsNaN(rb.gravityScale) && float.IsNaN(appliedGravityScale)))
        {
            appliedGravityScale = rb.gravityScale;
            gravityScale = appliedGravityScale;
            if (!float.IsFinite(gravityScale))
            {
                log.Write(LogLevel.Error, $"Rigidbody2D on '{rb.Name}': gravity scale {rb.gravityScale} is not a number; using 1");
                gravityScale = 1f;
            }
        }

        if (rb.mass != appliedMass && !(float.IsNaN(rb.mass) && float.IsNaN(appliedMass)))
        {
            ApplyMass();
        }
    }

    /// <summary>
    /// Gives the body the rigid body's mass. The solver derives mass from the parts' areas, so
    /// this runs again after every change of parts; rotational inertia keeps its shape and scales along.
    /// </summary>
    public void ApplyMass()
    {
        if (Rigidbody is not { } rb)
        {
            return;
        }

        appliedMass = rb.mass;
        if (Body.BodyType != BodyType.Dynamic || Fixtures.Count == 0)
        {
            return;
        }

        var mass = rb.mass;
        if (!float.IsFinite(mass) || mass <= 0)
        {
            log.Write(LogLevel.Error, $"Rigidbody2D on '{rb.Name}': mass {rb.mass} must be a positive number; using 1");
            mass = 1f;
        }

        Body.ResetMassData();
        var derived = Body.Mass;
        var inertia = Body.Inertia;
        Body.Mass = mass;
        if (derived > 0 && !Body.FixedRotation)
        {
            Body.Inertia = inertia * (mass / derived);
        }
    }

    /// <summary>
    /// Teleports the body to its transform when code moved the object since the last step.
    /// Returns whether the object's scale changed too, so that the parts must be rebuilt.
    /// </summary>
    public bool PushTransformIfMoved()
    {
        var version = Transform.HierarchyVersion;
        if (version == SyncedVersion)
        {
            return false;
        }

        SyncedVersion = version;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (position != writtenPosition || rotation != writtenRotation)
        {
            writtenPosition = position;
            writtenRotation = rotation;
            Body.SetTransform(PhysicsUnits.ToAether(position), PhysicsUnits.ToRadians(rotation));
        }

        var scale = Transform.LossyScale;
        if (scale == appliedScale)
        {
            return false;
        }

        appliedScale = scale;
        return true;
    }

    /// <summary>Before a step: remembers the velocity and adds this step's share of gravity.</summary>
    public void BeginStep(Vector2 gravityMetres, float dt)
    {
        var velocity = Body.LinearVelocity;
        VelocityBeforeStep = PhysicsUnits.FromAether(velocity);
        if (gravityScale != 0)
        {
            var scale = gravityScale * dt;
            velocity.X += gravityMetres.X * scale;
            velocity.Y += gravityMetres.Y * scale;
            Body.LinearVelocity = velocity;
        }
    }

    /// <summary>
    /// After a step: a body pressed against a solid part that does not move keeps no speed into
    /// it. The solver leaves a few millionths behind; code that turns at a wall asks for an exact 0.
    /// </summary>
    public void SnapResidualSpeeds()
    {
        for (var edge = Body.ContactList; edge is not null; edge = edge.Next)
        {
            var contact = edge.Contact;
            if (!contact.IsTouching || !contact.Enabled)
            {
                continue;
            }

            var other = edge.Other;
            if (other.BodyType == BodyType.Dynamic)
            {
                continue;
            }

            contact.GetWorldManifold(out var normal, out _);
            var velocity = Body.LinearVelocity;
            var otherVelocity = other.LinearVelocity;
            var into = (velocity.X - otherVelocity.X) * normal.X + (velocity.Y - otherVelocity.Y) * normal.Y;
            if (into != 0 && MathF.Abs(into) < ResidualSpeed)
            {
                velocity.X -= into * normal.X;
                velocity.Y -= into * normal.Y;
                Body.LinearVelocity = velocity;
            }
        }
    }

    /// <summary>After a step: a moving body puts its new placement on its transform.</summary>
    public void WriteBack()
    {
        var position = PhysicsUnits.FromAether(Body.Position);
        var rotation = PhysicsUnits.ToDegrees(Body.Rotation);
        if (position == writtenPosition && rotation == writtenRotation)
        {
            return;
        }

        writtenPosition = position;
        writtenRotation = rotation;
        Transform.Position = position;
        if (!Body.FixedRotation)
        {
            Transform.Rotation = rotation;
        }

        SyncedVersion = Transform.HierarchyVersion;
    }

    /// <summary>Takes the transform as the body's own placement and, for a rigid body, applies its settings.</summary>
    private void Place()
    {
        SyncedVersion = Transform.HierarchyVersion;
        appliedScale = Transform.LossyScale;
        writtenPosition = Transform.Position;
        writtenRotation = Transform.Rotation;
        if (Rigidbody is not null)
        {
            ApplySettings();
        }
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };
}
