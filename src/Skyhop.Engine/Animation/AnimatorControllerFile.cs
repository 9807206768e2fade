/*
 * Builds an AnimatorController from its JSON text, fetched through the content store. Read checks
 * the outer shape and throws ContentException when the root or its states array is wrong, then
 * hands each array element to ReadState, which returns a state or logs the fault and returns null.
 * States are added in file order before the default is applied, because SetDefault can only pick a
 * state the controller already holds.
 */
using System.Text.Json;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Animation;

/// <summary>
/// Controllers from "name.controller.json". Without a list of states there is no
/// controller. A state that is malformed, takes a name already used, or whose clip cannot
/// be loaded is logged and left out; the rest still play.
/// </summary>
internal static class AnimatorControllerFile
{
    public static AnimatorController Read(ContentStore store, string path)
    {
        var file = path + ".controller.json";
        using var doc = JsonShapes.Parse(store.Files.ReadAllBytes(file), file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"'{file}' is not a JSON object");
        }

        if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException($"'{file}' needs \"states\": an array of {{ \"name\", \"clip\", \"speed\" }}");
        }

        var log = store.World.Log;
        var controller = new AnimatorController { Path = path };
        var i = 0;
        foreach (var state in states.EnumerateArray())
        {
            // The index advances for each element, left out or not, so the log gives the
            // zero-based place in the array: a bad second entry is reported as state 1.
            var where = $"'{file}': state {i++}";
            if (ReadState(store, state, where) is not { } read)
            {
                continue;
            }

            if (!controller.Add(read))
            {
                log.Write(LogLevel.Error, $"{where}: the name \"{read.Name}\" is taken by an earlier state; left out");
            }
        }

        if (root.TryGetProperty("defaultState", out var defaultJson))
        {
            // SetDefault runs only for a JSON string, so GetString is not null here. On failure
            // the default stays as Add left it: the first accepted state, or null when none was
            // accepted.
            if (defaultJson.ValueKind != JsonValueKind.String || !controller.SetDefault(defaultJson.GetString()!))
            {
                log.Write(LogLevel.Error, $"'{file}': \"defaultState\" {JsonShapes.Describe(defaultJson)} names no state; the first state is the default");
            }
        }

        return controller;
    }

    private static AnimatorState? ReadState(ContentStore store, JsonElement e, string where)
    {
        var log = store.World.Log;
        // The order of these tests matters: TryGetProperty throws on an element that is not an
        // object, and GetString throws on a number or an object.
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("name", out var nameJson) || nameJson.ValueKind != JsonValueKind.String || nameJson.GetString()!.Length == 0
            || !e.TryGetProperty("clip", out var clipJson) || clipJson.ValueKind != JsonValueKind.String)
        {
            log.Write(LogLevel.Error, $"{where} should be {{ \"name\": text, \"clip\": a clip's resource path }}, not {JsonShapes.Describe(e)}; left out");
            return null;
        }

        var name = nameJson.GetString()!;
        var clipPath = clipJson.GetString()!;
        if (!store.TryLoad<AnimationClip>(clipPath, out var clip))
        {
            log.Write(LogLevel.Error, $"{where} \"{name}\": clip '{clipPath}' cannot be loaded; left out");
            return null;
        }

        var speed = 1f;
        // TryFloat overwrites speed through its out parameter, so the branch must set 1 again. A
        // speed of 0 is kept, while -2 parses, fails the range test and becomes 1.
        if (e.TryGetProperty("speed", out var speedJson) && (!JsonShapes.TryFloat(speedJson, out speed) || speed < 0f))
        {
            log.Write(LogLevel.Error, $"{where} \"{name}\": \"speed\" should be a number of 0 or more, not {JsonShapes.Describe(speedJson)}; 1 is used");
            speed = 1f;
        }

        return new AnimatorState(name, clip, speed);
    }
}
