/*
 * Checks how the chapter progress bar lights and lays out its checkpoint markers. The constructor
 * builds eight markers, links them to an inactive ProgressBar host and then wakes it, so the tests
 * start from a bar that has already run one frame. They broadcast notices to it and read the
 * result back from the markers' children.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.gameplay;

public sealed class ProgressBarTests : IDisposable
{
    private readonly PlayWorld play = new();
    private readonly List<SceneObject> markers = [];
    private readonly KivoBehaviourCreator host;

    public ProgressBarTests()
    {
        host = play.Game.InactiveHost(nameof(ProgressBar), "progressBar");
        for (var i = 1; i <= 8; i++)
        {
            var marker = new SceneObject("saveGroup" + i);
            // The order matters: Saved and the layout test read child 0 as the unsaved picture and
            // child 1 as the saved one.
            foreach (var (name, active) in new[] { ("unsaved", true), ("saved", false) })
            {
                var child = new SceneObject(name);
                child.SetActive(active);
                child.Transform.SetParent(marker.Transform);
            }

            markers.Add(marker);
        }

        host.objectnames = [.. markers.Select(m => m.Name)];
        host.objects = [.. markers];
        host.SceneObject.SetActive(true);
        play.Game.Host.RunFrame();
    }

    public void Dispose() => play.Dispose();

    /// <summary>
    /// One letter per marker, in order; S needs the saved picture on and the unsaved one off, so a
    /// half-switched marker still reads as a dash.
    /// </summary>
    private string Saved => string.Concat(markers.Select(m => m.Transform.GetChild(1).SceneObject.ActiveSelf && !m.Transform.GetChild(0).SceneObject.ActiveSelf ? 'S' : '-'));

    /// <summary>
    /// The number after the underscore picks the marker, so StageCheck_8 lights the eighth; 9 is
    /// past the last marker and x is no number, and both leave all eight dark.
    /// </summary>
    [Theory]
    [InlineData("StageCheck_1", "S-------", false)]
    [InlineData("StageCheck_8", "-------S", false)]
    [InlineData("StageCheck_9", "--------", true)]
    [InlineData("StageCheck_x", "--------", true)]
    public void A_saved_checkpoint_switches_its_marker_and_one_without_a_marker_is_only_warned_about(string piece, string saved, bool warned)
    {
        PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 900f, piece, 0);

        Assert.Equal(saved, Saved);
        Assert.Equal(warned, play.Warnings.Any(w => w.StartsWith("ProgressBar:", StringComparison.Ordinal) && w.Contains(piece, StringComparison.Ordinal)));
    }

    [Fact]
    public void The_chapters_end_marks_the_last_marker_and_stops_the_bar_and_a_disabled_bar_hears_no_more()
    {
        var bar = (ProgressBar)host.Logic;

        PlayWorld.Broadcast(NoticeID.CHAPTER_SUCC);
        var atEnd = (Saved, bar.shouldUpdate);
        host.SceneObject.SetActive(false);
        // Marker 2 would light here if the switched-off bar still listened.
        PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 900f, "StageCheck_2", 0);

        Assert.Equal(("-------S", false), atEnd);
        Assert.Equal("-------S", Saved);
    }

    [Theory]
    // checkpoint pieces in the tower: fewer than the bar's eight markers, as many, more
    [InlineData(4)]
    [InlineData(8)]
    [InlineData(10)]
    public void The_bar_shows_one_marker_per_checkpoint_piece_at_its_height_and_the_last_lights_at_the_end(int pieces)
    {
        var bar = host.SceneObject.AddComponent<RectTransform>();
        bar.sizeDelta = new Vector2(16, 600);
        foreach (var marker in markers)
        {
            marker.AddComponent<RectTransform>();
            marker.Transform.SetParent(host.SceneObject.Transform);
        }

        // Pieces without checkpoint objects count from their bases: evenly up the chapter's 6023.
        play.Play.currentChk = [.. Enumerable.Range(1, pieces).Select(n =>
        {
            var piece = new SceneObject("StageCheck_" + n);
            // With 4 pieces the first stands at -75 + 6098 / 5 = 1144.6, a fifth of the climb from
            // -75 to 6023, so its marker belongs at 600 / 5 - 300 = -180, measured from the middle
            // of the bar.
            piece.Transform.LocalPosition = new Vector2(0, -75 + (6098f * n / (pieces + 1)));
            return piece;
        })];
        play.Game.Host.RunFrame();
        // With 10 pieces this must hold saveGroup9 and saveGroup10, which the test did not make,
        // so the bar has to add them; with 4 the surplus markers must be inactive.
        var shown = host.SceneObject.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();

        Assert.Equal(Enumerable.Range(1, pieces).Select(n => "saveGroup" + n), shown.Select(o => o.Name));
        Assert.Equal(
            Enumerable.Range(1, pieces).Select(n => MathF.Round((600f * n / (pieces + 1)) - 300f)),
            shown.Select(o => MathF.Round(o.GetComponent<RectTransform>()!.anchoredPosition.Y)));
        Assert.All(shown, o => Assert.Equal((true, false), (o.Transform.GetChild(0).SceneObject.ActiveSelf, o.Transform.GetChild(1).SceneObject.ActiveSelf)));

        // Reads the pictures afresh at each call and numbers the markers from 1, so the last check
        // shows the chapter's end adding a marker without clearing the earlier one.
        IEnumerable<int> Lit() => shown.Select((o, i) => (o, i)).Where(m => m.o.Transform.GetChild(1).SceneObject.ActiveSelf).Select(m => m.i + 1);
        PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 900f, "StageCheck_" + (pieces - 1), 0);
        Assert.Equal([pieces - 1], Lit());
        PlayWorld.Broadcast(NoticeID.CHAPTER_SUCC);
        Assert.Equal([pieces - 1, pieces], Lit());
    }
}
