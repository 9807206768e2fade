using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>A loaded piece of content, known by its resource path.</summary>
public abstract class Asset
{
    /// <summary>Resource path: the file's path below the content folder, without its extension.</summary>
    public string Path { get; init; } = string.Empty;

    public override string ToString() => $"{GetType().Name} '{Path}'";
}

/// <summary>A text or binary file (tables, JSON, shipped configuration).</summary>
public sealed class TextAsset : Asset
{
    public required byte[] Bytes { get; init; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>Decoded image pixels: RGBA, 8 bits a channel, top row first. Backends upload them on first use.</summary>
public sealed class Texture : Asset
{
    public required int Width { get; init; }

    public required int Height { get; init; }

    public required byte[] Pixels { get; init; }

    /// <summary>The drawing backend's own handle, made on first draw.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A rectangle of a texture, in texture pixels (origin top-left).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>A picture to draw: a region of a texture and the pivot it is placed by (0..1, y up).</summary>
public sealed class Sprite : Asset
{
    public required Texture Texture { get; init; }

    public required PixelRect Rect { get; init; }

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 Border { get; init; }

    public float Width => Rect.Width;

    public float Height => Rect.Height;
}

/// <summary>A sound: its encoded bytes and what the decoder learned of it, known without an audio device.</summary>
public sealed class AudioClip : Asset
{
    public required byte[] Data { get; init; }

    /// <summary>"wav" or "ogg".</summary>
    public required string Format { get; init; }

    public required int Channels { get; init; }

    public required int SampleRate { get; init; }

    public required long SampleFrames { get; init; }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate == 0 ? 0 : (float)SampleFrames / SampleRate;

    /// <summary>Whether <see cref="Data"/> was read through the decoder when the clip was made, so a backend need not read it again to know it is sound.</summary>
    public bool DecoderRead { get; init; }

    public object? BackendHandle { get; set; }
}

/// <summary>GLSL sources of a shader (OpenGL 3.3 core). A missing vertex stage uses the backend's default.</summary>
public sealed class Shader : Asset
{
    public string? VertexSource { get; init; }

    public required string FragmentSource { get; init; }

    public object? BackendHandle { get; set; }
}

/// <summary>A shader with named inputs. Inputs can change at run time; the backend sends them on each draw.</summary>
public sealed class Material : Asset
{
    public required Shader Shader { get; init; }

    public Dictionary<string, float> Floats { get; } = [];

    public Dictionary<string, Texture?> Textures { get; } = [];

    public Dictionary<string, Color> Colors { get; } = [];

    public void SetFloat(string name, float value) => Floats[name] = value;

    public float GetFloat(string name) => Floats.TryGetValue(name, out var value) ? value : 0f;

    public void SetTexture(string name, Texture? texture) => Textures[name] = texture;

    public void SetColor(string name, Color color) => Colors[name] = color;

    /// <summary>A material of its own with the same shader and inputs, as objects that change their material need.</summary>
    public Material Clone()
    {
        var copy = new Material { Path = Path, Shader = Shader };
        foreach (var (k, v) in Floats)
        {
            copy.Floats[k] = v;
        }

        foreach (var (k, v) in Textures)
        {
            copy.Textures[k] = v;
        }

        foreach (var (k, v) in Colors)
        {
            copy.Colors[k] = v;
        }

        return copy;
    }
}

/// <summary>A TrueType font file; the drawing backend rasterises the glyphs it needs.</summary>
public sealed class FontAsset : Asset
{
    public required byte[] Data { get; init; }

    public object? BackendHandle { get; set; }
}
