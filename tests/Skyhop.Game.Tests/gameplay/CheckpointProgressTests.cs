/*
 * Checks how play control reports checkpoint attempts, remembers saved checkpoints and works out
 * progress in a chapter. Attempts go straight to SaveStage with an object nested inside a named
 * piece, while saves and new plays arrive as broadcast notices. Two kinds of progress are covered:
 * the stored one, made from the best height and the finished flag, and the live one, made from the
 * hero's present height. Building a tower gives the chapter its loaded height, so tests leave it
 * out to see what happens without one.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.gameplay;

public sealed class CheckpointProgressTests : IDisposable
{
    private readonly PlayWorld play = new();

    public void Dispose() => play.Dispose();

    private PlayControlModule Play => play.Play;

    /// <summary>A checkpoint object four levels inside a piece named <paramref name="pieceName"/>.</summary>
    private static SceneObject CheckpointObject(string pieceName, string tag)
    {
        var obj = new SceneObject(pieceName);
        // Each turn hangs a new object under the last, giving piece, items, group, flag; the
        // checkpoint then goes under flag, so its piece has to be found by walking up.
        foreach (var level in (string[])["items", "group", "flag"])
        {
            var child = new SceneObject(level);
            child.Transform.SetParent(obj.Transform);
            obj = child;
        }

        var ckpt = new SceneObject("ckpt") { Tag = tag };
        ckpt.Transform.SetParent(obj.Transform);
        return ckpt;
    }

    /// <summary>
    /// The level is ten per earlier chapter plus the number in the piece's name: chapter 3 with
    /// StageCheck_2 gives 2 * 10 + 2 = 22. The tag decides the way of saving.
    /// </summary>
    [Theory]
    [InlineData("3", "StageCheck_2", "radishCkpt", "22", "萝卜兑换")]
    [InlineData("1", "StageCheck_1", "adsCkpt", "1", "广告激励")]
    [InlineData("6", "StageCheck_8", "radishCkpt", "58", "萝卜兑换")]
    public void A_checkpoint_attempt_is_reported_as_its_level_and_way_of_saving(string chapter, string piece, string tag, string level, string saveType)
    {
        Play.currentChapter = chapter;

        Play.SaveStage(CheckpointObject(piece, tag));

        Assert.Equal(
            [$"first track challenge_save level=\"{level}\", save_type=\"{saveType}\"", $"second log challenge_save level=\"{level}\", save_type=\"{saveType}\""],
            play.Analytics.Calls);
        // The counter is set to the number after the piece's own, so StageCheck_2 leaves 3.
        Assert.Equal(int.Parse(piece["StageCheck_".Length..], System.Globalization.CultureInfo.InvariantCulture) + 1, Play.GetNumOfSaveStage());
    }

    [Theory]
    [InlineData("StageCheck_2", "coin", false)]
    [InlineData("StageCheck_x", "radishCkpt", true)]
    [InlineData("Stage_2", "adsCkpt", true)]
    public void Other_objects_and_pieces_without_a_checkpoint_number_report_nothing(string piece, string tag, bool logged)
    {
        // A starting value other than the default shows that the counter is left alone, not reset.
        Play.numOfSaveStage = 5;

        Play.SaveStage(CheckpointObject(piece, tag));

        Assert.Empty(play.Analytics.Calls);
        Assert.Equal(5, Play.numOfSaveStage);
        // An object with another tag is passed over silently, while a checkpoint tag on a piece
        // with no readable number logs an error.
        Assert.Equal(logged, play.Game.Errors.Any(e => e.StartsWith("SaveStage:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_saved_checkpoint_is_the_revival_height_and_only_a_higher_one_raises_the_stored_best()
    {
        play.BuildTower("1");

        PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 1500f, "StageCheck_1", 0);
        // The second save is lower on purpose: the revival height follows the latest save, down to
        // 900, while the best stays at 1500.
        PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 900f, "StageCheck_1", 0);

        Assert.Equal(900f, Play.ckptYPosition);
        Assert.Equal(1500f, Play.chapterHighestFinishedHeight["1"]);
        Assert.Equal(1500f, StorageModule.Load<Dictionary<string, float>>(StorageKey.ProgressPerChapter)["1"]);
        Assert.Contains("===> height 900", play.Game.Messages(LogLevel.Info));

        PlayWorld.Broadcast(NoticeID.LOAD_GAME);
        // A new play puts the revival height back to the start height, -75.
        Assert.Equal(-75f, Play.ckptYPosition);
    }

    [Fact]
    public void A_saved_checkpoint_piece_is_spent_for_the_rest_of_the_play_and_fresh_in_the_next()
    {
        var saved = CheckpointObject("StageCheck_2", "radishCkpt");
        var other = CheckpointObject("StageCheck_3", "radishCkpt");
        Assert.False(Play.HasSavedCheckpoint);

        PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 900f, "StageCheck_2", 0);
        Assert.Equal((true, false, true), (Play.IsCheckpointSaved(saved), Play.IsCheckpointSaved(other), Play.HasSavedCheckpoint));

        // Saved pieces are remembered by name for one play, so the same object counts as unsaved
        // again after this notice.
        PlayWorld.Broadcast(NoticeID.LOAD_GAME);
        Assert.Equal((false, false), (Play.IsCheckpointSaved(saved), Play.HasSavedCheckpoint));
    }

    /// <summary>
    /// The chapter height is 6023, so 3011.5 gives 0.5. 6000 would give 0.996 and is held at 0.99,
    /// as is 9000; a finished chapter gives 1 whatever its best height. NaN stands for no stored
    /// height and gives 0.
    /// </summary>
    [Theory]
    [InlineData(3011.5f, 0, true, 0.5f)]
    [InlineData(6000f, 0, true, 0.99f)]
    [InlineData(9000f, 0, false, 0.99f)]
    [InlineData(100f, 1, true, 1f)]
    [InlineData(3011.5f, 0, false, 0.5f)]
    [InlineData(float.NaN, 0, true, 0f)]
    public void Stored_progress_is_the_best_height_over_the_chapter_height_below_1_until_finished(float best, int finished, bool loaded, float expected)
    {
        if (!float.IsNaN(best))
        {
            Play.chapterHighestFinishedHeight["2"] = best;
        }

        Play.hasFinishedChapter["2"] = finished;
        if (loaded)
        {
            play.BuildTower("2");
        }

        Assert.Equal(expected, Play.GetSavedProgress("2"), 4);
    }

    [Fact]
    public void Stored_progress_reads_the_same_before_and_after_a_restart()
    {
        // Declared outside both worlds so that it outlives the first and carries the stored height
        // into the second.
        using var prefs = Prefs.InMemory();
        float before;
        using (var first = new PlayWorld(prefs: prefs))
        {
            first.BuildTower("3");
            PlayWorld.Broadcast(NoticeID.UPDATE_CHECKPOINT, 3011.5f, "StageCheck_1", 0);
            before = first.Play.GetSavedProgress("3");
        }

        using var second = new PlayWorld(prefs: prefs);

        Assert.Equal(0.5f, before, 4);
        Assert.Equal(before, second.Play.GetSavedProgress("3"));
        // No tower was built in the second world, so the equal result cannot have come from a
        // loaded chapter height.
        Assert.False(second.Play.chapterAllHeight.ContainsKey("3"));
    }

    [Fact]
    public void Live_progress_runs_from_the_start_height_to_the_chapter_height_unclamped()
    {
        // With neither tower nor hero the result is 0, not an error.
        Assert.Equal(0f, Play.GetRealTimeProgress());
        play.BuildTower("1");
        Play.LoadHero(new SceneObject("characters"));
        var hero = Play.currentHeroObj!;

        // Progress is (y + 75) / (6023 + 75), so 2974 gives 3049 / 6098 = 0.5 and 7000 goes past
        // 1. Select is lazy: the hero moves while the assertion reads the sequence.
        var shares = new[] { -75f, 2974f, 6023f, 7000f }.Select(y =>
        {
            hero.Transform.LocalPosition = new(0, y);
            return MathF.Round(Play.GetRealTimeProgress(), 4);
        });

        Assert.Equal([0f, 0.5f, 1f, MathF.Round(7075f / 6098f, 4)], shares);
    }
}
