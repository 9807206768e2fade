using System.Numerics;
using System.Text;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// A backend with no GPU behind it. It counts calls and, while <see cref="Record"/> is on,
/// keeps the last frame's calls so tests can check what would have been drawn. Glyph
/// metrics are fixed: every glyph advances half the pixel size (wide East Asian glyphs the
/// full size) and lines are one pixel size apart, so layouts are easy to predict.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly List<RecordedDraw> calls = [];
    private readonly StringBuilder textBuilder = new();
    private int scissorDepth;

    /// <summary>Keeps the calls of the current frame; turn off for runs that only need the counts.</summary>
    public bool Record { get; set; } = true;

    public IReadOnlyList<RecordedDraw> Calls => calls;

    /// <summary>Off for headless runs that want nothing drawn: the render system then sends no draws, and nothing is counted.</summary>
    public bool TakesDraws { get; set; } = true;

    public int Frames { get; private set; }

    public int QuadCount { get; private set; }

    public int TextCount { get; private set; }

    public int PostProcessCount { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool InFrame { get; private set; }

    /// <summary>Codepoints that text layout asked to have ready, per pixel size.</summary>
    public int PreparedCodepoints { get; private set; }

    public void BeginFrame(int width, int height)
    {
        calls.Clear();
        QuadCount = 0;
        TextCount = 0;
        PostProcessCount = 0;
        scissorDepth = 0;
        Width = width;
        Height = height;
        InFrame = true;
    }

    public void Clear(Color color) => Add(new RecordedDraw(DrawKind.Clear, new Rect(0, 0, Width, Height), color));

    public void DrawQuad(in QuadDraw quad)
    {
        QuadCount++;
        Add(new RecordedDraw(DrawKind.Quad, quad.Destination, quad.Tint, quad.Texture, quad.Material, Rotation: quad.Rotation, FlipX: quad.FlipX));
    }

    public void DrawText(FontAsset? font, int pixelSize, ReadOnlySpan<int> codepoints, Vector2 position, Color color)
    {
        TextCount++;
        if (!Record)
        {
            return;
        }

        textBuilder.Clear();
        foreach (var codepoint in codepoints)
        {
            textBuilder.Append(Rune.IsValid(codepoint) ? new Rune(codepoint).ToString() : "\uFFFD");
        }

        calls.Add(new RecordedDraw(DrawKind.Text, new Rect(position.X, position.Y, 0, 0), color, Font: font, PixelSize: pixelSize, Text: textBuilder.ToString()));
    }

    public void PushScissor(Rect area)
    {
        scissorDepth++;
        Add(new RecordedDraw(DrawKind.PushScissor, area, Color.Clear));
    }

    public void PopScissor()
    {
        if (scissorDepth == 0)
        {
            throw new InvalidOperationException("scissor popped more often than pushed");
        }

        scissorDepth--;
        Add(new RecordedDraw(DrawKind.PopScissor, default, Color.Clear));
    }

    public void PostProcess(Material material, string frameInput)
    {
        PostProcessCount++;
        Add(new RecordedDraw(DrawKind.PostProcess, new Rect(0, 0, Width, Height), Color.White, Material: material, Text: frameInput));
    }

    public void EndFrame()
    {
        if (scissorDepth != 0)
        {
            throw new InvalidOperationException($"frame ended with {scissorDepth} scissor area(s) still pushed");
        }

        InFrame = false;
        Frames++;
    }

    public void Prepare(FontAsset? font, int pixelSize, ReadOnlySpan<int> codepoints) => PreparedCodepoints += codepoints.Length;

    public float Advance(FontAsset? font, int pixelSize, int codepoint) =>
        codepoint >= 0x2E80 ? pixelSize : pixelSize / 2f;

    public float LineHeight(FontAsset? font, int pixelSize) => pixelSize;

    private void Add(in RecordedDraw call)
    {
        if (Record)
        {
            calls.Add(call);
        }
    }
}
