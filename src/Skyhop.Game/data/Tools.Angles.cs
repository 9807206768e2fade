using System.Numerics;

namespace KivoFramework;

public static partial class Tools
{
    // The float constants the game's angle code has always used, so angles stored or compared elsewhere come out the same.
    private const float Pi = 3.1415927f;
    private const float DegreesToRadians = 0.017453292f;
    private const float RadiansToDegrees = 57.29578f;

    public static float AngleToRadian(float angle) => angle / 180f * Pi;

    public static float RadianToAngle(float radian) => radian * 180f / Pi;

    /// <summary>The rotation by <paramref name="angle"/> degrees about the axis out of the screen.</summary>
    public static Quaternion AngleToRotation(float angle) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * DegreesToRadians);

    /// <summary>Degrees in [0, 360) from +x to <paramref name="v"/>, counter-clockwise; 0 for a zero vector.</summary>
    public static float GetAngle(Vector2 v)
    {
        var n = MathF.Sqrt(v.LengthSquared());
        if (n < 1e-15f)
        {
            return 0f;
        }

        var angle = MathF.Acos(Math.Clamp(v.X / n, -1f, 1f)) * RadiansToDegrees;
        if (v.Y >= 0f)
        {
            return angle;
        }

        // A vector just below +x has an angle that rounds to 0, which must not come back as 360.
        var below = 360f - angle;
        return below >= 360f ? 0f : below;
    }

    /// <summary><paramref name="a"/> turned towards <paramref name="tara"/> by at most <paramref name="d"/> degrees, the shorter way round.</summary>
    public static float CalculateNewAngle(float a, float tara, float d)
    {
        var t = tara;
        if (tara - a > 180f)
        {
            a += 360f;
        }
        else if (tara - a < -180f)
        {
            t = tara + 360f;
        }

        float result;
        if (a > t)
        {
            result = Math.Max(a - d, t);
        }
        else if (a < t)
        {
            result = Math.Min(a + d, t);
        }
        else
        {
            result = tara;
        }

        return result % 360f;
    }
}
