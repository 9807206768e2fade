using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Physics;

/// <summary>
/// One solid contact that began, seen from one of its two colliders. Points are in world
/// units; <see cref="Normal"/> points from the other collider towards this one (a body that
/// lands on a floor gets (0, 1)); <see cref="RelativeVelocity"/> is the other body's
/// velocity minus this body's, as they were before the step that brought them together.
/// <para>The record is the physics system's own and is filled again for the next contact
/// after the callback returns: keep what it says, not the record.</para>
/// </summary>
public sealed class Collision2D
{
    private ContactPoints points = null!;

    internal Collision2D()
    {
    }

    /// <summary>The receiving side's own collider (a child's collider when the contact was on a child).</summary>
    public Collider2D Collider { get; private set; } = null!;

    public Collider2D OtherCollider { get; private set; } = null!;

    public SceneObject OtherObject => OtherCollider.SceneObject;

    /// <summary>The other collider's rigid body; null for a collider without one.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public Vector2 Normal { get; private set; }

    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Where the two touch, in world units: one or two points.</summary>
    public IReadOnlyList<Vector2> Contacts => points;

    internal void Set(Collider2D collider, Collider2D otherCollider, Vector2 normal, Vector2 relativeVelocity, ContactPoints contacts)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        points = contacts;
    }
}

/// <summary>The one or two points of a contact, filled again for every contact.</summary>
internal sealed class ContactPoints : IReadOnlyList<Vector2>
{
    private readonly Vector2[] points = new Vector2[2];

    public int Count { get; private set; }

    public Vector2 this[int index] => (uint)index < (uint)Count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void Set(int count, Vector2 first, Vector2 second)
    {
        Count = count;
        points[0] = first;
        points[1] = second;
    }

    public IEnumerator<Vector2> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return points[i];
        }
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
