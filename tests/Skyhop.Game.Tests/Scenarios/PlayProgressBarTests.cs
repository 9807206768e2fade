using System.Numerics;
using KivoGame;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The progress bar of the shipped play scene: where it stands at each window shape, its markers, its head.</summary>
public sealed class PlayProgressBarTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    private SceneObjectList BarParts => new(run.Named("ProgressBar"));

    [Theory]
    // the default window, a wide one nearly square, a small landscape one, a short wide one, fullscreen,
    // and two narrower than the tower's own shape
    [InlineData(540, 960)]
    [InlineData(1200, 990)]
    [InlineData(800, 600)]
    [InlineData(1200, 700)]
    [InlineData(1920, 1080)]
    [InlineData(400, 960)]
    [InlineData(700, 960)]
    public void The_bar_stands_right_of_every_platform_and_on_the_screen_at_every_window_shape(int width, int height)
    {
        Resize(width, height);

        // Every platform lies between the walls, so nothing left of the right wall's inner face may be covered.
        var wall = run.Named("WallR", run.Stages).GetComponent<RectTransform>()!.ScreenRect;
        foreach (var (name, rect) in BarParts.Shown())
        {
            Assert.True(rect.X >= wall.X - 0.5f, $"{name} reaches {wall.X - rect.X:0.#} px over the tower at {width}x{height}");
            Assert.True(rect.X + rect.Width <= width + 0.5f, $"{name} runs off the screen at {width}x{height}");
        }
    }

    [Theory]
    // window, whether there is room beside the tower
    [InlineData(540, 960, false)]
    [InlineData(1200, 700, true)]
    public void The_bar_hugs_the_tower_where_there_is_room_and_sits_on_its_wall_where_there_is_none(int width, int height, bool beside)
    {
        Resize(width, height);

        var wall = run.Named("WallR", run.Stages).GetComponent<RectTransform>()!.ScreenRect;
        var track = run.Named("ProgressBar").GetComponent<RectTransform>()!.ScreenRect;
        var trackCentre = track.X + (track.Width / 2);
        var wallCentre = wall.X + (wall.Width / 2);
        if (beside)
        {
            Assert.InRange(track.X - (wall.X + wall.Width), 0f, 80f);
        }
        else
        {
            // The tower sways a few units after the hero; the bar keeps to its resting place.
            Assert.Equal(wallCentre, trackCentre, 3f);
        }
    }

    [Fact]
    public void There_is_one_marker_per_checkpoint_and_the_head_passes_each_as_the_hero_reaches_its_checkpoint()
    {
        var checkpoints = run.Play.currentChk.Count;
        var shown = BarParts.Shown().Where(p => p.Name.StartsWith("saveGroup", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, checkpoints);
        Assert.Equal(Enumerable.Range(1, checkpoints).Select(n => "saveGroup" + n), shown.Select(p => p.Name));

        // Held still at each revival height, out of the simulation and away from every contact.
        run.Hero!.isResurgence = true;
        run.Body.simulated = false;
        var head = run.Named("Head").GetComponent<RectTransform>()!;
        for (var n = 1; n <= checkpoints; n++)
        {
            var revival = run.InStages(run.ShownCheckpoint(n)).Y - CharacterMoving.CheckpointDrop;
            run.HeroObject!.Transform.LocalPosition = new Vector2(0, revival);
            run.Frames(12);

            var marker = run.Named("saveGroup" + n).GetComponent<RectTransform>()!.ScreenRect;
            Assert.Equal(marker.Y + (marker.Height / 2), head.ScreenRect.Y + (head.ScreenRect.Height / 2), 1f);
        }
    }

    [Theory]
    [InlineData("1")]
    [InlineData("3")]
    [InlineData("6")]
    public void The_head_shows_the_chosen_hero(string hero)
    {
        run.Play.currentHeroID = hero;
        Assert.True(run.World.Scenes.LoadNow(PlayControlModule.PlayScene), "the play scene did not load again");
        run.Frames(2);

        Assert.Equal($"art/heroes/hero{hero}/icon", run.Named("Head").GetComponent<Image>()!.sprite?.Path);
    }

    private void Resize(int width, int height)
    {
        run.World.Registry.Find<DeviceInfo>()!.SetScreenSize(width, height);
        run.World.GetSystem<RenderSystem>()!.SetTargetSize(width, height);
        run.Frames(3);
    }

    /// <summary>The bar and everything shown on it, with where the last frame drew each.</summary>
    private sealed class SceneObjectList(Skyhop.Engine.Core.SceneObject bar)
    {
        public IEnumerable<(string Name, Rect Rect)> Shown() =>
            ShippedContent.ChapterContent.Tree(bar)
                .Where(o => o.ActiveInHierarchy && o.GetComponent<RectTransform>() is not null && o.GetComponent<Image>() is not null)
                .Select(o => (o.Name, o.GetComponent<RectTransform>()!.ScreenRect))
                .Concat(ShownMarkers());

        private IEnumerable<(string Name, Rect Rect)> ShownMarkers() =>
            bar.Transform.Children.Select(c => c.SceneObject)
                .Where(o => o.ActiveInHierarchy && o.Name.StartsWith("saveGroup", StringComparison.Ordinal))
                .Select(o => (o.Name, o.GetComponent<RectTransform>()!.ScreenRect));
    }
}
