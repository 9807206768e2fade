/*
 * Runs the animation demo scene headless to check which clock its parts follow: the ball moves in
 * scaled game time, the star and its caption in real time. The test loads the scene, runs 40
 * frames, sets the time scale to 0, runs 60 more and checks what moved on. SampleContent supplies
 * the files by laying the copied sample folder over the repository content, which
 * RepositoryContent finds by walking up from the test binaries.
 */
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Samples;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Animation;

public sealed class AnimationDemoSceneTests
{
    [Fact]
    public void The_demo_bounces_in_game_time_and_blinks_in_real_time_so_a_pause_stops_only_the_ball()
    {
        var host = new HeadlessHost();
        var log = new MemoryLogSink();
        host.World.Log.AddSink(log);
        host.World.UseContent(SampleContent());
        Assert.True(host.World.Scenes.LoadNow("animation_demo"));
        var ball = host.World.Find("Canvas/BallRig/Ball")!.GetComponent<RectTransform>()!;
        var star = host.World.Find("Canvas/Star")!;
        var spark = star.Transform.Find("Spark")!.SceneObject;
        var caption = star.Transform.Find("Caption")!.SceneObject.GetComponent<Text>()!;
        var starSprite = host.World.Content().Load<Sprite>("samples/sprites/star");
        var ballSprite = host.World.Content().Load<Sprite>("samples/sprites/ball");

        // 2/3 s in: falling from the top, between the keys at 0.6 s (160) and 0.75 s (133.75).
        host.RunFrames(40);
        // 40 frames of 1/60 s are 0.667 s, which is 0.067 s into the 0.15 s between the two keys:
        // 4/9 of the 26.25 units down, about 148.33.
        Assert.Equal(160f - (26.25f * 4f / 9f), ball.anchoredPosition.Y, 2);
        Assert.True(spark.ActiveSelf);
        Assert.True(caption.Enabled);
        Assert.Same(starSprite, star.GetComponent<Image>()!.sprite);

        host.World.Time.TimeScale = 0;
        host.RunFrames(60);

        // The 60 paused frames add no game time, so the ball keeps its height and its animator
        // stays at 0.667 of 1.2 s, while the star has moved on to its other sprite.
        Assert.Equal(160f - (26.25f * 4f / 9f), ball.anchoredPosition.Y, 2);
        Assert.Equal(40f / 60f / 1.2f, host.World.FindComponent<Animator>()!.GetCurrentStateInfo().NormalizedTime, 4);
        Assert.Same(ballSprite, star.GetComponent<Image>()!.sprite);
        Assert.False(caption.Enabled);
        Assert.Contains(log.Entries, e => e.Message == "animation demo: star shows the ball");
        Assert.Single(log.Entries, e => e.Message.StartsWith("animation demo: ball landed", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }

    // The sample's own files, copied beside the tests, over the game's content, which has the fonts.
    // Naming the sample scenes also brings in the assembly of the components the scene is built of.
    private static IContentFiles SampleContent()
    {
        Assert.Contains("animation_demo", SampleScenes.Names);
        return new OverlaidFiles(new FolderContentFiles(Path.Combine(AppContext.BaseDirectory, "content")), new FolderContentFiles(RepositoryContent()));
    }

    private static string RepositoryContent()
    {
        // Parent is null at the drive root, which ends the search and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyhop.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("the repository root (Skyhop.slnx) is not above the test binaries");
    }

    private sealed class OverlaidFiles(IContentFiles top, IContentFiles below) : IContentFiles
    {
        public bool FileExists(string file) => top.FileExists(file) || below.FileExists(file);

        /// <summary>
        /// The top folder wins when both have the file; the lower one also decides what happens
        /// when neither has it.
        /// </summary>
        public byte[] ReadAllBytes(string file) => top.FileExists(file) ? top.ReadAllBytes(file) : below.ReadAllBytes(file);

        /// <summary>
        /// Union drops duplicates, so a name present in both folders is listed once.
        /// </summary>
        public IEnumerable<string> FilesNamed(string pathWithoutExtension) =>
            top.FilesNamed(pathWithoutExtension).Union(below.FilesNamed(pathWithoutExtension));
    }
}
