namespace Skyhop.Engine.Physics;

/// <summary>A circle; under a non-uniform scale the larger of the two scales sets its radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in world units before scale.</summary>
    public float radius = 50f;
}
