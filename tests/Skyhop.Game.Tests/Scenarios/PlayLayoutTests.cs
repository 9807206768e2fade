/*
 * Lays out the shipped play scene in windows of different shapes and compares where its parts were
 * drawn, in window pixels with y growing downwards. Tests that depend on the shape call Resize
 * first, which sets the size and plays frames, so that the rectangles read afterwards belong to
 * the new shape. Drawn looks a part up by name, optionally only below a given object, and the
 * tests then compare edges rather than fixed positions.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The shipped play scene of chapter 1 laid out on windows of several shapes, as drawn.</summary>
public sealed class PlayLayoutTests : IDisposable
{
    private readonly PlaySceneRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The first piece of the tower, given to Drawn to keep a lookup by name inside that piece.
    /// </summary>
    private SceneObject BasePiece => run.Stages.Transform.Children[0].SceneObject;

    private void Resize(int width, int height)
    {
        // The device's screen size and the renderer's target are set together, so that both
        // describe the same window.
        run.World.Registry.Find<DeviceInfo>()!.SetScreenSize(width, height);
        run.World.GetSystem<RenderSystem>()!.SetTargetSize(width, height);
        // Past the moment the counters' pane is pinned into the world, a tenth of a second in.
        run.Frames(10);
    }

    private Rect Drawn(string name, SceneObject? under = null) => run.Named(name, under).GetComponent<RectTransform>()!.ScreenRect;

    [Theory]
    // window; the HUD stands beside the tower (not over it, nor out in the window's corners)
    [InlineData(1200, 700)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void On_a_wide_window_the_hud_stands_just_beside_the_tower(int width, int height)
    {
        Resize(width, height);
        var towerLeft = Drawn("WallL", BasePiece).X;
        var right = Drawn("WallR", BasePiece);
        var towerRight = right.X + right.Width;

        foreach (var name in new[] { "CoinCounter", "RadishCounter" })
        {
            var counter = Drawn(name);
            // The gap from the counter's right edge to the tower: below 0 it would cover the
            // tower, above a fifth of the height it would drift off. The limit follows the height,
            // so 1920x1080 and 2560x1080 both allow 216 px and the extra width earns no extra
            // distance.
            Assert.InRange(towerLeft - (counter.X + counter.Width), 0, height * 0.2f);
        }

        foreach (var name in new[] { "PauseButton", "ScorePlate" })
        {
            var item = Drawn(name);
            // The same gap mirrored, from the right wall's outer edge to the item's left edge.
            Assert.InRange(item.X - towerRight, 0, height * 0.2f);
            Assert.True(item.X + item.Width <= width, $"{name} leaves the window");
        }
    }

    [Fact]
    public void On_a_portrait_window_the_hud_keeps_to_the_tower_as_before()
    {
        Resize(540, 960);
        var coin = Drawn("CoinCounter");
        var pause = Drawn("PauseButton");

        // The coin counter must begin in the left half, 0 to 270, and the pause button must end in
        // the right half, 270 to 540.
        Assert.InRange(coin.X, 0, 540 / 2f);
        Assert.InRange(pause.X + pause.Width, 540 / 2f, 540);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    [InlineData(800, 600)]
    public void At_the_start_no_sign_of_the_first_piece_is_under_the_hud(int width, int height)
    {
        Resize(width, height);
        // Read once for the whole test, as no frame is played between here and the comparisons.
        var hud = new[] { "CoinCounter", "RadishCounter", "ScorePlate", "PauseButton" }.Select(n => (n, Drawn(n))).ToList();
        var signs = BasePiece.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("Sign", StringComparison.Ordinal)).ToList();

        // Without this, a piece with no signs would pass, since the loop would check nothing.
        Assert.NotEmpty(signs);
        foreach (var sign in signs)
        {
            var at = sign.GetComponent<RectTransform>()!.ScreenRect;
            foreach (var (name, item) in hud)
            {
                // Two rectangles overlap only if they do so on both axes. The comparisons are
                // strict, so touching edges are allowed: a sign ending at x 100 and an item
                // starting at 100 do not overlap.
                var overlaps = at.X < item.X + item.Width && item.X < at.X + at.Width && at.Y < item.Y + item.Height && item.Y < at.Y + at.Height;
                Assert.False(overlaps, $"{sign.Name} at {at} is under the {name} at {item}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 1400)]
    [InlineData(1200, 700)]
    public void The_walls_and_the_soil_reach_the_bottom_of_the_window_at_the_start(int width, int height)
    {
        Resize(width, height);

        foreach (var name in new[] { "WallLFoot", "WallRFoot", "Soil" })
        {
            var drawn = Drawn(name, BasePiece);
            // Running past the bottom is fine, stopping short is not: in a window 960 high, a part
            // from 900 with height 50 ends at 950 and fails by 10 px.
            Assert.True(drawn.Y + drawn.Height >= height, $"{name} ends {height - (drawn.Y + drawn.Height)} px above the window's bottom edge");
        }
    }

    [Fact]
    public void Only_the_lowest_background_piece_shows_the_scenery_standing_on_the_ground()
    {
        // ActiveSelf reads each scenery's own switch, whatever the state of its parents. The
        // comparison below also fixes the number of background pieces at four, with the lowest
        // first.
        var shown = run.Play.bgsObjets.Select(p => run.Named("GroundScenery", p).ActiveSelf);

        Assert.Equal([true, false, false, false], shown);
    }

    [Theory]
    [InlineData(1200, 700)]
    [InlineData(2560, 1080)]
    public void The_sky_fills_a_wide_window_from_edge_to_edge(int width, int height)
    {
        Resize(width, height);
        // Sorted by left edge, so that neighbours in the list are neighbours on the screen and the
        // first and last are the outer ones.
        var skies = run.Play.bgsObjets[0].Transform.Children
            .Where(c => c.SceneObject.Name.StartsWith("Sky", StringComparison.Ordinal))
            .Select(c => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect)
            .OrderBy(r => r.X).ToList();

        Assert.True(skies[0].X <= 0, "the sky starts inside the window");
        Assert.True(skies[^1].X + skies[^1].Width >= width, "the sky ends inside the window");
        for (var i = 1; i < skies.Count; i++)
        {
            // Each sky must start where the one before it ends, within half a pixel, which catches
            // both gaps and overlaps.
            Assert.Equal(skies[i - 1].X + skies[i - 1].Width, skies[i].X, 0.5f);
        }
    }
}
