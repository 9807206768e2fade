/*
 * Turns one material file into a Material, with Read doing the work in file order. The shader is
 * settled first, because a missing or unloadable one throws before a Material exists. The three
 * input groups then go through Entries, which yields name and value pairs, and each pair is either
 * set on the material or reported through Bad. The parsed document is closed when Read returns, so
 * only converted values may go into the material, not a JsonElement.
 */
using System.Text.Json;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// Materials from "name.mat.json": the shader's resource path and named float, colour and
/// texture inputs. A material without a usable shader cannot be built; a bad input is
/// logged and left out, so the shader sees its own default for it.
/// </summary>
internal static class MaterialFile
{
    public static Material Read(ContentStore store, string path)
    {
        var file = path + ".mat.json";
        using var doc = JsonShapes.Parse(store.Files.ReadAllBytes(file), file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"'{file}' is not a JSON object");
        }

        if (!root.TryGetProperty("shader", out var shaderJson) || shaderJson.ValueKind != JsonValueKind.String)
        {
            throw new ContentException($"'{file}' needs \"shader\": the shader's resource path");
        }

        var shaderPath = shaderJson.GetString()!;
        if (!store.TryLoad<Shader>(shaderPath, out var shader))
        {
            throw new ContentException($"'{file}': shader '{shaderPath}' cannot be loaded");
        }

        var material = new Material { Path = path, Shader = shader };
        foreach (var (name, value) in Entries(store, root, "floats", file))
        {
            // TryFloat also refuses a number that does not fit a finite float, so 1e999 is
            // reported here just as a text would be.
            if (JsonShapes.TryFloat(value, out var number))
            {
                material.SetFloat(name, number);
            }
            else
            {
                Bad(store, file, "floats", name, "a number", value);
            }
        }

        foreach (var (name, value) in Entries(store, root, "colors", file))
        {
            if (JsonShapes.TryColor(value, out var color))
            {
                material.SetColor(name, color);
            }
            else
            {
                Bad(store, file, "colors", name, "\"#RRGGBBAA\"", value);
            }
        }

        foreach (var (name, value) in Entries(store, root, "textures", file))
        {
            // An explicit null is a legal way to leave a texture input empty, so it is set without
            // a log entry.
            if (value.ValueKind == JsonValueKind.Null)
            {
                material.SetTexture(name, null);
            }
            else if (value.ValueKind != JsonValueKind.String)
            {
                Bad(store, file, "textures", name, "a texture's resource path", value);
            }
            else if (store.TryLoad<Texture>(value.GetString()!, out var texture))
            {
                material.SetTexture(name, texture);
            }
            else
            {
                // A well-formed path that fails to load still sets the input, to null; a value of
                // the wrong shape, above, makes no SetTexture call at all.
                store.World.Log.Write(LogLevel.Error, $"'{file}': texture '{value.GetString()}' for input '{name}' cannot be loaded; the input is left empty");
                material.SetTexture(name, null);
            }
        }

        return material;
    }

    /// <summary>
    /// Runs lazily inside the loops of Read, while the document is still open. A missing group is
    /// normal and yields nothing silently; a group of the wrong shape is logged and then treated as
    /// empty, so the other groups are still read.
    /// </summary>
    private static IEnumerable<(string Name, JsonElement Value)> Entries(ContentStore store, JsonElement root, string group, string file)
    {
        if (!root.TryGetProperty(group, out var inputs))
        {
            yield break;
        }

        if (inputs.ValueKind != JsonValueKind.Object)
        {
            store.World.Log.Write(LogLevel.Error, $"'{file}': \"{group}\" should be an object of named inputs, not {JsonShapes.Describe(inputs)}");
            yield break;
        }

        foreach (var property in inputs.EnumerateObject())
        {
            yield return (property.Name, property.Value);
        }
    }

    private static void Bad(ContentStore store, string file, string group, string name, string expected, JsonElement value) =>
        store.World.Log.Write(LogLevel.Error, $"'{file}': {group} input '{name}' should be {expected}, not {JsonShapes.Describe(value)}; left out");
}
