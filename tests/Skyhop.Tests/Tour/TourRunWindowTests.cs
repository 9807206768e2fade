/*
 * Drives a TourRun over five stops in a real window and checks which pictures it leaves. The test
 * writes three scene files, each a camera with its own background colour, loads the tour's first
 * scene into a world and lets a WindowHost run, with the tour's AfterFrame deciding after a frame
 * whether to stop. The saved files are then compared by name and by one pixel each. The temporary
 * folder that holds both content and shots is deleted on Dispose.
 */
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Runs.Tour;

namespace Skyhop.Tests.Tour;

/// <summary>The tour's walk through a content folder of one-colour scenes, in a real window.</summary>
[Collection(ScreenshotCollection.Name)]
public sealed class TourRunWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly (int R, int G, int B) Red = (255, 0, 0);
    private static readonly (int R, int G, int B) Yellow = (255, 255, 0);
    private static readonly (int R, int G, int B) Blue = (0, 0, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("skyhop-tour-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Two stops share the red scene (the second repaints it just before its shot), the hop scene
    /// leaves for the red one before its stop comes, the fourth stop's scene does not exist, and
    /// the last loads the blue scene: files keep their table numbers, the skipped stops leave no file.
    /// </summary>
    [WindowFact]
    public void Stops_share_a_scene_run_their_preparation_before_the_shot_and_skip_scenes_that_are_missing_or_move_on()
    {
        display.Ensure();
        var content = Path.Combine(folder, "content");
        WriteScene(content, "red", "#FF0000FF");
        WriteScene(content, "blue", "#0000FFFF");
        WriteScene(content, "hop", "#00FF00FF", """, { "type": "Skyhop.Tests.Tour.HopAway", "fields": { "to": "red" } }""");
        var shots = Path.Combine(folder, "shots");
        Directory.CreateDirectory(shots);
        TourStop[] stops =
        [
            new("red", "red", 0.05),
            new("repainted", "red", 0.2, w => w.FindComponent<Camera>()!.backgroundColor = new Color(1f, 1f, 0f)),
            new("hop", "hop", 0.3),
            new("missing", "nowhere", 0.1),
            new("blue", "blue", 0.1),
        ];

        var world = new World();
        world.MakeCurrent();
        world.UseContent(content);
        var tour = new TourRun(world, shots, stops);
        Assert.Equal("red", tour.FirstScene);
        Assert.True(world.Scenes.LoadNow("red"));
        // The callback needs the very host it is passed to, so the variable is declared first and
        // captured; it is assigned by the time a frame runs. The limit of 600 frames ends a tour
        // that never finishes, which the IsOver check then reports.
        WindowHost? host = null;
        host = new WindowHost(world, new WindowOptions { Audio = false, FrameLimit = 600, StopAfterFrame = () => tour.AfterFrame(host!) });
        var result = host.Run();
        world.Quit();
        tour.Prefs.Dispose();

        Assert.True(result.Succeeded, result.Error);
        Assert.True(tour.IsOver, $"the tour did not end within {result.Frames} frames");
        Assert.Empty(tour.Failed);
        Assert.Equal(2, tour.Skipped);
        // The stops hop and missing are third and fourth in the table, so the numbers jump from 02
        // to 05. The order of a directory listing is not guaranteed, hence the sort.
        Assert.Equal(["01-red-en.png", "02-repainted-en.png", "05-blue-en.png"], Directory.GetFiles(shots).Select(Path.GetFileName).Order());
        Assert.Equal(Red, Screenshot.Load(Path.Combine(shots, "01-red-en.png")).Pixel(270, 480));
        // The scene file says red, so yellow here proves that the second stop's preparation ran
        // before its picture was taken.
        Assert.Equal(Yellow, Screenshot.Load(Path.Combine(shots, "02-repainted-en.png")).Pixel(270, 480));
        Assert.Equal(Blue, Screenshot.Load(Path.Combine(shots, "05-blue-en.png")).Pixel(270, 480));
    }

    /// <summary>
    /// The extra text lands straight after the camera component's closing brace, so it must begin
    /// with a comma to keep the JSON valid; when empty, the camera is the only component.
    /// </summary>
    private static void WriteScene(string content, string name, string colour, string extraComponents = "")
    {
        var path = Path.Combine(content, "scenes", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, $$"""
            { "kind": "scene", "objects": [
              { "name": "camera", "components": [
                { "type": "Skyhop.Engine.Rendering.Camera", "fields": { "orthographicSize": 480, "backgroundColor": "{{colour}}" } }{{extraComponents}}
              ] }
            ] }
            """);
    }
}
