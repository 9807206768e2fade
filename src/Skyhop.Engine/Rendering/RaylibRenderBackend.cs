using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Content;
using Color = Skyhop.Engine.Core.Color;
using Material = Skyhop.Engine.Content.Material;
using RlColor = Raylib_cs.Color;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// Draws frames with raylib into a render texture the size of the frame, which the window
/// host then puts on the screen (and screenshots read back). Drawing happens in the
/// texture's own pixels, so a HiDPI or resized window never stretches the UI layout.
/// Needs a window (an OpenGL context) for as long as it is used; dispose it before the
/// window closes. Quads go through raylib's batch: a run of quads with the same texture
/// and material is one draw call, so a material is switched on only when it changes, not
/// per quad. A post-process pass draws the frame into a second render texture through its
/// material and the two textures then trade places.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    // Straight alpha for colour, and destination alpha kept at 1 over an opaque clear, so
    // the render texture stays opaque where it was cleared opaque and screenshots keep
    // their colours.
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly RaylibTextures textures = new();
    private readonly RaylibFonts fonts = new();
    private Rect[] scissors = new Rect[8];
    private int scissorCount;
    private RenderTexture2D target;
    private RenderTexture2D scratch;
    private bool hasTarget;
    private bool hasScratch;
    private bool inFrame;
    private Material? activeMaterial;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Whether a frame has been drawn into the render texture yet.</summary>
    public bool HasFrame => hasTarget;

    public void BeginFrame(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!hasTarget || width != Width || height != Height)
        {
            if (hasTarget)
            {
                Raylib.UnloadRenderTexture(target);
            }

            if (hasScratch)
            {
                Raylib.UnloadRenderTexture(scratch);
                hasScratch = false;
            }

            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            hasTarget = true;
            Width = width;
            Height = height;
        }

        BeginTarget();
        scissorCount = 0;
        activeMaterial = null;
        inFrame = true;
    }

    public void Clear(Color color) => Raylib.ClearBackground(ToRaylib(color));

    public void DrawQuad(in QuadDraw quad)
    {
        var destination = new Rectangle(quad.Destination.X, quad.Destination.Y, quad.Destination.Width, quad.Destination.Height);
        var tint = ToRaylib(quad.Tint);
        if (!ReferenceEquals(quad.Material, activeMaterial))
        {
            UseMaterial(quad.Material);
        }

        // Raylib turns about the origin given inside the destination and clockwise on a y-down target.
        var centre = new Vector2(destination.Width / 2f, destination.Height / 2f);
        var turned = new Rectangle(destination.X + centre.X, destination.Y + centre.Y, destination.Width, destination.Height);
        if (quad.Texture is null)
        {
            if (quad.Rotation == 0f)
            {
                Raylib.DrawRectangleRec(destination, tint);
            }
            else
            {
                Raylib.DrawRectanglePro(turned, centre, -quad.Rotation, tint);
            }
        }
        else if (textures.TryGet(quad.Texture, out var texture))
        {
            var s = quad.Source;
            var source = s.Width > 0 && s.Height > 0 ? new Rectangle(s.X, s.Y, s.Width, s.Height) : new Rectangle(0, 0, texture.Width, texture.Height);

            // Raylib reads a source of negative width right to left.
            if (quad.FlipX)
            {
                source.Width = -source.Width;
            }

            Raylib.DrawTexturePro(texture, source, turned, centre, -quad.Rotation, tint);
        }
    }

    public void DrawText(FontAsset? font, int pixelSize, ReadOnlySpan<int> codepoints, Vector2 position, Color color)
    {
        UseMaterial(null);
        fonts.Draw(font, pixelSize, codepoints, position, ToRaylib(color));
    }

    public void PostProcess(Material material, string frameInput)
    {
        if (!inFrame || !textures.TryGet(material.Shader, out var shader, out var locations))
        {
            return;
        }

        UseMaterial(null);
        if (scissorCount > 0)
        {
            Raylib.EndScissorMode();
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (!hasScratch)
        {
            scratch = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(scratch.Texture, TextureFilter.Bilinear);
            hasScratch = true;
        }

        Raylib.BeginTextureMode(scratch);
        Raylib.ClearBackground(RlColor.Black);
        BeginMaterial(material);
        var frameLocation = Location(shader, locations, frameInput);
        if (frameLocation >= 0)
        {
            Raylib.SetShaderValueTexture(shader, frameLocation, target.Texture);
        }

        // Render textures are stored bottom row first; a negative height keeps the copy the same way up.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, Width, -Height), Vector2.Zero, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        (target, scratch) = (scratch, target);

        BeginTarget();
        if (scissorCount > 0)
        {
            ApplyScissor(scissors[scissorCount - 1]);
        }
    }

    public void PushScissor(Rect area)
    {
        if (scissorCount > 0)
        {
            area = area.Intersect(scissors[scissorCount - 1]);
        }

        if (scissorCount == scissors.Length)
        {
            Array.Resize(ref scissors, scissors.Length * 2);
        }

        scissors[scissorCount++] = area;
        ApplyScissor(area);
    }

    public void PopScissor()
    {
        if (scissorCount == 0)
        {
            return;
        }

        scissorCount--;
        if (scissorCount > 0)
        {
            ApplyScissor(scissors[scissorCount - 1]);
        }
        else
        {
            Raylib.EndScissorMode();
        }
    }

    public void EndFrame()
    {
        if (!inFrame)
        {
            return;
        }

        UseMaterial(null);
        if (scissorCount > 0)
        {
            Raylib.EndScissorMode();
            scissorCount = 0;
        }

        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        inFrame = false;
    }

    public void Prepare(FontAsset? font, int pixelSize, ReadOnlySpan<int> codepoints) => fonts.Prepare(font, pixelSize, codepoints);

    public float Advance(FontAsset? font, int pixelSize, int codepoint) => fonts.Advance(font, pixelSize, codepoint);

    public float LineHeight(FontAsset? font, int pixelSize) => pixelSize;

    public void Dispose()
    {
        EndFrame();
        fonts.Dispose();
        textures.Dispose();
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            hasTarget = false;
        }

        if (hasScratch)
        {
            Raylib.UnloadRenderTexture(scratch);
            hasScratch = false;
        }
    }

    /// <summary>Puts the last frame on the screen, stretched to the window's <paramref name="screenWidth"/> × <paramref name="screenHeight"/>.</summary>
    internal void Present(int screenWidth, int screenHeight)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        if (hasTarget)
        {
            // Render textures are stored bottom row first: a negative source height flips them upright.
            var source = new Rectangle(0, 0, Width, -Height);
            Raylib.DrawTexturePro(target.Texture, source, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0f, RlColor.White);
        }

        Raylib.EndDrawing();
    }

    /// <summary>Saves the last frame as a PNG; <paramref name="error"/> says why not when it fails.</summary>
    internal bool SaveFrame(string path, out string? error)
    {
        if (!hasTarget)
        {
            error = "no frame has been drawn yet";
            return false;
        }

        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot create the folder for '{path}': {e.Message}";
            return false;
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        error = saved ? null : $"could not write '{path}'";
        return saved;
    }

    private static RlColor ToRaylib(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private void ApplyScissor(Rect area)
    {
        var x = (int)MathF.Floor(area.X);
        var y = (int)MathF.Floor(area.Y);
        var right = (int)MathF.Ceiling(area.X + area.Width);
        var bottom = (int)MathF.Ceiling(area.Y + area.Height);
        Raylib.BeginScissorMode(x, y, Math.Max(0, right - x), Math.Max(0, bottom - y));
    }

    private void BeginTarget()
    {
        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Switches the shader for the quads that follow; null goes back to the default one.</summary>
    private void UseMaterial(Material? material)
    {
        if (ReferenceEquals(material, activeMaterial))
        {
            return;
        }

        if (activeMaterial is not null)
        {
            Raylib.EndShaderMode();
        }

        activeMaterial = material is not null && BeginMaterial(material) ? material : null;
    }

    private bool BeginMaterial(Material material)
    {
        if (!textures.TryGet(material.Shader, out var shader, out var locations))
        {
            return false;
        }

        Raylib.BeginShaderMode(shader);
        foreach (var (name, value) in material.Floats)
        {
            var location = Location(shader, locations, name);
            if (location >= 0)
            {
                var v = value;
                Raylib.SetShaderValue(shader, location, &v, ShaderUniformDataType.Float);
            }
        }

        foreach (var (name, value) in material.Colors)
        {
            var location = Location(shader, locations, name);
            if (location >= 0)
            {
                var v = new Vector4(value.R, value.G, value.B, value.A);
                Raylib.SetShaderValue(shader, location, &v, ShaderUniformDataType.Vec4);
            }
        }

        foreach (var (name, value) in material.Textures)
        {
            var location = Location(shader, locations, name);
            if (location >= 0 && value is not null && textures.TryGet(value, out var texture))
            {
                Raylib.SetShaderValueTexture(shader, location, texture);
            }
        }

        return true;
    }

    private static int Location(Raylib_cs.Shader shader, Dictionary<string, int> locations, string name)
    {
        if (!locations.TryGetValue(name, out var location))
        {
            location = Raylib.GetShaderLocation(shader, name);
            locations[name] = location;
        }

        return location;
    }
}
