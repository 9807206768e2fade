/*
 * Turns a recorded run into a request body in which a test can override single fields, and makes
 * player names with matching secrets.
 */
namespace Skyhop.Server.Tests;

/// <summary>A committed run as a player sends it.</summary>
public sealed record Claim(string Track, int Chapter, int Hero, int Frames, long Score)
{
    /// <summary>
    /// A null argument means the default, so a body with a null field cannot be made here.
    /// </summary>
    public object Body(string player, string? secret = null, int? chapter = null, int? hero = null, string? track = null, int? frames = null, long? score = null) => new
    {
        player,
        secret = secret ?? SecretOf(player),
        chapter = chapter ?? Chapter,
        hero = hero ?? Hero,
        track = track ?? Track,
        frames = frames ?? Frames,
        score = score ?? Score,
    };

    public static string NewPlayer() => $"test-{Guid.NewGuid():N}";

    /// <summary>
    /// Derived from the name alone, so repeated calls for one player agree.
    /// </summary>
    public static string SecretOf(string player) => $"secret-of-{player}";
}
