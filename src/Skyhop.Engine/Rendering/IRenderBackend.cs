using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// What the render system draws through. All positions are in pixels of the frame's
/// target, origin at the top-left, y down. A frame is
/// <see cref="BeginFrame"/>, any number of clears, quads, texts and scissor pushes and pops,
/// post-process passes, then <see cref="EndFrame"/>. The window backend draws with the GPU; the null backend
/// only counts and records, for headless runs and tests.
/// </summary>
public interface IRenderBackend : ITextMeasurer
{
    /// <summary>Starts a frame into a target of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void BeginFrame(int width, int height);

    void Clear(Color color);

    void DrawQuad(in QuadDraw quad);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(FontAsset? font, int pixelSize, ReadOnlySpan<int> codepoints, Vector2 position, Color color);

    /// <summary>Clips later drawing to <paramref name="area"/>, inside any clip already pushed.</summary>
    void PushScissor(Rect area);

    void PopScissor();

    /// <summary>
    /// Draws the frame so far again, full screen, through <paramref name="material"/>, with
    /// the frame's image as its texture input <paramref name="frameInput"/>.
    /// </summary>
    void PostProcess(Material material, string frameInput);

    void EndFrame();

    /// <summary>Whether draw calls reach anything; a frame for a backend that takes none is only begun and ended.</summary>
    bool TakesDraws => true;
}
