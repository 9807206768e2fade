using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>
/// A shape that takes part in physics. It joins the nearest rigid body up its parent chain
/// (one body, several parts); without one it is a static part of the level that follows its
/// transform when code or animation moves it. Settings are read before every physics step,
/// so changing them at run time (a trigger turned solid) takes effect at the next step.
/// The object's scale applies to <see cref="offset"/> and to the size.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Centre of the shape in the object's local frame, in world units before scale.</summary>
    public Vector2 offset;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger;

    /// <summary>
    /// Reports the beginning of a contact like a solid collider (collision-enter to both sides)
    /// but pushes nothing: bodies go through it with their speeds untouched. Pickups and hazards
    /// use it so that touching them is a contact without deflecting the one who touched.
    /// A trigger stays a trigger whatever this says.
    /// </summary>
    public bool passThrough;

    /// <summary>Friction against other solid colliders, mixed as the square root of the product. Bounce is always 0.</summary>
    public float friction = 0.4f;

    /// <summary>Order of creation in its world; contact callbacks are delivered in this order.</summary>
    internal int Serial;

    internal FixtureLink? Link;

    /// <summary>The part kept while the collider is switched off, for its return.</summary>
    internal FixtureLink? Parked;

    /// <summary>The rigid body this collider is a part of; null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => Link?.Owner.Rigidbody;

    /// <summary>Whether the collider is in the simulation now (enabled, on an active object).</summary>
    public bool IsSimulated => Link is not null;

    protected sealed override void OnEnable() => PhysicsSystem.Of(World).AddCollider(this);

    protected sealed override void OnDisable() => PhysicsSystem.Of(World).RemoveCollider(this);
}
