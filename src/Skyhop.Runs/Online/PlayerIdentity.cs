using System.Buffers;
using System.Security.Cryptography;
using System.Text.Json;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Runs.Online;

/// <summary>
/// Who this install is to a game server: a random id and a random secret, made from the
/// cryptographic generator on first use and kept in the data folder's player file, written whole
/// like every save. The secret proves the runs are this install's; it is never logged. A file that
/// cannot be read is set aside (its name gains ".damaged") with a log line, and a new identity is made.
/// </summary>
public sealed record PlayerIdentity(string Id, string Secret)
{
    public const string FileName = "player.json";

    private const int IdBytes = 16;
    private const int SecretBytes = 32;

    /// <summary>The identity kept in <paramref name="folders"/>, made and kept there first when there is none.</summary>
    public static PlayerIdentity Open(DataFolders folders, Logger log)
    {
        var path = Path.Combine(folders.DataPath, FileName);
        if (File.Exists(path))
        {
            if (Read(path, out var problem) is { } kept)
            {
                return kept;
            }

            log.Write(LogLevel.Error, $"Game server: the player file '{path}' is damaged ({problem}); it is set aside and a new player made");
            SetAside(path, log);
        }

        var made = new PlayerIdentity(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes)), Base64Url(RandomNumberGenerator.GetBytes(SecretBytes)));
        if (folders.WriteDataFile(path, made.ToJson()))
        {
            OwnerOnly(path);
            log.Write(LogLevel.Info, $"Game server: this install is player {made.Id}");
        }

        return made;
    }

    /// <summary>Ids and secrets as the server takes them: 8 to 64 letters, digits, '-' or '_' and 16 to 256 characters.</summary>
    public static bool IsSound(string id, string secret) =>
        id.Length is >= 8 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
        && secret.Length is >= 16 and <= 256 && !secret.Any(char.IsControl);

    // Never the secret: a record's own text would print it.
    public override string ToString() => $"player {Id}";

    private static PlayerIdentity? Read(string path, out string problem)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                && root.TryGetProperty("secret", out var secret) && secret.ValueKind == JsonValueKind.String
                && IsSound(id.GetString()!, secret.GetString()!))
            {
                problem = "";
                return new PlayerIdentity(id.GetString()!, secret.GetString()!);
            }

            problem = "it holds no sound id and secret";
        }
        catch (JsonException e)
        {
            // Only the position: the reader's message may quote the secret.
            problem = $"not JSON at line {e.LineNumber + 1}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        return null;
    }

    private byte[] ToJson()
    {
        var bytes = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(bytes))
        {
            writer.WriteStartObject();
            writer.WriteString("id", Id);
            writer.WriteString("secret", Secret);
            writer.WriteEndObject();
        }

        return bytes.WrittenSpan.ToArray();
    }

    private static void SetAside(string path, Logger log)
    {
        try
        {
            File.Move(path, path + ".damaged", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"Game server: the damaged player file '{path}' cannot be set aside ({e.Message}); it is replaced");
        }
    }

    // The secret is for this user alone, where the system lets a file say so.
    private static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game server: the player file '{path}' cannot be made private to this user ({e.Message})");
        }
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
