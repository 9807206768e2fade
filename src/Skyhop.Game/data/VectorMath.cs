using System.Numerics;

namespace KivoFramework;

/// <summary>Vector arithmetic the engine's 2D types do not offer.</summary>
public static class VectorMath
{
    // Below this length a vector has no direction worth turning.
    private const float Tiny = 1e-6f;

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by the fraction
    /// <paramref name="t"/> (clamped to [0, 1]) of the angle between them, while the length goes
    /// linearly from one length to the other. Opposite vectors turn about an axis perpendicular
    /// to <paramref name="from"/>, in the xy-plane when there is one; a zero vector has no
    /// direction, so then the result is the straight blend.
    /// </summary>
    public static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var fromLength = from.Length();
        var toLength = to.Length();
        if (fromLength < Tiny || toLength < Tiny)
        {
            return Vector3.Lerp(from, to, t);
        }

        var a = from / fromLength;
        var b = to / toLength;
        var cos = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var angle = MathF.Acos(cos) * t;

        // The unit vector perpendicular to a in the plane of a and b, towards b.
        var side = b - (a * cos);
        var sideLength = side.Length();
        Vector3 direction;
        if (sideLength >= Tiny)
        {
            direction = (a * MathF.Cos(angle)) + (side / sideLength * MathF.Sin(angle));
        }
        else if (cos > 0f)
        {
            direction = a;
        }
        else
        {
            direction = (a * MathF.Cos(angle)) + (Perpendicular(a) * MathF.Sin(angle));
        }

        return direction * float.Lerp(fromLength, toLength, t);
    }

    private static Vector3 Perpendicular(Vector3 unit)
    {
        var inPlane = new Vector3(-unit.Y, unit.X, 0f);
        var length = inPlane.Length();
        return length >= Tiny ? inPlane / length : Vector3.UnitX;
    }
}
