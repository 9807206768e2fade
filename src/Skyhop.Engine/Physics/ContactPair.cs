using System.Numerics;

namespace Skyhop.Engine.Physics;

/// <summary>Two colliders touching after a step, the one created first as <see cref="A"/>.</summary>
internal struct ContactPair
{
    public Collider2D A;
    public Collider2D B;
    public bool Trigger;

    /// <summary>From A towards B.</summary>
    public Vector2 Normal;
    public Vector2 Point0;
    public Vector2 Point1;
    public int PointCount;
    public Vector2 VelocityA;
    public Vector2 VelocityB;

    public readonly long Key => ((long)A.Serial << 32) | (uint)B.Serial;
}
