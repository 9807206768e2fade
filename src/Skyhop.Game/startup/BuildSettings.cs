using System.Globalization;
using System.Text.Json;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// The settings a build ships with: where the content server lives, the ad-mediation SDK key,
/// the interstitial ad unit and its pacing, and the attribution install id. They come from a JSON file beside
/// the executable so that no build has to be recompiled to point elsewhere. The values are
/// never written to the log: problems are reported by member name only.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "skyhop.settings.json";
    public const string DefaultHost = "127.0.0.1:8080";
    public const string DefaultScheme = "https";

    private const int SdkKeyLength = 86;
    private const int AdUnitIdLength = 16;
    private const int MaxTextLength = 256;

    // A cap longer than a day is a slip of the pen, not pacing.
    private const double MaxPacingSeconds = 24 * 60 * 60;

    public BuildSettings(string scheme = DefaultScheme, string host = DefaultHost, string sdkKey = "", string adUnitId = "", string attributionInstallId = "", HouseAdPacing? interstitialPacing = null, bool hotUpdate = false, string hotUpdateKey = "")
    {
        HotUpdate = hotUpdate;
        HotUpdateKey = hotUpdateKey;
        Scheme = scheme;
        Host = host;
        SdkKey = sdkKey;
        AdUnitId = adUnitId;
        AttributionInstallId = attributionInstallId;
        InterstitialPacing = interstitialPacing ?? HouseAdPacing.Default;
    }

    /// <summary>"http" or "https": how the content server is asked; https unless the settings name plain http.</summary>
    public string Scheme { get; }

    /// <summary>The content server's host (and port), without a scheme or a trailing '/'.</summary>
    public string Host { get; }

    public string SdkKey { get; }

    public string AdUnitId { get; }

    /// <summary>Empty until a build names one.</summary>
    public string AttributionInstallId { get; }

    /// <summary>The caps the mediation paces interstitials by: seconds between two, and seconds before the first.</summary>
    public HouseAdPacing InterstitialPacing { get; }

    /// <summary>Whether the logic classes come from the signed hot-update assembly of the package "game".</summary>
    public bool HotUpdate { get; }

    /// <summary>The public key hot-update packages must be signed with (base64 DER, ECDSA P-256), or empty for the development key.</summary>
    public string HotUpdateKey { get; }

    /// <summary>The settings the running world was given, or the defaults when it was given none.</summary>
    public static BuildSettings Current => World.Current?.Registry.Find<BuildSettings>() ?? new BuildSettings();

    /// <summary>Reads <paramref name="path"/>; a missing or unreadable file logs why and gives the defaults.</summary>
    public static BuildSettings Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Warning($"Build settings: no file '{path}'; using the defaults");
            return new BuildSettings();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Build settings: cannot read '{path}' ({e.GetType().Name}); using the defaults");
            return new BuildSettings();
        }

        return Parse(json, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names it in the log.</summary>
    public static BuildSettings Parse(string json, string source)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // Only the position: the message of the reader may quote the text around it.
            Log.Error($"Build settings: '{source}' is not JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}); using the defaults");
            return new BuildSettings();
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Build settings: '{source}' holds a {root.ValueKind} instead of an object; using the defaults");
                return new BuildSettings();
            }

            var (scheme, host) = ReadServer(root, source);
            var sdkKey = ReadText(root, source, "adSdkKey", IsSdkKey, $"{SdkKeyLength} letters, digits, '-' or '_'", required: true);
            var adUnitId = ReadText(root, source, "interstitialAdUnitId", IsAdUnitId, $"{AdUnitIdLength} lower-case hexadecimal digits", required: true);
            var installId = ReadText(root, source, "attributionInstallId", IsPlainText, $"at most {MaxTextLength} printable characters", required: false);
            var pacing = new HouseAdPacing(
                ReadSeconds(root, source, "interstitialMinIntervalSeconds", HouseAdPacing.DefaultMinIntervalSeconds),
                ReadSeconds(root, source, "interstitialFirstDelaySeconds", HouseAdPacing.DefaultFirstDelaySeconds));
            var hotUpdate = ReadSwitch(root, source, "hotUpdate");
            var hotUpdateKey = ReadText(root, source, "hotUpdateKey", IsSigningKey, "a base64 ECDSA P-256 public key", required: false);
            return new BuildSettings(scheme, host, sdkKey, adUnitId, installId, pacing, hotUpdate, hotUpdateKey);
        }
    }

    private static (string Scheme, string Host) ReadServer(JsonElement root, string source)
    {
        var text = ReadText(root, source, "contentHost", _ => true, "", required: true);
        if (text.Length == 0)
        {
            return (DefaultScheme, DefaultHost);
        }

        var scheme = DefaultScheme;
        var rest = text;
        var mark = text.IndexOf("://", StringComparison.Ordinal);
        if (mark >= 0)
        {
            scheme = text[..mark].ToLowerInvariant();
            rest = text[(mark + 3)..];
        }

        rest = rest.TrimEnd('/');
        if (scheme is not ("http" or "https") || !IsHost(rest))
        {
            Log.Error($"Build settings: 'contentHost' in '{source}' is not a host with an optional http:// or https:// in front; using the default");
            return (DefaultScheme, DefaultHost);
        }

        return (scheme, rest);
    }

    private static string ReadText(JsonElement root, string source, string name, Func<string, bool> isValid, string shape, bool required)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            if (required)
            {
                Log.Warning($"Build settings: '{source}' has no '{name}'; using the default");
            }

            return "";
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            Log.Error($"Build settings: '{name}' in '{source}' is a {value.ValueKind} instead of a string; using the default");
            return "";
        }

        var text = value.GetString()!;
        if (!isValid(text))
        {
            Log.Error($"Build settings: '{name}' in '{source}' is not {shape}; using the default");
            return "";
        }

        return text;
    }

    // A number of seconds from 0 to a day; missing means the default, anything else is a warning and the default.
    private static double ReadSeconds(JsonElement root, string source, string name, double fallback)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var seconds) && seconds is >= 0 and <= MaxPacingSeconds)
        {
            return seconds;
        }

        var fallbackText = fallback.ToString(CultureInfo.InvariantCulture);
        Log.Warning($"Build settings: '{name}' in '{source}' is not a number of seconds from 0 to {MaxPacingSeconds.ToString(CultureInfo.InvariantCulture)}; using {fallbackText}");
        return fallback;
    }

    // Off unless it says true; anything but a boolean is an error and off.
    private static bool ReadSwitch(JsonElement root, string source, string name)
    {
        if (!root.TryGetProperty(name, out var value))
        {
            return false;
        }

        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return value.GetBoolean();
        }

        Log.Error($"Build settings: '{name}' in '{source}' is a {value.ValueKind} instead of true or false; using false");
        return false;
    }

    private static bool IsSigningKey(string text)
    {
        var bytes = new byte[text.Length];
        if (text.Length > MaxTextLength || !Convert.TryFromBase64String(text, bytes, out var length))
        {
            return false;
        }

        using var key = ScriptPackageCheck.ImportKey(bytes[..length]);
        return key is not null;
    }

    private static bool IsHost(string host) =>
        host.Length is > 0 and <= MaxTextLength && host.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or ':' or '[' or ']' or '/' or '_');

    private static bool IsSdkKey(string key) =>
        key.Length == SdkKeyLength && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static bool IsAdUnitId(string id) =>
        id.Length == AdUnitIdLength && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    private static bool IsPlainText(string text) =>
        text.Length <= MaxTextLength && !text.Any(char.IsControl);
}
