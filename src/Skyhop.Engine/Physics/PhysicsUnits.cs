using System.Numerics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Skyhop.Engine.Physics;

/// <summary>
/// The one place where world units meet physics metres. The game thinks in world units
/// (a hero is about a hundred units tall); the solver is tuned for bodies of a metre or so
/// and caps how far a body may move in one step, so it runs in metres at 100 units each.
/// Dividing rather than multiplying by 0.01 brings a speed set by code back unchanged.
/// </summary>
public static class PhysicsUnits
{
    public const float UnitsPerMetre = 100f;

    private const float DegreesPerRadian = 180f / MathF.PI;
    private const float RadiansPerDegree = MathF.PI / 180f;

    public static float ToMetres(float units) => units / UnitsPerMetre;

    public static float ToUnits(float metres) => metres * UnitsPerMetre;

    public static Vector2 ToMetres(Vector2 units) => units / UnitsPerMetre;

    public static Vector2 ToUnits(Vector2 metres) => metres * UnitsPerMetre;

    internal static AetherVector2 ToAether(Vector2 units) => new(units.X / UnitsPerMetre, units.Y / UnitsPerMetre);

    internal static Vector2 FromAether(AetherVector2 metres) => new(metres.X * UnitsPerMetre, metres.Y * UnitsPerMetre);

    /// <summary>Directions (normals) have no length to convert; only the vector type changes.</summary>
    internal static Vector2 DirectionFromAether(AetherVector2 direction) => new(direction.X, direction.Y);

    internal static float ToRadians(float degrees) => degrees * RadiansPerDegree;

    internal static float ToDegrees(float radians) => radians * DegreesPerRadian;
}
