using System.Numerics;
using System.Text.Json;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>Reading the small shapes content files share: vectors as arrays, colours as "#RRGGBBAA".</summary>
internal static class JsonShapes
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonDocument Parse(byte[] bytes, string file)
    {
        try
        {
            // Editors sometimes save a byte order mark; the parser does not skip it.
            var span = bytes.AsMemory();
            if (span.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                span = span[3..];
            }

            // The parser checks strings only when they are read, long after a load said yes; the
            // whole file is checked here so a string that is not UTF-8 fails as the file's fault.
            if (!System.Text.Unicode.Utf8.IsValid(span.Span))
            {
                throw new ContentException($"'{file}' is not UTF-8 text");
            }

            return JsonDocument.Parse(span, Options);
        }
        catch (JsonException e)
        {
            throw new ContentException($"'{file}' is not valid JSON: {e.Message}", e);
        }
    }

    public static bool TryNumbers(JsonElement e, Span<float> into)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != into.Length)
        {
            return false;
        }

        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var value) || !float.IsFinite(value))
            {
                return false;
            }

            into[i++] = value;
        }

        return true;
    }

    public static bool TryVector2(JsonElement e, out Vector2 value)
    {
        Span<float> n = stackalloc float[2];
        var ok = TryNumbers(e, n);
        value = ok ? new Vector2(n[0], n[1]) : default;
        return ok;
    }

    public static bool TryVector4(JsonElement e, out Vector4 value)
    {
        Span<float> n = stackalloc float[4];
        var ok = TryNumbers(e, n);
        value = ok ? new Vector4(n[0], n[1], n[2], n[3]) : default;
        return ok;
    }

    public static bool TryFloat(JsonElement e, out float value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }

    public static bool TryColor(JsonElement e, out Color value)
    {
        value = Color.White;
        return e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out value);
    }

    /// <summary>A short description of what a value is, for messages about the wrong shape.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => $"the text \"{Clip(e.GetString() ?? string.Empty)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
