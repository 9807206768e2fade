/*
 * Starts the game for three headless frames beside its shipped settings file, then searches the
 * log and both output streams for the string values read from that file.
 */
using System.Text.Json;

namespace Skyhop.Tests;

public sealed class BuildSettingsRunTests
{
    [Fact]
    public void The_game_starts_on_the_shipped_settings_and_logs_none_of_their_values()
    {
        var data = Directory.CreateTempSubdirectory("skyhop-settings-").FullName;
        try
        {
            using var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "skyhop.settings.json")));
            // Empty strings are dropped because every text contains the empty string, which would
            // fail the search below. Only top-level string members are collected.
            string[] values =
            [
                .. shipped.RootElement.EnumerateObject()
                    .Where(member => member.Value.ValueKind == JsonValueKind.String)
                    .Select(member => member.Value.GetString()!)
                    .Where(value => value.Length > 0),
            ];

            var run = GameProcess.Run("--scene", "demo", "--headless", "--frames", "3", "--data-dir", data);

            Assert.Equal(0, run.ExitCode);
            var log = File.ReadAllText(Path.Combine(data, "logs", "skyhop.log"));
            Assert.DoesNotContain("Build settings", log);
            // Assert.All passes on an empty list, so the count makes sure there really were values
            // to search for.
            Assert.Equal(3, values.Length);
            Assert.All(values, value => Assert.DoesNotContain(value, log + run.Out + run.Err));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
