using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>
/// One solid contact that began, seen from one of its two colliders. Points are in world
/// units; <see cref="Normal"/> points from the other collider towards this one (a body that
/// lands on a floor gets (0, 1)); <see cref="RelativeVelocity"/> is the other body's
/// velocity minus this body's, as they were before the step that brought them together.
/// </summary>
public sealed class Collision2D
{
    private readonly Vector2[] points;

    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 normal, Vector2 relativeVelocity, Vector2[] points)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        this.points = points;
    }

    /// <summary>The receiving side's own collider (a child's collider when the contact was on a child).</summary>
    public Collider2D Collider { get; }

    public Collider2D OtherCollider { get; }

    public SceneObject OtherObject => OtherCollider.SceneObject;

    /// <summary>The other collider's rigid body; null for a collider without one.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public Vector2 Normal { get; }

    public Vector2 RelativeVelocity { get; }

    /// <summary>Where the two touch, in world units: one or two points.</summary>
    public IReadOnlyList<Vector2> Contacts => points;
}
