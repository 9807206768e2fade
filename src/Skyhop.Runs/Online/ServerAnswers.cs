using System.Text.Json;
using Skyhop.Services;

namespace Skyhop.Runs.Online;

/// <summary>The server's verdict on a run: its status ("verified", "refused", "pending", "busy"), the run's id and why.</summary>
internal sealed record RunAnswer(string Status, string? Id, string? Reason)
{
    private const int MaxIdLength = 64;
    private const int MaxReasonLength = 500;

    /// <summary>The verdict in <paramref name="json"/>, or null when it is not one; an id that could not be asked after safely counts as none.</summary>
    public static RunAnswer? Read(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Text(root, "status") is not { Length: > 0 and <= 32 } status)
            {
                return null;
            }

            var id = Text(root, "id") is { Length: > 0 and <= MaxIdLength } i && i.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? i : null;
            var reason = Text(root, "reason") is { } r ? new string([.. r.Take(MaxReasonLength).Where(c => !char.IsControl(c))]) : null;
            return new RunAnswer(status, id, reason);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static string? Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
}

/// <summary>Reads a chapter's board as the server gives it, taking nothing on trust.</summary>
internal static class BoardAnswer
{
    public static OnlineBoard? Read(string json, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("times", out var times) || times.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("scores", out var scores) || scores.ValueKind != JsonValueKind.Array)
            {
                problem = "no lists of times and scores";
                return null;
            }

            if (!First(times, "frames", 1, out var frames) || !First(scores, "score", 0, out var score))
            {
                problem = "an entry without a rank and a whole value in range";
                return null;
            }

            int? ownTime = null;
            int? ownScore = null;
            if (root.TryGetProperty("you", out var you) && you.ValueKind == JsonValueKind.Object
                && (!OwnRank(you, "time", out ownTime) || !OwnRank(you, "score", out ownScore)))
            {
                problem = "the player's own place is not a rank";
                return null;
            }

            problem = "";
            return new OnlineBoard(frames, score, ownTime, ownScore);
        }
        catch (JsonException e)
        {
            problem = $"not JSON at line {e.LineNumber + 1}";
            return null;
        }
    }

    // The best entry's value, or null for an empty list; false when the first entry is not sound.
    private static bool First(JsonElement list, string name, long least, out long? value)
    {
        value = null;
        if (list.GetArrayLength() == 0)
        {
            return true;
        }

        var first = list[0];
        if (first.ValueKind != JsonValueKind.Object || !Rank(first, out _)
            || !first.TryGetProperty(name, out var number) || number.ValueKind != JsonValueKind.Number
            || !number.TryGetInt64(out var read) || read < least)
        {
            return false;
        }

        value = read;
        return true;
    }

    // Null (or missing) says the player has no place yet.
    private static bool OwnRank(JsonElement you, string name, out int? rank)
    {
        rank = null;
        if (!you.TryGetProperty(name, out var entry) || entry.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (entry.ValueKind != JsonValueKind.Object || !Rank(entry, out var read))
        {
            return false;
        }

        rank = read;
        return true;
    }

    private static bool Rank(JsonElement entry, out int rank)
    {
        rank = 0;
        return entry.TryGetProperty("rank", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out rank) && rank >= 1;
    }
}
