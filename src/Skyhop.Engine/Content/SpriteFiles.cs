/*
 * Builds a Sprite from a path, which the first '#' splits into an atlas and a sprite name; without
 * one, the whole image is the sprite. Read loads the texture through the store, settles the
 * rectangle, and lets ReadLook replace the default pivot and border. A missing or bad rectangle
 * throws ContentException, while a bad pivot or border is only logged and leaves its default in
 * place.
 */
using System.Numerics;
using System.Text.Json;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Sprites from images: a whole PNG (with an optional "name.sprite.json" giving pivot and
/// nine-slice border) or a named rectangle of an atlas ("name.atlas.json" beside the PNG,
/// addressed as "name#sprite").
/// </summary>
internal static class SpriteFiles
{
    public static bool Exists(ContentStore store, string path)
    {
        // Only the files are checked: for "ui/icons#star" these are "ui/icons.png" and
        // "ui/icons.atlas.json". Whether the atlas lists "star" comes out in Read.
        var hash = path.IndexOf('#');
        if (hash < 0)
        {
            return store.Files.FileExists(path + ".png");
        }

        var atlas = path[..hash];
        return store.Files.FileExists(atlas + ".png") && store.Files.FileExists(atlas + ".atlas.json");
    }

    public static Sprite Read(ContentStore store, string path)
    {
        var hash = path.IndexOf('#');
        if (hash < 0)
        {
            var texture = store.Load<Texture>(path);
            var rect = new PixelRect(0, 0, texture.Width, texture.Height);
            var pivot = new Vector2(0.5f, 0.5f);
            var border = Vector4.Zero;
            var sidecar = path + ".sprite.json";
            // The sidecar is optional, unlike the atlas file below, which is the only source of
            // the rectangle.
            if (store.Files.FileExists(sidecar))
            {
                using var doc = JsonShapes.Parse(store.Files.ReadAllBytes(sidecar), sidecar);
                ReadLook(store, doc.RootElement, sidecar, ref pivot, ref border);
            }

            return new Sprite { Path = path, Texture = texture, Rect = rect, Pivot = pivot, Border = border };
        }

        var atlasPath = path[..hash];
        var name = path[(hash + 1)..];
        var atlasTexture = store.Load<Texture>(atlasPath);
        var atlasFile = atlasPath + ".atlas.json";
        using var atlas = JsonShapes.Parse(store.Files.ReadAllBytes(atlasFile), atlasFile);
        if (atlas.RootElement.ValueKind != JsonValueKind.Object
            || !atlas.RootElement.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"'{atlasFile}' has no \"sprites\" object");
        }

        if (!sprites.TryGetProperty(name, out var entry) || entry.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"atlas '{atlasFile}' has no sprite '{name}'");
        }

        if (!entry.TryGetProperty("rect", out var rectJson) || !JsonShapes.TryVector4(rectJson, out var r))
        {
            throw new ContentException($"sprite '{name}' of '{atlasFile}' needs \"rect\": [x, y, width, height]");
        }

        // A rectangle may touch the image's edge: in an image 64 wide, x 48 with width 16 passes
        // and x 49 does not. Empty rectangles are refused.
        if (r.X < 0 || r.Y < 0 || r.Z <= 0 || r.W <= 0 || r.X + r.Z > atlasTexture.Width || r.Y + r.W > atlasTexture.Height)
        {
            throw new ContentException(
                $"sprite '{name}' of '{atlasFile}': rect [{r.X}, {r.Y}, {r.Z}, {r.W}] is not inside the {atlasTexture.Width}x{atlasTexture.Height} image");
        }

        var spritePivot = new Vector2(0.5f, 0.5f);
        var spriteBorder = Vector4.Zero;
        ReadLook(store, entry, $"{atlasFile}#{name}", ref spritePivot, ref spriteBorder);
        return new Sprite { Path = path, Texture = atlasTexture, Rect = new PixelRect(r.X, r.Y, r.Z, r.W), Pivot = spritePivot, Border = spriteBorder };
    }

    /// <summary>
    /// The caller passes its defaults in by ref, and they are overwritten only by values that
    /// parse, so a missing property keeps them silently and a malformed one keeps them with an
    /// error in the log.
    /// </summary>
    private static void ReadLook(ContentStore store, JsonElement e, string where, ref Vector2 pivot, ref Vector4 border)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"'{where}' is not a JSON object");
        }

        if (e.TryGetProperty("pivot", out var p))
        {
            if (JsonShapes.TryVector2(p, out var value))
            {
                pivot = value;
            }
            else
            {
                store.World.Log.Write(LogLevel.Error, $"'{where}': \"pivot\" should be [x, y], not {JsonShapes.Describe(p)}; using the centre");
            }
        }

        if (e.TryGetProperty("border", out var b))
        {
            // The border is taken whole or not at all: [4, 4, -1, 4] is dropped for its one
            // negative side.
            if (JsonShapes.TryVector4(b, out var value) && value.X >= 0 && value.Y >= 0 && value.Z >= 0 && value.W >= 0)
            {
                border = value;
            }
            else
            {
                store.World.Log.Write(LogLevel.Error, $"'{where}': \"border\" should be [left, bottom, right, top] in pixels, not {JsonShapes.Describe(b)}; using none");
            }
        }
    }
}
