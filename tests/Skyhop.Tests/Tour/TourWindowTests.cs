/*
 * Runs the game as its own process in tour mode and checks what it leaves on disk: one picture,
 * with plenty of colours, for each planned stop whose scene exists, and no prefs or analytics
 * files. The expected names come from TourPlan, filtered by the content folder beside the test
 * binaries.
 */
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Runs.Tour;
using Skyhop.Services;

namespace Skyhop.Tests.Tour;

[Collection(ScreenshotCollection.Name)]
public sealed class TourWindowTests(VirtualDisplay display) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-tour-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_tour_saves_a_real_picture_of_every_stop_whose_scene_is_there_and_leaves_no_save_behind()
    {
        display.Ensure();
        var shots = Path.Combine(folder, "shots");
        var data = Path.Combine(folder, "data");

        var run = GameProcess.Run("--tour", shots, "--language", "en", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Err);
        var content = new World();
        content.UseContent(Path.Combine(AppContext.BaseDirectory, "content"));
        // The index is taken before the filter, so a missing scene leaves a gap in the numbers
        // instead of shifting the later names.
        var expected = TourPlan.Stops
            .Select((stop, i) => (stop, i))
            .Where(p => content.Scenes.Exists(p.stop.Scene))
            .Select(p => TourPlan.FileName(p.i, p.stop, "en"))
            .ToArray();
        // Without one name that has to be there, an empty list and an empty folder would match and
        // the test would pass.
        Assert.Contains("17-playscene1-en.png", expected);
        Assert.Equal(expected.Order(), Directory.GetFiles(shots).Select(Path.GetFileName).Order());
        foreach (var file in expected)
        {
            // A frame drawn before the scene had anything to show is one or two colours.
            Assert.True(Screenshot.Load(Path.Combine(shots, file)).DistinctColours() > 50, $"{file} is nearly blank");
        }

        Assert.False(File.Exists(Path.Combine(data, Launcher.PrefsFileName)), "the tour opened a prefs database");
        Assert.False(File.Exists(Path.Combine(data, FirstAnalytics.FileName)), "the tour wrote analytics");
        Assert.False(File.Exists(Path.Combine(data, SecondAnalytics.FileName)), "the tour wrote analytics");
    }
}
