/*
 * Loads a scene file with hosts that refer to each other and checks the bound fields, then runs
 * frames and checks the hooks. The constructor builds a private content folder, points the world
 * at it and loads the scene, so each test starts from a loaded scene; Dispose removes the folder.
 * LogicOn reaches a logic object by its scene path.
 */
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Physics;

namespace Skyhop.Game.Tests.framework;

/// <summary>A scene file whose hosts link each other, loaded and run headless.</summary>
public sealed class LinkedSceneTests : IDisposable
{
    private readonly GameWorld game = new();
    /// <summary>
    /// The random part keeps tests running at the same time out of each other's folder.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "skyhop-framework-" + Guid.NewGuid().ToString("N"));

    public LinkedSceneTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "framework", "Fixtures", "scenes", "linked.json"), Path.Combine(folder, "scenes", "linked.json"));
        game.World.UseContent(folder);
        Assert.True(game.World.Scenes.LoadNow("linked"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private T LogicOn<T>(string objectPath)
        where T : KivoBehaviourBase => (T)game.World.Find(objectPath)!.GetComponent<KivoBehaviourCreator>()!.Logic;

    [Fact]
    public void Hosts_bind_each_other_their_components_arrays_and_values_as_the_file_says()
    {
        var tower = LogicOn<TowerLogic>("Tower");
        var hero = LogicOn<HeroLogic>("Hero");
        var flagHost = game.World.Find("Tower")!.Transform.Children[0].SceneObject.GetComponent<KivoBehaviourCreator>()!;

        Assert.Same(hero, tower.hero);
        // The two hosts link each other, so binding must cope with the circle and still give one
        // logic object per host.
        Assert.Same(tower, hero.tower);
        Assert.Same(flagHost.Logic, tower.flag);
        // The flag's logic exists because the tower links it, yet its awake hook has not run.
        Assert.False(tower.flag!.awoken);
        Assert.Equal(1, hero.awakes);
        Assert.Same(game.World.Find("Floor")!.GetComponent<BoxCollider2D>(), tower.floorBox);
        // Links that give no object still take a place, so the array keeps four entries.
        Assert.Equal([game.World.Find("Floor"), game.World.Find("Zone"), null, null], tower.pieces!);
        Assert.Equal((6, 0.5f, true, "第一章", ProbeMood.Angry), (tower.stageCount, tower.gap, tower.hard, tower.title, tower.mood));
        Assert.Equal(
            ["GetFinalObject 系统控件转换类型不对应:KivoBehaviourCreator->SceneObject", "TowerLogic:missingField未找到代码字段"],
            game.Errors);
    }

    [Fact]
    public void Receivers_deliver_frames_after_frames_and_a_real_landing_to_the_logic()
    {
        var hero = LogicOn<HeroLogic>("Hero");
        var zone = LogicOn<ZoneLogic>("Zone");

        // The run ends as soon as the contact is noted, or fails after 180 frames.
        var landed = game.Host.RunUntil(() => hero.journal.Contains("contact Floor"), maxFrames: 180);

        Assert.True(landed);
        var frames = game.World.Time.FrameCount;
        // One frame entry and one late entry are due for each frame counted by the world.
        Assert.Equal(frames, hero.journal.Count(e => e == "frame"));
        Assert.Equal(frames, hero.journal.Count(e => e == "late"));
        Assert.Equal(["frame", "late", "frame", "late"], hero.journal.Take(4));
        Assert.Single(hero.journal, e => e.StartsWith("contact", StringComparison.Ordinal));
        Assert.Equal(["enter Hero", "exit Hero"], zone.visits);
        Assert.Equal(
            ["ContactReceiver", "FrameReceiver", "LateFrameReceiver"],
            game.World.Find("Hero")!.GetComponents<BaseReceiver>().Select(r => r.GetType().Name));
    }
}
