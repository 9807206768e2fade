/*
 * Checks VectorMath.Slerp in two ways: a table of single results, and a walk along one wide turn
 * that measures length and angle separately at each step. Both hold the same rule: the direction
 * turns by the share t of the angle while the length is blended linearly.
 */
using System.Numerics;
using KivoFramework;

namespace Skyhop.Game.Tests.Data;

public class VectorMathTests
{
    /// <summary>
    /// Sine and cosine of 45 degrees, so a unit vector half way through a quarter turn is (H, H,
    /// 0).
    /// </summary>
    private const float H = 0.70710677f;

    /// <summary>
    /// Lengths 2 and 4 at t = 0.5 give length 3 at 45 degrees, hence 3 * H twice.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> SlerpCases => new()
    {
        { "a quarter turn, half way", Vector3.UnitX, Vector3.UnitY, 0.5f, new Vector3(H, H, 0) },
        { "direction and length together", new Vector3(2, 0, 0), new Vector3(0, 4, 0), 0.5f, new Vector3(3 * H, 3 * H, 0) },
        { "a third of the way turns a third of the angle", new Vector3(3, 0, 0), new Vector3(0, 3, 0), 1f / 3f, new Vector3(3 * 0.8660254f, 1.5f, 0) },
        { "the start", new Vector3(5, 1, 0), new Vector3(-2, 7, 0), 0f, new Vector3(5, 1, 0) },
        { "the end", new Vector3(5, 1, 0), new Vector3(-2, 7, 0), 1f, new Vector3(-2, 7, 0) },
        { "below 0 is held at the start", new Vector3(5, 1, 0), new Vector3(-2, 7, 0), -3f, new Vector3(5, 1, 0) },
        { "above 1 is held at the end", new Vector3(5, 1, 0), new Vector3(-2, 7, 0), 4f, new Vector3(-2, 7, 0) },
        { "the same direction only changes length", new Vector3(1, 0, 0), new Vector3(3, 0, 0), 0.5f, new Vector3(2, 0, 0) },
        { "opposite vectors turn within the plane", new Vector3(2, 0, 0), new Vector3(-2, 0, 0), 0.5f, new Vector3(0, 2, 0) },
        { "a zero vector blends straight", Vector3.Zero, new Vector3(0, 4, 0), 0.25f, new Vector3(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(SlerpCases))]
    public void Slerp_turns_the_direction_and_blends_the_length(string situation, Vector3 from, Vector3 to, float t, Vector3 expected)
    {
        var result = VectorMath.Slerp(from, to, t);

        Assert.True(Vector3.Distance(expected, result) < 1e-4f, $"{situation}: {result}");
    }

    [Fact]
    public void Every_point_of_a_turn_keeps_to_the_arc()
    {
        // The two directions lie about 151 degrees apart, below the half turn where the plane
        // would be undefined.
        var from = new Vector3(-120, -380, 0);
        var to = new Vector3(-120, 620, 0);
        var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(to)));

        // The step 0.125 is exact in binary, so t reaches exactly 1 and the end is checked too.
        for (var t = 0f; t <= 1f; t += 0.125f)
        {
            var p = VectorMath.Slerp(from, to, t);
            Assert.Equal(float.Lerp(from.Length(), to.Length(), t), p.Length(), 2);
            // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp
            // prevents that.
            Assert.Equal(angle * t, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(from), Vector3.Normalize(p)), -1f, 1f)), 3);
        }
    }
}
