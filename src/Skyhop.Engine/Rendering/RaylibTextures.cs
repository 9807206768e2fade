using Raylib_cs;
using Skyhop.Engine.Core;
using EngineShader = Skyhop.Engine.Content.Shader;
using EngineTexture = Skyhop.Engine.Content.Texture;
using RlShader = Raylib_cs.Shader;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// GPU copies of textures and shaders, made on first use and kept in the asset's
/// <c>BackendHandle</c>. A handle remembers which cache made it: a texture drawn again
/// after its window was closed and a new one opened is uploaded afresh. Content that
/// cannot be uploaded is reported once and then skipped.
/// </summary>
internal sealed unsafe class RaylibTextures : IDisposable
{
    private readonly List<TextureHandle> textures = [];
    private readonly List<ShaderHandle> shaders = [];

    public bool TryGet(EngineTexture texture, out Texture2D handle)
    {
        if (texture.BackendHandle is TextureHandle own && own.Owner == this)
        {
            handle = own.Texture;
            return own.Valid;
        }

        handle = default;
        var expected = (long)texture.Width * texture.Height * 4;
        var pixels = texture.Pixels;
        if (texture.Width <= 0 || texture.Height <= 0 || pixels is null || pixels.Length < expected)
        {
            Log.Error($"Texture '{texture.Path}' is not drawn: {texture.Width}x{texture.Height} RGBA needs {expected} bytes, it has {pixels?.Length ?? 0}");
            texture.BackendHandle = new TextureHandle(this, texture, default, Valid: false);
            return false;
        }

        fixed (byte* data = pixels)
        {
            var image = new Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            handle = Raylib.LoadTextureFromImage(image);
        }

        var valid = Raylib.IsTextureValid(handle);
        if (valid)
        {
            Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);

            // Filtering at a picture's edge must not reach round to the opposite edge: a repeating
            // texture drew a hairline of its bottom row along its top.
            Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        }
        else
        {
            Log.Error($"Texture '{texture.Path}' ({texture.Width}x{texture.Height}) could not be uploaded to the GPU");
        }

        var made = new TextureHandle(this, texture, handle, valid);
        texture.BackendHandle = made;
        textures.Add(made);
        return valid;
    }

    public bool TryGet(EngineShader shader, out RlShader handle, out Dictionary<string, int> locations)
    {
        if (shader.BackendHandle is ShaderHandle own && own.Owner == this)
        {
            handle = own.Shader;
            locations = own.Locations;
            return own.Valid;
        }

        var vertex = shader.VertexSource is { Length: > 0 } vs ? NullTerminated(vs) : null;
        var fragment = NullTerminated(shader.FragmentSource ?? string.Empty);
        fixed (byte* vsPtr = vertex)
        fixed (byte* fsPtr = fragment)
        {
            handle = Raylib.LoadShaderFromMemory((sbyte*)vsPtr, (sbyte*)fsPtr);
        }

        // A shader that fails to compile comes back as the default one, which must never be unloaded.
        var valid = Raylib.IsShaderValid(handle) && handle.Id != Rlgl.GetShaderIdDefault();
        if (!valid)
        {
            Log.Error($"Shader '{shader.Path}' did not compile; its materials draw without it");
        }

        var made = new ShaderHandle(this, shader, handle, valid, []);
        shader.BackendHandle = made;
        shaders.Add(made);
        locations = made.Locations;
        return valid;
    }

    public void Dispose()
    {
        foreach (var made in textures)
        {
            if (made.Valid)
            {
                Raylib.UnloadTexture(made.Texture);
            }

            made.Asset.BackendHandle = null;
        }

        foreach (var made in shaders)
        {
            if (made.Valid)
            {
                Raylib.UnloadShader(made.Shader);
            }

            made.Asset.BackendHandle = null;
        }

        textures.Clear();
        shaders.Clear();
    }

    private static byte[] NullTerminated(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private sealed record TextureHandle(RaylibTextures Owner, EngineTexture Asset, Texture2D Texture, bool Valid);

    private sealed record ShaderHandle(RaylibTextures Owner, EngineShader Asset, RlShader Shader, bool Valid, Dictionary<string, int> Locations);
}
