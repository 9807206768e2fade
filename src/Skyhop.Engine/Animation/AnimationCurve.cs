using Skyhop.Engine.Content;

namespace Skyhop.Engine.Animation;

/// <summary>
/// Keys for one property of one object below the animator: <see cref="Path"/> is "" for
/// the animator's own object, or names descendants ("arm/hand"). Key times ascend. Flags
/// keep their keys as 0 and 1; sprite curves keep a sprite per key. Before the first key
/// the curve holds the first value, after the last the last one.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly Sprite?[] sprites;

    public AnimationCurve(string path, CurveProperty property, CurveMode mode, float[] times, float[] values, string? componentType = null, Sprite?[]? sprites = null)
    {
        var keyed = property == CurveProperty.Sprite ? sprites?.Length ?? 0 : values.Length;
        if (times.Length == 0 || keyed != times.Length)
        {
            throw new ArgumentException("a curve needs at least one key and a value for every key time");
        }

        for (var i = 1; i < times.Length; i++)
        {
            if (!(times[i] >= times[i - 1]))
            {
                throw new ArgumentException($"key times go up: key {i} at {times[i]} s comes before {times[i - 1]} s", nameof(times));
            }
        }

        Path = path;
        Property = property;
        ComponentType = componentType;
        Mode = property is CurveProperty.Sprite or CurveProperty.Active or CurveProperty.Enabled ? CurveMode.Constant : mode;
        this.times = times;
        this.values = values;
        this.sprites = sprites ?? [];
    }

    public string Path { get; }

    public CurveProperty Property { get; }

    /// <summary>For <see cref="CurveProperty.Enabled"/>: the component's type name (short or full).</summary>
    public string? ComponentType { get; }

    public CurveMode Mode { get; }

    public int KeyCount => times.Length;

    public ReadOnlySpan<float> Times => times;

    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time)
    {
        var i = KeyAtOrBefore(time);
        if (i < 0)
        {
            return values[0];
        }

        if (Mode == CurveMode.Constant || i == times.Length - 1)
        {
            return values[i];
        }

        var span = times[i + 1] - times[i];
        var t = span <= 0f ? 1f : (time - times[i]) / span;
        return values[i] + ((values[i + 1] - values[i]) * t);
    }

    /// <summary>The flag at <paramref name="time"/>: stepped, true for any non-zero key.</summary>
    public bool EvaluateFlag(float time) => values[Math.Max(0, KeyAtOrBefore(time))] != 0f;

    /// <summary>The sprite at <paramref name="time"/>, stepped.</summary>
    public Sprite? EvaluateSprite(float time) => sprites.Length == 0 ? null : sprites[Math.Max(0, KeyAtOrBefore(time))];

    /// <summary>The last key at or before <paramref name="time"/>; -1 before the first key.</summary>
    private int KeyAtOrBefore(float time)
    {
        var low = 0;
        var high = times.Length - 1;
        var found = -1;
        while (low <= high)
        {
            var mid = (low + high) >> 1;
            if (times[mid] <= time)
            {
                found = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }

        return found;
    }
}
