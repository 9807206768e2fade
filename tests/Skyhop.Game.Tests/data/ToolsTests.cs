/*
 * Checks the pure helpers in Tools: angles, colour parsing, time text and map coordinates. The
 * cases are tables of inputs and expected results with no shared state, so they can run in any
 * order. Float results are compared to a number of decimals because the conversions round.
 */
using System.Numerics;
using KivoFramework;

namespace Skyhop.Game.Tests.Data;

public class ToolsTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 3.1415927f)]
    [InlineData(90f, 1.5707964f)]
    [InlineData(-45f, -0.7853982f)]
    [InlineData(720f, 12.566371f)]
    public void Degrees_and_radians_convert_both_ways(float degrees, float radians)
    {
        Assert.Equal(radians, Tools.AngleToRadian(degrees), 5);
        Assert.Equal(degrees, Tools.RadianToAngle(radians), 3);
    }

    [Theory]
    [InlineData(90f, 0f, 1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(-90f, 0f, -1f)]
    [InlineData(30f, 0.8660254f, 0.5f)]
    public void AngleToRotation_turns_about_the_axis_out_of_the_screen(float angle, float x, float y)
    {
        var rotation = Tools.AngleToRotation(angle);
        // Turning the unit X vector shows the direction of rotation: 90 degrees leads to +Y, so
        // positive angles run counter-clockwise.
        var turned = Vector3.Transform(Vector3.UnitX, rotation);

        Assert.Equal(x, turned.X, 5);
        Assert.Equal(y, turned.Y, 5);
        Assert.Equal(0f, turned.Z, 5);
    }

    /// <summary>
    /// The result lies in [0, 360), and the zero vector gives 0. For (1, -1e-9) the angle is a tiny
    /// negative number; adding 360 would round to exactly 360 in a float, so the expected result is
    /// 0. For (100, -1) it is 360 - 0.57294 = 359.42706.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(-3f, -3f, 225f)]
    [InlineData(1f, -1f, 315f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-20f, 0f, 0f)]
    [InlineData(1f, -1e-9f, 0f)]
    [InlineData(100f, -1f, 359.42706f)]
    public void GetAngle_measures_counter_clockwise_from_plus_x_in_0_to_360(float x, float y, float expected)
    {
        var angle = Tools.GetAngle(new Vector2(x, y));

        Assert.Equal(expected, angle, 3);
        Assert.InRange(angle, 0f, 359.9999f);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so a step of 5 gives 355, not 345. From 355 the
    /// remaining 15 is less than the step of 20, so the result is the target. A half turn, 0 to
    /// 180, goes upwards. 370 comes back as 10, but -30 moves to -25 and stays negative.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(355f, 10f, 20f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    [InlineData(5f, 350f, 20f, 350f)]
    [InlineData(10f, 50f, 15f, 25f)]
    [InlineData(50f, 10f, 15f, 35f)]
    [InlineData(10f, 20f, 30f, 20f)]
    [InlineData(90f, 90f, 5f, 90f)]
    [InlineData(0f, 180f, 10f, 10f)]
    [InlineData(370f, 370f, 1f, 10f)]
    [InlineData(-30f, -10f, 5f, -25f)]
    public void CalculateNewAngle_turns_by_the_shorter_arc_and_stops_at_the_target(float a, float target, float step, float expected)
    {
        Assert.Equal(expected, Tools.CalculateNewAngle(a, target, step), 4);
    }

    /// <summary>
    /// Shorter text is read as a number with leading zeros, so "00FF00" is 0000FF00: alpha 0 and
    /// green 1. Channels are divided by 255, which makes 0x80 0.5019608. Spaces around the digits
    /// are accepted.
    /// </summary>
    [Theory]
    [InlineData("FF0000FF", 0f, 0f, 1f, 1f)]
    [InlineData("00FF00", 0f, 1f, 0f, 0f)]
    [InlineData("80FF8000", 1f, 0.5019608f, 0f, 0.5019608f)]
    [InlineData("ffffffff", 1f, 1f, 1f, 1f)]
    [InlineData("  FF102030 ", 0.0627451f, 0.1254902f, 0.1882353f, 1f)]
    [InlineData("0", 0f, 0f, 0f, 0f)]
    public void ToColor_reads_alpha_red_green_blue(string text, float r, float g, float b, float a)
    {
        var color = Tools.ToColor(text);

        Assert.Equal(r, color.R, 5);
        Assert.Equal(g, color.G, 5);
        Assert.Equal(b, color.B, 5);
        Assert.Equal(a, color.A, 5);
    }

    /// <summary>
    /// Prefixes, inner spaces and empty text are refused, and so is "1FF0000FF", whose nine digits
    /// need more than 32 bits.
    /// </summary>
    [Theory]
    [InlineData("#FF0000FF")]
    [InlineData("0xFF0000FF")]
    [InlineData("1FF0000FF")]
    [InlineData("red")]
    [InlineData("")]
    [InlineData("FF 00")]
    public void ToColor_refuses_text_that_is_not_a_32_bit_hexadecimal_number(string text)
    {
        var error = Assert.Throws<FormatException>(() => Tools.ToColor(text));

        Assert.Equal($"'{text}' is not a colour: eight hexadecimal digits AARRGGBB are expected", error.Message);
    }

    /// <summary>
    /// The first field shown has no leading zero and the later ones have two digits. Minutes are
    /// always shown, and once there are days the hours appear even when they are 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0:00")]
    [InlineData(0, 0, 0, 5, "0:05")]
    [InlineData(0, 0, 1, 5, "1:05")]
    [InlineData(0, 0, 59, 59, "59:59")]
    [InlineData(0, 1, 0, 0, "1:00:00")]
    [InlineData(0, 1, 2, 3, "1:02:03")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    [InlineData(2, 0, 0, 7, "2 00:00:07")]
    [InlineData(12, 3, 4, 5, "12 03:04:05")]
    public void ShortTime_leaves_out_leading_zero_fields(int days, int hours, int minutes, int seconds, string expected)
    {
        // The extra 999 milliseconds show that seconds are cut off, not rounded: 59:59.999 stays
        // "59:59".
        Assert.Equal(expected, Tools.ShortTime(new TimeSpan(days, hours, minutes, seconds, 999)));
    }

    /// <summary>
    /// The centre is ((x + w / 2) * scale, -(y + h / 2) * scale). In the second row (100 + 10) *
    /// 0.5 = 55 and -(40 + 30) * 0.5 = -35.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 10f, 20f, 5f, -10f)]
    [InlineData(0.5f, 100f, 40f, 20f, 60f, 55f, -35f)]
    [InlineData(2f, -8f, -4f, 4f, 2f, -12f, 6f)]
    public void GetCenter_turns_map_units_into_world_units_with_y_up(float scale, float x, float y, float w, float h, float cx, float cy)
    {
        Assert.Equal(new Vector2(cx, cy), Tools.GetCenter(new TileMapRectangle(x, y, w, h), new TileMapInfo(scale)));
    }
}
