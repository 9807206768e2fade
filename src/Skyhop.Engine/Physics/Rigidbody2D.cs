using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>
/// Makes its object a body of the simulation; the colliders on the object and on its
/// children are its parts. A dynamic body is moved by gravity, velocity and contacts and
/// writes its position and rotation back to the transform after every step; moving the
/// transform from code teleports the body. The settings below are read before every step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    /// <summary>Mass in kilograms, whatever the size of the parts.</summary>
    public float mass = 1f;

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float gravityScale = 1f;

    public bool freezeRotation;

    /// <summary>When false the body and its parts leave the simulation until it is set again.</summary>
    public bool simulated = true;

    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;

    internal PhysicsBody? Body;

    /// <summary>The solver body kept while the rigid body is switched off, for its return.</summary>
    internal PhysicsBody? ParkedBody;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body is { } body ? body.Velocity : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (Body is { } body)
            {
                body.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity : pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (Body is { } body)
            {
                body.AngularVelocity = value;
            }
        }
    }

    /// <summary>World position of the body, in world units.</summary>
    public Vector2 Position => Transform.Position;

    protected override void OnEnable()
    {
        PhysicsSystem.Of(World).AddRigidbody(this);
        Body!.Velocity = pendingVelocity;
        Body.AngularVelocity = pendingAngularVelocity;
    }

    protected override void OnDisable()
    {
        if (Body is { } body)
        {
            pendingVelocity = body.Velocity;
            pendingAngularVelocity = body.AngularVelocity;
        }

        PhysicsSystem.Of(World).RemoveRigidbody(this);
    }
}
