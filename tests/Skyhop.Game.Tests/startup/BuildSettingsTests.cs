/*
 * Exercises the reading of the build settings file: which values come out, what is logged, and how
 * much falls back to defaults when the file or one member is unusable. Good writes the JSON text,
 * Load puts it in a folder belonging to the test and hands the path to BuildSettings.Load, and
 * Read flattens the result into a tuple for comparison. The constructor makes the test's world
 * current before anything is loaded, and the assertions then look for the messages in that world's
 * log. The last tests leave this path: one reads the file shipped with the game, the other looks
 * at BuildSettings.Current in a world without settings.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;
using Skyhop.Services;

namespace Skyhop.Game.Tests.startup;

public sealed class BuildSettingsTests : IDisposable
{
    /// <summary>
    /// Exactly 86 characters, with both '-' and '_' among them, so the accepted key covers the
    /// whole permitted alphabet. The bad row appends '!', which breaks the length and the alphabet
    /// at once.
    /// </summary>
    private const string Key = "Ab3-Cd4_Ef5Gh6Ij7Kl8Mn9Op0Qr1St2Uv3Wx4Yz5-aB6cD7eF8gH9iJ0kL1mN2oP3qR4sT5uV6wX7yZ8_Ab9C";
    /// <summary>
    /// Sixteen lower-case hexadecimal digits. The same digits with upper-case letters are the
    /// rejected case in BadFiles.
    /// </summary>
    private const string AdUnit = "0123456789abcdef";
    private const string InstallId = "install-7f3e";
    private const string Host = "cdn.skyhop.test:9090";

    private readonly GameWorld game = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case writes its settings file into a
    /// folder of its own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-settings-").FullName;

    public BuildSettingsTests() => game.World.MakeCurrent();

    /// <summary>
    /// Texts that a log line must not repeat. The host is listed with and without its port, so a
    /// message that dropped the port would still be caught.
    /// </summary>
    private static string[] Values => [Key, AdUnit, InstallId, Host, "cdn.skyhop.test"];

    /// <summary>
    /// Each row causes exactly one log entry; '{0}' stands for the file's path, which the test
    /// fills in. When the file as a whole is unusable every value falls back, while a bad member
    /// costs only itself. Positions count from 1: in "{ not json" the brace is byte 1, the space
    /// byte 2 and the unexpected 'n' byte 3, and an empty file fails at byte 1.
    /// </summary>
    public static TheoryData<string, string, LogLevel, string, string, string, string, string> BadFiles => new()
    {
        // file, log line after "Build settings: ", its level, then scheme, host, key, ad unit and install id read
        { "{ not json", "'{0}' is not JSON (line 1, byte 3); using the defaults", LogLevel.Error, "https", BuildSettings.DefaultHost, "", "", "" },
        { "", "'{0}' is not JSON (line 1, byte 1); using the defaults", LogLevel.Error, "https", BuildSettings.DefaultHost, "", "", "" },
        { $"[\"{Key}\"]", "'{0}' holds a Array instead of an object; using the defaults", LogLevel.Error, "https", BuildSettings.DefaultHost, "", "", "" },
        {
            Good(contentHost: "12"),
            "'contentHost' in '{0}' is a Number instead of a string; using the default", LogLevel.Error, "https", BuildSettings.DefaultHost, Key, AdUnit, InstallId
        },
        {
            Good(contentHost: "\"ftp://cdn.skyhop.test:9090\""),
            "'contentHost' in '{0}' is not a host with an optional http:// or https:// in front; using the default", LogLevel.Error, "https", BuildSettings.DefaultHost, Key, AdUnit, InstallId
        },
        {
            Good(contentHost: "\"cdn.skyhop.test:9090 other\""),
            "'contentHost' in '{0}' is not a host with an optional http:// or https:// in front; using the default", LogLevel.Error, "https", BuildSettings.DefaultHost, Key, AdUnit, InstallId
        },
        {
            Good(adSdkKey: $"\"{Key}!\""),
            "'adSdkKey' in '{0}' is not 86 letters, digits, '-' or '_'; using the default", LogLevel.Error, "https", Host, "", AdUnit, InstallId
        },
        {
            Good(adSdkKey: null),
            "'{0}' has no 'adSdkKey'; using the default", LogLevel.Warning, "https", Host, "", AdUnit, InstallId
        },
        {
            Good(interstitialAdUnitId: "\"0123456789ABCDEF\""),
            "'interstitialAdUnitId' in '{0}' is not 16 lower-case hexadecimal digits; using the default", LogLevel.Error, "https", Host, Key, "", InstallId
        },
        {
            Good(attributionInstallId: "\"install-7f3e\\n\""),
            "'attributionInstallId' in '{0}' is not at most 256 printable characters; using the default", LogLevel.Error, "https", Host, Key, AdUnit, ""
        },
    };

    /// <summary>
    /// A C# null leaves the member out and is silent, whereas the text "null" writes a JSON null,
    /// which is refused. Both ends of the range count as valid: 0 is accepted, and 86401 is one
    /// second past the upper end. 1e400 is valid JSON but too large for a double. In that last row
    /// both members are bad, yet only the first warning is listed.
    /// </summary>
    public static TheoryData<string?, string?, double, double, string?> Pacings => new()
    {
        // the two members as written (null: left out), the caps read (seconds between, seconds before the first), the warning
        { null, null, 180, 120, null },
        { "240", "60.5", 240, 60.5, null },
        { "0", "0", 0, 0, null },
        { "-1", "120", 180, 120, "'interstitialMinIntervalSeconds' in '{0}' is not a number of seconds from 0 to 86400; using 180" },
        { "\"180\"", "30", 180, 30, "'interstitialMinIntervalSeconds' in '{0}' is not a number of seconds from 0 to 86400; using 180" },
        { "180", "86401", 180, 120, "'interstitialFirstDelaySeconds' in '{0}' is not a number of seconds from 0 to 86400; using 120" },
        { "180", "null", 180, 120, "'interstitialFirstDelaySeconds' in '{0}' is not a number of seconds from 0 to 86400; using 120" },
        { "1e400", "true", 180, 120, "'interstitialMinIntervalSeconds' in '{0}' is not a number of seconds from 0 to 86400; using 180" },
    };

    /// <summary>
    /// Without a scheme the host is taken as https. The scheme is matched in any letter case and
    /// cut off, a lone trailing slash is dropped, and a path such as "/games" stays part of the
    /// host.
    /// </summary>
    public static TheoryData<string, string, string> Hosts => new()
    {
        { "\"127.0.0.1:8080\"", "https", "127.0.0.1:8080" },
        { "\"http://127.0.0.1:8080\"", "http", "127.0.0.1:8080" },
        { "\"https://cdn.skyhop.test/\"", "https", "cdn.skyhop.test" },
        { "\"HTTP://cdn.skyhop.test:9090/games\"", "http", "cdn.skyhop.test:9090/games" },
    };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_good_file_gives_its_values_and_logs_nothing()
    {
        var settings = Load(Good());

        Assert.Equal(("https", Host, Key, AdUnit, InstallId), Read(settings));
        // Good leaves out the two interstitial members by default, so the silence also shows that
        // their absence is not reported.
        Assert.Empty(game.Lines.Entries);
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public void The_host_may_name_its_scheme(string contentHost, string scheme, string host)
    {
        var settings = Load(Good(contentHost: contentHost));

        Assert.Equal((scheme, host), (settings.Scheme, settings.Host));
    }

    [Theory]
    [MemberData(nameof(Pacings))]
    public void The_interstitial_caps_are_seconds_from_0_to_a_day_and_anything_else_is_a_warning_and_the_default(string? interval, string? firstDelay, double intervalRead, double firstDelayRead, string? warning)
    {
        var settings = Load(Good(interstitialMinIntervalSeconds: interval, interstitialFirstDelaySeconds: firstDelay));

        Assert.Equal(new HouseAdPacing(intervalRead, firstDelayRead), settings.InterstitialPacing);
        var path = Path.Combine(folder, BuildSettings.FileName);
        var expected = warning is null ? [] : (string[])["Build settings: " + string.Format(warning, path)];
        // Take(1) is for the row with two bad members, which may log a second warning. Where no
        // warning is expected the list is empty, so any warning at all fails the comparison.
        Assert.Equal(expected, game.Messages(LogLevel.Warning).Take(1));
        Assert.Empty(game.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_missing_file_is_a_warning_and_gives_the_defaults()
    {
        var path = Path.Combine(folder, BuildSettings.FileName);

        // Calls BuildSettings.Load directly, because the Load helper would create the file first.
        var settings = BuildSettings.Load(path);

        Assert.Equal(("https", BuildSettings.DefaultHost, "", "", ""), Read(settings));
        Assert.Equal(["Build settings: no file '" + path + "'; using the defaults"], game.Messages(LogLevel.Warning));
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_or_member_is_reported_by_name_and_only_that_part_falls_back(
        string json, string line, LogLevel level, string scheme, string host, string key, string adUnit, string installId)
    {
        var settings = Load(json);

        Assert.Equal((scheme, host, key, adUnit, installId), Read(settings));
        // Single looks at entries of every level, so an extra information line would fail the test
        // too.
        var entry = Assert.Single(game.Lines.Entries);
        Assert.Equal((level, "Build settings: " + string.Format(line, Path.Combine(folder, BuildSettings.FileName))), (entry.Level, entry.Message));
        // The message may name the file and the member but must not quote what the file holds, not
        // even for the members that were read correctly.
        foreach (var value in Values)
        {
            Assert.DoesNotContain(value, entry.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_file_shipped_with_the_game_is_good_and_holds_the_builds_key()
    {
        // The source tree is found from the content folder: its parent also holds "src".
        var solution = Path.GetDirectoryName(DataFolders.FindContentPath(AppContext.BaseDirectory))!;

        var settings = BuildSettings.Load(Path.Combine(solution, "src", "Skyhop", BuildSettings.FileName));

        Assert.Empty(game.Lines.Entries);
        Assert.Equal(("http", BuildSettings.DefaultHost), (settings.Scheme, settings.Host));
        Assert.Equal(86, settings.SdkKey.Length);
        // Pins the start of the shipped key, so changing the key means changing this prefix as
        // well.
        Assert.StartsWith("Qm7Lz-Rb4Kp2", settings.SdkKey, StringComparison.Ordinal);
        Assert.Matches("^[0-9a-f]{16}$", settings.AdUnitId);
        Assert.Equal("", settings.AttributionInstallId);
        Assert.Equal(HouseAdPacing.Default, settings.InterstitialPacing);
    }

    [Fact]
    public void A_world_without_settings_runs_on_the_defaults()
    {
        // A bare world: the test worlds of the game come with offline settings of their own.
        var bare = new HeadlessHost().World;
        // Takes the place of the world the constructor made current, so Current is now answered
        // from this one.
        bare.MakeCurrent();
        Assert.Equal(("https", BuildSettings.DefaultHost, "", "", ""), Read(BuildSettings.Current));

        var given = new BuildSettings(host: Host);
        bare.Registry.Set(given);
        // Same rather than Equal: Current must hand back the registered object itself.
        Assert.Same(given, BuildSettings.Current);
    }

    /// <summary>
    /// Arguments are raw JSON text, so a string value brings its own quotes and other types can be
    /// written too: contentHost "12" becomes the number 12. Null drops the member altogether.
    /// </summary>
    private static string Good(
        string? contentHost = $"\"{Host}\"",
        string? adSdkKey = $"\"{Key}\"",
        string? interstitialAdUnitId = $"\"{AdUnit}\"",
        string? attributionInstallId = $"\"{InstallId}\"",
        string? interstitialMinIntervalSeconds = null,
        string? interstitialFirstDelaySeconds = null)
    {
        var members = new[]
        {
            ("contentHost", contentHost),
            ("adSdkKey", adSdkKey),
            ("interstitialAdUnitId", interstitialAdUnitId),
            ("attributionInstallId", attributionInstallId),
            ("interstitialMinIntervalSeconds", interstitialMinIntervalSeconds),
            ("interstitialFirstDelaySeconds", interstitialFirstDelaySeconds),
        };
        return "{" + string.Join(", ", members.Where(m => m.Item2 is not null).Select(m => $"\"{m.Item1}\": {m.Item2}")) + "}";
    }

    /// <summary>
    /// The order is scheme, host, key, ad unit, install id. All five are strings, so a swap would
    /// still compile and would only show in the comparisons.
    /// </summary>
    private static (string, string, string, string, string) Read(BuildSettings s) =>
        (s.Scheme, s.Host, s.SdkKey, s.AdUnitId, s.AttributionInstallId);

    private BuildSettings Load(string json)
    {
        var path = Path.Combine(folder, BuildSettings.FileName);
        File.WriteAllText(path, json);
        return BuildSettings.Load(path);
    }
}
