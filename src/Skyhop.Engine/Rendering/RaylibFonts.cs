using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using RlColor = Raylib_cs.Color;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// TrueType fonts rasterised at the pixel sizes texts use, one atlas per font and size.
/// An atlas starts with printable ASCII and is made again, with the new codepoints added,
/// whenever a text brings glyphs it lacks; a font with thousands of glyphs (Chinese) so
/// only ever holds the ones the game shows. A font that cannot be read is reported once
/// and its texts use the built-in font.
/// </summary>
internal sealed unsafe class RaylibFonts : IDisposable
{
    private const int FirstAscii = 32;
    private const int LastAscii = 126;

    private readonly List<FontHandle> handles = [];

    public void Prepare(FontAsset? asset, int pixelSize, ReadOnlySpan<int> codepoints)
    {
        if (SizeOf(asset, pixelSize) is not { } atlas)
        {
            return;
        }

        var missing = false;
        foreach (var codepoint in codepoints)
        {
            if (codepoint >= FirstAscii && atlas.Codepoints.Add(codepoint))
            {
                missing = true;
            }
        }

        if (missing)
        {
            Rasterise(asset!, pixelSize, atlas);
        }
    }

    public float Advance(FontAsset? asset, int pixelSize, int codepoint)
    {
        if (SizeOf(asset, pixelSize) is not { } atlas)
        {
            return DefaultAdvance(pixelSize, codepoint);
        }

        if (atlas.Advances.TryGetValue(codepoint, out var advance))
        {
            return advance;
        }

        Prepare(asset, pixelSize, [codepoint]);
        return atlas.Advances.TryGetValue(codepoint, out advance) ? advance : pixelSize / 2f;
    }

    public void Draw(FontAsset? asset, int pixelSize, ReadOnlySpan<int> codepoints, Vector2 position, RlColor color)
    {
        var atlas = SizeOf(asset, pixelSize);
        var font = atlas?.Font ?? Raylib.GetFontDefault();
        var spacing = atlas is null ? DefaultSpacing(pixelSize) : 0f;
        fixed (int* text = codepoints)
        {
            Raylib.DrawTextCodepoints(font, text, codepoints.Length, position, pixelSize, spacing, color);
        }
    }

    public void Dispose()
    {
        foreach (var handle in handles)
        {
            foreach (var atlas in handle.Sizes.Values)
            {
                if (atlas.Loaded)
                {
                    Raylib.UnloadFont(atlas.Font);
                }
            }

            handle.Asset.BackendHandle = null;
        }

        handles.Clear();
    }

    // The built-in font is a small bitmap font scaled up; it wants a gap between glyphs.
    private static float DefaultSpacing(int pixelSize) => MathF.Max(1f, pixelSize / 10f);

    private static float DefaultAdvance(int pixelSize, int codepoint)
    {
        var font = Raylib.GetFontDefault();
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        var width = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return (width * pixelSize / font.BaseSize) + DefaultSpacing(pixelSize);
    }

    /// <summary>The atlas of this font at this size, made with ASCII on first use; null for the built-in font.</summary>
    private Atlas? SizeOf(FontAsset? asset, int pixelSize)
    {
        if (asset is null)
        {
            return null;
        }

        if (asset.BackendHandle is not FontHandle handle || handle.Owner != this)
        {
            handle = new FontHandle(this, asset, []);
            asset.BackendHandle = handle;
            handles.Add(handle);
        }

        if (handle.Broken)
        {
            return null;
        }

        if (!handle.Sizes.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new Atlas();
            for (var c = FirstAscii; c <= LastAscii; c++)
            {
                atlas.Codepoints.Add(c);
            }

            handle.Sizes[pixelSize] = atlas;
            Rasterise(asset, pixelSize, atlas);
        }

        return handle.Broken ? null : atlas;
    }

    private void Rasterise(FontAsset asset, int pixelSize, Atlas atlas)
    {
        var handle = (FontHandle)asset.BackendHandle!;
        var codepoints = atlas.Codepoints.ToArray();
        Array.Sort(codepoints);
        var data = asset.Data ?? [];
        Font font;
        fixed (byte* fileType = ".ttf\0"u8)
        fixed (byte* bytes = data)
        fixed (int* wanted = codepoints)
        {
            font = Raylib.LoadFontFromMemory((sbyte*)fileType, bytes, data.Length, pixelSize, wanted, codepoints.Length);
        }

        // Unreadable data comes back as the built-in font, which is not ours to unload.
        if (font.GlyphCount == 0 || font.Glyphs == null || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            handle.Broken = true;
            Log.Error($"Font '{asset.Path}' could not be read ({data.Length} bytes); its texts use the built-in font");
            return;
        }

        if (atlas.Loaded)
        {
            Raylib.UnloadFont(atlas.Font);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlas.Font = font;
        atlas.Loaded = true;
        atlas.Advances.Clear();
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            atlas.Advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
    }

    private sealed class Atlas
    {
        public HashSet<int> Codepoints { get; } = [];

        public Dictionary<int, float> Advances { get; } = [];

        public Font Font { get; set; }

        public bool Loaded { get; set; }
    }

    private sealed record FontHandle(RaylibFonts Owner, FontAsset Asset, Dictionary<int, Atlas> Sizes)
    {
        public bool Broken { get; set; }
    }
}
