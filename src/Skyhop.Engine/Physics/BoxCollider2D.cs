using System.Numerics;

namespace Skyhop.Engine.Physics;

/// <summary>A rectangle, axis-aligned in its object's frame.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in world units before scale.</summary>
    public Vector2 size = new(100f, 100f);
}
