using System.Numerics;

namespace KivoFramework;

public static partial class Tools
{
    /// <summary>
    /// Moves <paramref name="current"/> toward <paramref name="target"/> like a critically damped
    /// spring that reaches it in about <paramref name="smoothTime"/> seconds, never overshooting.
    /// <paramref name="velocity"/> carries the spring's speed from one call to the next; the
    /// distance covered per second is capped at <paramref name="maxSpeed"/>. A frame of no time
    /// (the game paused) leaves the value and the speed as they are.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;

        // A close fit of e^-x that is cheap and stable for the frame lengths a game sees.
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        var change = current - target;
        var wanted = target;
        var maxChange = maxSpeed * smoothTime;
        if (float.IsFinite(maxChange) && change.LengthSquared() > maxChange * maxChange)
        {
            change = Vector3.Normalize(change) * maxChange;
        }

        target = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);

        // Past the target: stop on it rather than swing back.
        if (deltaTime > 0f && Vector3.Dot(wanted - current, output - wanted) > 0f)
        {
            output = wanted;
            velocity = (output - wanted) / deltaTime;
        }

        return output;
    }
}
