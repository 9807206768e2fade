/*
 * Checks what PlayControlModule makes of the small tables in PlayWorld: the order and heights of
 * the tower's pieces, their language, their visibility around the hero, and the hero's start.
 * Tower tests call PlayWorld.BuildTower, which sets the current chapter and loads it under a new
 * parent, and then look at that parent's children or at the module's own lists. Background pieces
 * and the hero need no tower and go to the module directly.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.gameplay;

public sealed class TowerAssemblyTests : IDisposable
{
    private PlayWorld play = new();

    public void Dispose() => play.Dispose();

    private static string Describe(SceneObject obj) => $"{obj.Name}@{obj.Transform.LocalPosition.Y}";

    /// <summary>
    /// A piece stands where the one before it ends: 160 + 500 puts the checkpoint at 660, + 300
    /// puts g1 at 960, + 1000 puts the end at 1960. The expected heights cover the stages without
    /// the checkpoints.
    /// </summary>
    [Theory]
    [InlineData("1", new[] { "base@160", "StageCheck_1@660", "g1@960", "end@1960" }, new[] { 500f, 1000f, 1200f })]
    [InlineData("2", new[] { "base@160", "StageCheck_1@660", "g1@960", "StageCheck_2@1960", "g2@2260", "end@3060" }, new[] { 500f, 1000f, 800f, 1200f })]
    public void The_tower_stacks_its_pieces_from_160_with_a_checkpoint_above_every_piece_but_the_last_two(string chapter, string[] tower, float[] heights)
    {
        var parent = play.BuildTower(chapter);

        Assert.Equal(tower, parent.Transform.Children.Select(c => Describe(c.SceneObject)));
        Assert.Equal(tower.Where(t => !t.StartsWith("StageCheck_", StringComparison.Ordinal)), play.Play.currentStages.Select(Describe));
        Assert.Equal(tower.Where(t => t.StartsWith("StageCheck_", StringComparison.Ordinal)), play.Play.currentChk.Select(Describe));
        Assert.Equal(heights, play.Play.currentStageHeights);
        Assert.Empty(play.Game.Errors);
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseSimplified, "sign_zh")]
    [InlineData(SystemLanguage.ChineseTraditional, "sign_en")]
    [InlineData(SystemLanguage.English, "sign_en")]
    public void Only_a_simplified_chinese_system_keeps_the_chinese_pieces(SystemLanguage language, string sign)
    {
        // The world from the field initializer is ended here, and the field takes the new one so
        // that Dispose ends that in turn.
        play.Dispose();
        play = new PlayWorld(language);

        var parent = play.BuildTower("1");

        Assert.All(parent.Transform.Children, piece => Assert.Equal(sign, piece.GetChild(0).SceneObject.Name));
        var expectedPath = sign == "sign_zh" ? "total prefabPath: stages/ch1/g1" : "total prefabPath: stages_en/ch1/g1";
        Assert.Contains(expectedPath, play.Game.Messages(LogLevel.Info));
    }

    [Fact]
    public void Loading_a_chapter_reports_its_start_and_fixes_its_height_once()
    {
        play.Play.currentHeroID = "3";
        play.BuildTower("2");
        // A second calculation would overwrite this planted 1; it has to survive, and the line
        // with 6023 is logged by the first load alone.
        play.Play.chapterAllHeight["2"] = 1;
        play.BuildTower("2");

        Assert.Equal(
            Enumerable.Repeat<string[]>(["first track challenge_start level=\"11\", role=\"青蛙\"", "second log challenge_start level=\"11\", role=\"青蛙\""], 2).SelectMany(x => x),
            play.Analytics.Calls);
        Assert.Equal(1, play.Play.chapterAllHeight["2"]);
        Assert.Single(play.Game.Messages(LogLevel.Info), m => m == "chapter 2 with height 6023");
        Assert.Equal(0, play.Play.numOfSaveStage);
    }

    [Fact]
    public void Pieces_that_cannot_be_had_leave_empty_places_so_the_tower_keeps_its_shape()
    {
        // Piece 103 has no template but keeps its height of 700, so the next checkpoint stands at
        // 960 + 700 = 1660 and the empty place is named by its ID. The height of piece 104 is no
        // number and counts as 0, which puts g2 and the end both at 1960.
        var parent = play.BuildTower("5");

        Assert.Equal(
            ["base@160", "StageCheck_1@660", "103@960", "StageCheck_2@1660", "g2@1960", "end@1960"],
            parent.Transform.Children.Select(c => Describe(c.SceneObject)));
        Assert.Equal([500f, 700f, 0f, 1200f], play.Play.currentStageHeights);
        Assert.Equal(2, play.Game.Errors.Count());

        // A chapter without a row gives an empty parent and a logged error, not an exception.
        var none = play.BuildTower("9");
        Assert.Empty(none.Transform.Children);
        Assert.Contains(play.Game.Errors, e => e.Contains("chapter '9' has no row", StringComparison.Ordinal));
    }

    /// <summary>
    /// The stages stand at 160, 960 and 1960, the checkpoint at 660. From -75 the end, 2035 above,
    /// is off while g1, 1035 above, is on; from 5000 the checkpoint, 4340 below, is off while g1,
    /// 4040 below, is still on.
    /// </summary>
    [Theory]
    [InlineData(-1000f, new[] { true, false, false }, false)]
    [InlineData(-75f, new[] { true, true, false }, true)]
    [InlineData(1000f, new[] { true, true, true }, true)]
    [InlineData(5000f, new[] { false, true, true }, false)]
    public void Only_the_pieces_around_the_hero_stay_active(float heroY, bool[] stages, bool checkpoint)
    {
        play.BuildTower("1");

        play.Play.setStagesVisible(heroY);

        Assert.Equal(stages, play.Play.currentStages.Select(s => s.ActiveSelf));
        Assert.Equal(checkpoint, play.Play.currentChk[0].ActiveSelf);
    }

    [Fact]
    public void Background_pieces_are_active_from_under_3600_below_to_under_1600_above_the_hero()
    {
        const float heroY = 2000f;
        // Both limits are exclusive: exactly 3600 below or 1600 above is already off, and one unit
        // nearer is on.
        var bgs = new[] { heroY - 3600, heroY - 3599, heroY + 1599, heroY + 1600 }.Select(y =>
        {
            var bg = new SceneObject("bg");
            bg.Transform.LocalPosition = new(0, y);
            return bg;
        }).ToList();
        play.Play.setBgsObjets(bgs);

        play.Play.setStagesVisible(heroY);

        Assert.Equal([false, true, true, false], bgs.Select(b => b.ActiveSelf));
    }

    [Fact]
    public void The_hero_is_placed_at_its_start_height_and_named()
    {
        var characters = new SceneObject("characters");

        play.Play.LoadHero(characters);

        var hero = Assert.Single(characters.Transform.Children).SceneObject;
        Assert.Same(hero, play.Play.currentHeroObj);
        Assert.Equal(("loadedhero", "Player", new System.Numerics.Vector2(0, -75)), (hero.Name, hero.Tag, hero.Transform.LocalPosition));
    }
}
