/*
 * Covers text from line breaking up to the drawn frame. The first tests call TextLayout directly
 * with the null backend, whose fixed glyph widths make every break computable by hand; the others
 * put a Text on a canvas through Label, render frames and read the recorded draws. Two counters
 * reveal needless work: PreparedCodepoints on the backend shows when a layout is redone, and
 * Revision on the label shows when its content changed. Decode and Encode convert between strings
 * and codepoints, because layout positions count codepoints and not chars.
 */
using System.Numerics;
using System.Text;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class TextTests
{
    // With the null backend at 20 px every Latin glyph is 10 px wide, every CJK glyph 20 px, lines 20 px apart.
    [Theory]
    [InlineData("hello world", 60, "hello|world")]
    [InlineData("hello world", 110, "hello world")]
    [InlineData("hello world", float.PositiveInfinity, "hello world")]
    [InlineData("abc", 30, "abc")]
    [InlineData("abcdefgh", 30, "abc|def|gh")]
    [InlineData("a    b", 30, "a|b")]
    [InlineData("one two three", 70, "one two|three")]
    [InlineData("a\n\nb", 100, "a||b")]
    [InlineData("ends with newline\n", 1000, "ends with newline|")]
    [InlineData("你好世界", 50, "你好|世界")]
    [InlineData("得分 score", 60, "得分|score")]
    [InlineData("w", 5, "w")]
    public void Lines_break_at_spaces_between_wide_glyphs_and_inside_overlong_words(string text, float maxWidth, string expected)
    {
        var codepoints = Decode(text);
        var layout = new TextLayout();

        layout.Build(codepoints, new NullRenderBackend(), font: null, pixelSize: 20, maxWidth);

        // A line keeps the spaces it was broken at, so they are trimmed before comparing. Start
        // and Length index the codepoint array, not the string.
        var lines = layout.Lines.Select(l => Encode(codepoints.AsSpan(l.Start, l.Length)).TrimEnd(' ')).ToArray();
        Assert.Equal(expected, string.Join('|', lines));
        // One glyph is the least a line can hold: "w" is 10 wide and stays on its line even when
        // only 5 is allowed.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= maxWidth || l.Length == 1, $"line of width {l.Width} is wider than {maxWidth}"));
        // Empty lines take height too: "a\n\nb" makes three lines, 60 in all.
        Assert.Equal(20f * layout.Lines.Count, layout.Height);
    }

    [Fact]
    public void Empty_text_has_no_lines()
    {
        var layout = new TextLayout();
        layout.Build([], new NullRenderBackend(), null, 20, 100);
        Assert.Empty(layout.Lines);
    }

    /// <summary>
    /// "ab" is 20x20 in a rectangle of x 100..300 and y 200..300. Centred it starts at 100 + (200 -
    /// 20) / 2 = 190, and in the middle at 200 + (100 - 20) / 2 = 240.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 100, 200)]
    [InlineData(TextAlignment.TopCenter, 190, 200)]
    [InlineData(TextAlignment.TopRight, 280, 200)]
    [InlineData(TextAlignment.MiddleLeft, 100, 240)]
    [InlineData(TextAlignment.MiddleCenter, 190, 240)]
    [InlineData(TextAlignment.MiddleRight, 280, 240)]
    [InlineData(TextAlignment.BottomLeft, 100, 280)]
    [InlineData(TextAlignment.BottomCenter, 190, 280)]
    [InlineData(TextAlignment.BottomRight, 280, 280)]
    public void Alignment_places_the_line_in_its_rectangle(TextAlignment alignment, float x, float y)
    {
        var scene = new UiTestScene();
        var label = Label(scene, "ab", alignment);

        scene.RenderFrame();

        var drawn = Assert.Single(scene.Texts());
        Assert.Equal("ab", drawn.Text);
        Assert.Equal(new Vector2(x, y), drawn.Area.Min);
        Assert.Equal(20, drawn.PixelSize);
        Assert.Equal(label.color, drawn.Color);
    }

    [Fact]
    public void Wrapped_lines_stack_downwards_each_aligned_on_its_own()
    {
        var scene = new UiTestScene();
        Label(scene, "wide line\nnarrow words wrapping here", TextAlignment.TopRight);

        scene.RenderFrame();

        var texts = scene.Texts();
        Assert.Equal(["wide line", "narrow words ", "wrapping here"], texts.Select(t => t.Text));
        // Each x is 300 minus the line's width: 90, 120 and 130. The second line has 13 characters
        // but counts as 120, since its trailing space is left out of the width.
        Assert.Equal([new(210, 200), new(180, 220), new(170, 240)], texts.Select(t => t.Area.Min));
    }

    [Fact]
    public void Font_size_follows_the_canvas_scale()
    {
        // Twice the 540x960 of the default scene in both directions, so font size and position
        // double.
        var scene = new UiTestScene(1080, 1920);
        Label(scene, "ab", TextAlignment.TopLeft);

        scene.RenderFrame();

        var drawn = Assert.Single(scene.Texts());
        Assert.Equal(40, drawn.PixelSize);
        Assert.Equal(new Vector2(200, 400), drawn.Area.Min);
    }

    [Fact]
    public void Layout_is_redone_only_when_text_size_or_width_change()
    {
        var scene = new UiTestScene();
        var label = Label(scene, "some words here", TextAlignment.TopLeft);
        scene.RenderFrame();
        var prepared = scene.Backend.PreparedCodepoints;

        scene.RenderFrame();
        Assert.Equal(prepared, scene.Backend.PreparedCodepoints);

        label.text = "other";
        scene.RenderFrame();
        // Only the five codepoints of "other" are prepared again.
        Assert.Equal(prepared + 5, scene.Backend.PreparedCodepoints);
        Assert.Equal("other", Assert.Single(scene.Texts()).Text);

        // The doubled canvas scale changes the pixel size, so the same five codepoints are
        // prepared once more, which makes 10 since the first count.
        scene.Render.SetTargetSize(1080, 1920);
        scene.RenderFrame();
        Assert.Equal(prepared + 10, scene.Backend.PreparedCodepoints);
    }

    [Fact]
    public void Text_outside_the_basic_plane_keeps_whole_codepoints()
    {
        var scene = new UiTestScene();
        var label = Label(scene, "a😀\r\tb", TextAlignment.TopLeft);

        scene.RenderFrame();

        // Six chars become four codepoints: the surrogate pair joins into one, the carriage return
        // is dropped and the tab turns into a space.
        Assert.Equal(['a', 0x1F600, ' ', 'b'], label.Codepoints.ToArray());
        Assert.Equal("a😀 b", Assert.Single(scene.Texts()).Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Missing_text_draws_nothing(string? text)
    {
        var scene = new UiTestScene();
        Label(scene, text!, TextAlignment.TopLeft);

        scene.RenderFrame();

        Assert.Empty(scene.Texts());
    }

    [Fact]
    public void Characters_given_without_a_string_are_shown_read_back_copied_and_laid_out_only_when_they_change()
    {
        var scene = new UiTestScene();
        var label = Label(scene, "SCORE:0", TextAlignment.TopLeft);
        scene.RenderFrame();
        var prepared = scene.Backend.PreparedCodepoints;
        var revision = label.Revision;

        // Equal characters must count as no change, so neither the revision nor the number of
        // prepared codepoints may move.
        label.SetText("SCORE:0");
        scene.RenderFrame();
        Assert.Equal((prepared, revision), (scene.Backend.PreparedCodepoints, label.Revision));

        label.SetText("SCORE:100".AsSpan());
        scene.RenderFrame();
        Assert.Equal("SCORE:100", Assert.Single(scene.Texts()).Text);
        Assert.Equal(prepared + 9, scene.Backend.PreparedCodepoints);
        Assert.Equal("SCORE:100", label.text);

        // A copy carries what the label shows; a string set afterwards wins over given characters.
        label.SetText("SCORE:250");
        var copy = scene.World.Instantiate(label.SceneObject).GetComponent<Text>()!;
        // Changes the original after copying; the copy must still read "SCORE:250", so the two may
        // not share their characters.
        label.SetText("x");
        label.text = "set";
        Assert.Equal(("SCORE:250", "set"), (copy.text, label.text));
        Assert.Equal(['s', 'e', 't'], label.Codepoints.ToArray());
    }

    [Fact]
    public void A_counter_given_new_characters_allocates_nothing_once_warm()
    {
        var scene = new UiTestScene();
        var label = Label(scene, "SCORE:0", TextAlignment.TopLeft);
        var buffer = new char[16];
        var shown = 0;
        // Called directly and never turned into a delegate, so the variables it captures need no
        // heap object that would spoil the measurement.
        void Show(int value)
        {
            "SCORE:".CopyTo(buffer);
            // Writes the digits straight into the buffer behind the six characters of "SCORE:",
            // without making a string.
            value.TryFormat(buffer.AsSpan(6), out var written, provider: System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(buffer.AsSpan(0, 6 + written));
            shown += label.Codepoints.Length;
        }

        // Warms up with 11 characters, more than the loop's longest, "SCORE:9900" with 10, so no
        // storage has to grow while allocations are counted.
        Show(99999);
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Show(i * 100);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 11 from the warm-up, 7 for "SCORE:0", nine values from 100 to 900 with 9 each, and
        // ninety from 1000 to 9900 with 10 each.
        Assert.Equal(11 + 7 + (9 * 9) + (90 * 10), shown);
        Assert.Equal("SCORE:9900", label.text);
    }

    /// <summary>A 20-unit label in a 200x100 rectangle whose top-left corner is at pixel (100, 200).</summary>
    private static Text Label(UiTestScene scene, string text, TextAlignment alignment)
    {
        var canvas = scene.Canvas("ui");
        // Anchor and pivot are both the top-left corner and y points up here, so (100, -200) ends
        // up 200 pixels below the top of the screen.
        var rt = scene.Rect("label", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, 100), new Vector2(100, -200), pivot: new Vector2(0, 1));
        var label = rt.SceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = 20;
        label.alignment = alignment;
        label.color = new Color(1, 1, 0);
        return label;
    }

    /// <summary>
    /// Runes join surrogate pairs, so each entry is a whole codepoint that Encode can turn back
    /// into text.
    /// </summary>
    private static int[] Decode(string text) => [.. text.EnumerateRunes().Select(r => r.Value)];

    private static string Encode(ReadOnlySpan<int> codepoints)
    {
        var builder = new StringBuilder();
        foreach (var c in codepoints)
        {
            builder.Append(char.ConvertFromUtf32(c));
        }

        return builder.ToString();
    }
}
