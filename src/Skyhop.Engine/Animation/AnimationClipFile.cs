/*
 * Builds an AnimationClip from the JSON bytes the content store hands over. Read checks the root
 * and the length, then passes each array element to ReadCurve or ReadEvent, which return a
 * finished object or throw. The length has to be known before the events, because ReadEvent
 * measures their times against it. Errors of shape leave as a ContentException whose text begins
 * with the file and the element's index, carried down in "where"; milder ones go to the world's
 * log and reading goes on. Nothing is kept between calls except the fixed name tables.
 */
using System.Text.Json;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Animation;

/// <summary>
/// Clips from "name.anim.json". A clip whose shape is wrong (no positive length, an
/// unknown property, keys out of order, an event outside the clip) is refused as a whole,
/// so an animator never plays half of what its author meant. A sprite that cannot be
/// loaded is logged and its key shows no sprite; unknown members are warned about.
/// </summary>
internal static class AnimationClipFile
{
    /// <summary>
    /// Matching is by exact case, so "Position.X" is unknown. "alpha" and "color.a" lead to the
    /// same property. ReadCurve prints these keys in its errors, so an entry added here shows up
    /// there by itself.
    /// </summary>
    private static readonly Dictionary<string, CurveProperty> Properties = new(StringComparer.Ordinal)
    {
        ["position.x"] = CurveProperty.PositionX,
        ["position.y"] = CurveProperty.PositionY,
        ["scale.x"] = CurveProperty.ScaleX,
        ["scale.y"] = CurveProperty.ScaleY,
        ["rotation"] = CurveProperty.Rotation,
        ["color.r"] = CurveProperty.ColorR,
        ["color.g"] = CurveProperty.ColorG,
        ["color.b"] = CurveProperty.ColorB,
        ["color.a"] = CurveProperty.ColorA,
        ["alpha"] = CurveProperty.ColorA,
        ["sprite"] = CurveProperty.Sprite,
        ["active"] = CurveProperty.Active,
        ["enabled"] = CurveProperty.Enabled,
    };

    /// <summary>
    /// These lists only feed WarnUnknown. A member that the readers start to use must be added here
    /// as well, or the log will call it ignored although it is read.
    /// </summary>
    private static readonly string[] ClipMembers = ["length", "loop", "curves", "events"];
    private static readonly string[] CurveMembers = ["path", "property", "component", "mode", "keys"];
    private static readonly string[] EventMembers = ["time", "function", "float", "int", "string"];

    /// <summary>
    /// Takes the path without its ending: "hero/run" reads "hero/run.anim.json", while the clip's
    /// Path stays "hero/run".
    /// </summary>
    public static AnimationClip Read(ContentStore store, string path)
    {
        var file = path + ".anim.json";
        // The document is disposed when Read returns, so the clip may hold only strings, numbers
        // and sprites taken out of it, never a JsonElement.
        using var doc = JsonShapes.Parse(store.Files.ReadAllBytes(file), file);
        var root = doc.RootElement;
        // Looking up a property on anything but an object throws InvalidOperationException, so the
        // kind is tested first to give an error that names the file.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"'{file}' is not a JSON object");
        }

        // Runs ahead of the required members, so a misspelt "lenght" is already in the log when
        // the missing length refuses the clip.
        WarnUnknown(store, $"'{file}'", "the clip", root, ClipMembers);
        // Zero is refused too, because Animator divides by the length and takes remainders of it.
        if (!root.TryGetProperty("length", out var lengthJson) || !JsonShapes.TryFloat(lengthJson, out var length) || length <= 0f)
        {
            // Looks the member up again to tell a missing length ("nothing") from one with a bad
            // value.
            var found = root.TryGetProperty("length", out var bad) ? JsonShapes.Describe(bad) : "nothing";
            throw new ContentException($"'{file}' needs \"length\": the clip's length in seconds, more than 0 (found {found})");
        }

        // A missing "loop" means false. A wrong one is only logged and also leaves false, unlike
        // the other members, whose wrong type refuses the clip.
        var loop = false;
        if (root.TryGetProperty("loop", out var loopJson))
        {
            if (loopJson.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                loop = loopJson.GetBoolean();
            }
            else
            {
                store.World.Log.Write(LogLevel.Error, $"'{file}': \"loop\" should be true or false, not {JsonShapes.Describe(loopJson)}; the clip plays once");
            }
        }

        var curves = new List<AnimationCurve>();
        var i = 0;
        foreach (var curveJson in Items(root, "curves", file))
        {
            // The index counts from 0 in file order, so the third curve is reported as "curve 2".
            curves.Add(ReadCurve(store, curveJson, $"'{file}': curve {i++}"));
        }

        var events = new List<AnimationEvent>();
        i = 0;
        foreach (var eventJson in Items(root, "events", file))
        {
            events.Add(ReadEvent(store, eventJson, length, $"'{file}': event {i++}"));
        }

        return new AnimationClip
        {
            Path = path,
            Length = length,
            Loop = loop,
            Curves = curves,
            Events = events,
        };
    }

    /// <summary>
    /// A missing list counts as empty, but an explicit null is not an array and throws. The
    /// elements are read from the document as the caller loops, so the loop must end before the
    /// document is disposed.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement root, string name, string file)
    {
        if (!root.TryGetProperty(name, out var list))
        {
            return [];
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new ContentException($"'{file}': \"{name}\" should be an array, not {JsonShapes.Describe(list)}");
        }

        return list.EnumerateArray();
    }

    /// <summary>
    /// Checks one curve member by member and copies its keys into arrays. AnimationCurve tests the
    /// key count and order again, but its ArgumentException could not name the file, so bad input
    /// is caught here first.
    /// </summary>
    private static AnimationCurve ReadCurve(ContentStore store, JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{where} should be an object, not {JsonShapes.Describe(e)}");
        }

        WarnUnknown(store, where, "the curve", e, CurveMembers);
        var path = string.Empty;
        if (e.TryGetProperty("path", out var pathJson))
        {
            // Leaving "path" out gives the same result as "", the animator's own object; null is
            // refused.
            path = pathJson.ValueKind == JsonValueKind.String
                ? pathJson.GetString()!
                : throw new ContentException($"{where}: \"path\" should be a text (\"\" for the animator's own object), not {JsonShapes.Describe(pathJson)}");
        }

        if (!e.TryGetProperty("property", out var propertyJson) || propertyJson.ValueKind != JsonValueKind.String)
        {
            throw new ContentException($"{where} needs \"property\": one of {string.Join(", ", Properties.Keys)}");
        }

        var propertyName = propertyJson.GetString()!;
        if (!Properties.TryGetValue(propertyName, out var property))
        {
            throw new ContentException($"{where}: unknown property \"{propertyName}\"; known: {string.Join(", ", Properties.Keys)}");
        }

        string? component = null;
        // Only this property needs a type name. On other curves "component" is left unread and
        // stays null.
        if (property == CurveProperty.Enabled)
        {
            if (!e.TryGetProperty("component", out var componentJson) || componentJson.ValueKind != JsonValueKind.String || componentJson.GetString()!.Length == 0)
            {
                throw new ContentException($"{where}: an \"enabled\" curve needs \"component\": the type name of the component it switches");
            }

            component = componentJson.GetString();
        }

        var mode = CurveMode.Linear;
        if (e.TryGetProperty("mode", out var modeJson))
        {
            // The words are matched by exact case. For sprite, active and enabled curves the
            // choice has no effect, since AnimationCurve makes those constant whatever is passed.
            mode = modeJson.ValueKind == JsonValueKind.String && modeJson.GetString() is "linear" or "constant"
                ? (modeJson.GetString() == "linear" ? CurveMode.Linear : CurveMode.Constant)
                : throw new ContentException($"{where}: \"mode\" should be \"linear\" or \"constant\", not {JsonShapes.Describe(modeJson)}");
        }

        if (!e.TryGetProperty("keys", out var keysJson) || keysJson.ValueKind != JsonValueKind.Array || keysJson.GetArrayLength() == 0)
        {
            throw new ContentException($"{where} needs \"keys\": a non-empty array of [time, value]");
        }

        var count = keysJson.GetArrayLength();
        var times = new float[count];
        // A sprite curve fills sprites and leaves values empty; the others do the reverse.
        // AnimationCurve compares the length of the one in use with the number of times.
        var values = new float[property == CurveProperty.Sprite ? 0 : count];
        var sprites = property == CurveProperty.Sprite ? new Sprite?[count] : null;
        var k = 0;
        foreach (var key in keysJson.EnumerateArray())
        {
            // The order of tests matters: the array length may only be asked of an array, and
            // key[0] only exists once the length is known to be 2.
            if (key.ValueKind != JsonValueKind.Array || key.GetArrayLength() != 2 || !JsonShapes.TryFloat(key[0], out var time) || time < 0f)
            {
                throw new ContentException($"{where}: key {k} should be [time, value] with a time of 0 or more, not {JsonShapes.Describe(key)}");
            }

            // Equal times are allowed and make a jump. With keys [0, 0], [1, 0], [1, 5] the curve
            // gives 0 at 0.5 s and 5 at 1 s, because the search in AnimationCurve takes the last
            // key at or before the time.
            if (k > 0 && time < times[k - 1])
            {
                throw new ContentException($"{where}: key {k} at {time} s comes before the key ahead of it; keys go in time order");
            }

            times[k] = time;
            var value = key[1];
            switch (property)
            {
                case CurveProperty.Sprite:
                    sprites![k] = ReadSprite(store, value, $"{where}: key {k}");
                    break;
                case CurveProperty.Active or CurveProperty.Enabled:
                    // Flags become 1 and 0, which EvaluateFlag reads back as non-zero or zero. The
                    // numbers 1 and 0 are refused in the file.
                    values[k] = value.ValueKind switch
                    {
                        JsonValueKind.True => 1f,
                        JsonValueKind.False => 0f,
                        _ => throw new ContentException($"{where}: key {k} should hold true or false, not {JsonShapes.Describe(value)}"),
                    };
                    break;
                default:
                    values[k] = JsonShapes.TryFloat(value, out var number)
                        ? number
                        : throw new ContentException($"{where}: key {k} should hold a number, not {JsonShapes.Describe(value)}");
                    break;
            }

            k++;
        }

        // AnimationCurve keeps these arrays without copying them, so they are made anew for each
        // curve and must not be changed afterwards.
        return new AnimationCurve(path, property, mode, times, values, component, sprites);
    }

    /// <summary>
    /// Null comes back in two cases: a null in the file, which is a silent way to show nothing, and
    /// a sprite that fails to load, which is logged. Either way the key keeps its place, so sprites
    /// and times stay the same length.
    /// </summary>
    private static Sprite? ReadSprite(ContentStore store, JsonElement value, string where)
    {
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ContentException($"{where} should hold a sprite's resource path or null, not {JsonShapes.Describe(value)}");
        }

        var spritePath = value.GetString()!;
        if (store.TryLoad<Sprite>(spritePath, out var sprite))
        {
            return sprite;
        }

        store.World.Log.Write(LogLevel.Error, $"{where}: sprite '{spritePath}' cannot be loaded; the key shows no sprite");
        return null;
    }

    private static AnimationEvent ReadEvent(ContentStore store, JsonElement e, float length, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{where} should be an object, not {JsonShapes.Describe(e)}");
        }

        WarnUnknown(store, where, "the event", e, EventMembers);
        // Both ends are included: a 2 s clip takes events at 0 and at 2, but not at 2.1.
        if (!e.TryGetProperty("time", out var timeJson) || !JsonShapes.TryFloat(timeJson, out var time) || time < 0f || time > length)
        {
            throw new ContentException($"{where} needs \"time\": seconds from 0 to the clip's length {length}");
        }

        if (!e.TryGetProperty("function", out var functionJson) || functionJson.ValueKind != JsonValueKind.String || functionJson.GetString()!.Length == 0)
        {
            throw new ContentException($"{where} needs \"function\": the name of the method it calls");
        }

        // The three values are read in this fixed order whatever the order in the file, and the
        // last one present sets the argument. {"float": 0.5, "int": 3} gives Int, yet 0.5 is kept
        // too, and a component whose only such method takes a float receives it.
        var argument = AnimationEventArgument.None;
        var floatValue = 0f;
        var intValue = 0;
        var stringValue = string.Empty;
        if (e.TryGetProperty("float", out var floatJson))
        {
            argument = JsonShapes.TryFloat(floatJson, out floatValue) ? AnimationEventArgument.Float : throw Bad(where, "float", "a number", floatJson);
        }

        if (e.TryGetProperty("int", out var intJson))
        {
            // TryGetInt32 throws on anything but a number, hence the test of the kind before it.
            // It returns false for 3.5 or for a number beyond the int range, and both are refused.
            argument = intJson.ValueKind == JsonValueKind.Number && intJson.TryGetInt32(out intValue) ? AnimationEventArgument.Int : throw Bad(where, "int", "a whole number", intJson);
        }

        if (e.TryGetProperty("string", out var stringJson))
        {
            argument = stringJson.ValueKind == JsonValueKind.String ? AnimationEventArgument.String : throw Bad(where, "string", "a text", stringJson);
            stringValue = stringJson.GetString()!;
        }

        return new AnimationEvent(time, functionJson.GetString()!, argument, floatValue, intValue, stringValue);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Bad(...)"
    /// inside a conditional expression.
    /// </summary>
    private static ContentException Bad(string where, string member, string expected, JsonElement found) =>
        new($"{where}: \"{member}\" should be {expected}, not {JsonShapes.Describe(found)}");

    /// <summary>
    /// Needs an object, since EnumerateObject throws on other kinds; callers check that first. It
    /// looks at one level only and compares by exact case.
    /// </summary>
    private static void WarnUnknown(ContentStore store, string where, string what, JsonElement e, string[] known)
    {
        foreach (var member in e.EnumerateObject())
        {
            if (Array.IndexOf(known, member.Name) < 0)
            {
                store.World.Log.Write(LogLevel.Warning, $"{where}: unknown member \"{member.Name}\" of {what} is ignored");
            }
        }
    }
}
