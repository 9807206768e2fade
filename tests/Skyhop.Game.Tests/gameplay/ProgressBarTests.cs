using KivoGame;
using Skyhop.Engine.Core;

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

    private string Saved => string.Concat(markers.Select(m => m.Transform.GetChild(1).SceneObject.ActiveSelf && !m.Transform.GetChild(0).SceneObject.ActiveSelf ? 'S' : '-'));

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
        PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 900f, "StageCheck_2", 0);

        Assert.Equal(("-------S", false), atEnd);
        Assert.Equal("-------S", Saved);
    }
}
