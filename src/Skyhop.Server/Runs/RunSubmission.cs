using System.Globalization;
using System.Text.Json.Serialization;
using Skyhop.Runs.Replay;

namespace Skyhop.Server.Runs;

/// <summary>The body of <c>POST /api/runs</c>: who sends it, the run claimed and the track that should prove it.</summary>
internal sealed class RunSubmission
{
    public const int MinSecretLength = 16;
    public const int MaxSecretLength = 256;
    public const int MaxPlayerLength = 64;

    [JsonPropertyName("player")]
    public string? Player { get; set; }

    [JsonPropertyName("secret")]
    public string? Secret { get; set; }

    [JsonPropertyName("chapter")]
    public int? Chapter { get; set; }

    [JsonPropertyName("hero")]
    public int? Hero { get; set; }

    [JsonPropertyName("track")]
    public string? Track { get; set; }

    [JsonPropertyName("frames")]
    public int? Frames { get; set; }

    [JsonPropertyName("score")]
    public long? Score { get; set; }

    /// <summary>A player id: 8 to 64 letters, digits, '-' or '_', as an install makes it.</summary>
    public static bool IsPlayerId(string id) =>
        id.Length is >= 8 and <= MaxPlayerLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>What is missing or out of range, or null when every field is there and in range.</summary>
    public string? Problem(int maxFrames)
    {
        if (Player is null || !IsPlayerId(Player))
        {
            return "player is not an id of 8 to 64 letters, digits, '-' or '_'";
        }

        if (Secret is null || Secret.Length is < MinSecretLength or > MaxSecretLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"secret is not {MinSecretLength} to {MaxSecretLength} characters");
        }

        if (Chapter is not (>= 1 and <= 6))
        {
            return "chapter is not 1 to 6";
        }

        if (Hero is not (>= 1 and <= 6))
        {
            return "hero is not 1 to 6";
        }

        if (string.IsNullOrEmpty(Track))
        {
            return "track is missing";
        }

        if (Frames is not { } frames || frames < 1 || frames > maxFrames)
        {
            return string.Create(CultureInfo.InvariantCulture, $"frames is not 1 to {maxFrames}");
        }

        return Score is null or < 0 ? "score is not a number of 0 or more" : null;
    }

    /// <summary>The track read from its text, or null with <paramref name="problem"/> saying why it cannot be, or why it is not this run's.</summary>
    public InputTrack? ReadTrack(out string? problem)
    {
        InputTrack track;
        try
        {
            track = InputTrack.Parse(Track!);
        }
        catch (InputTrackException e)
        {
            problem = $"the track cannot be read: {e.Message}";
            return null;
        }

        var chapter = Chapter!.Value.ToString(CultureInfo.InvariantCulture);
        var hero = Hero!.Value.ToString(CultureInfo.InvariantCulture);
        problem = track.Chapter != chapter ? $"the track is for chapter {track.Chapter}, not chapter {chapter}"
            : track.Hero != hero ? $"the track is for hero {track.Hero}, not hero {hero}"
            : null;
        return problem is null ? track : null;
    }
}
