/*
 * Runs the tower's scenery and hazard behaviours in an ElementsWorld and checks their effect:
 * stacked backgrounds, stage pieces, camera colour, the slow far layer, light effects and hazard
 * sounds. Host starts a behaviour by class name through KivoBehaviourCreator, while Light and
 * Hazard add theirs directly. A test places its objects, steps frames and reads positions,
 * switches, sounds or logged errors. The constructor makes the world current first, because the
 * scene objects are created without naming one.
 */
using System.Numerics;
using KivoGame;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay.scenery;

public sealed class SceneryTests : IDisposable
{
    private readonly ElementsWorld world = new();

    public SceneryTests() => world.World.MakeCurrent();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    public void The_background_is_four_copies_of_the_chapters_piece_stacked_up_the_tower(string chapter)
    {
        // Both templates exist, so a loader that ignored the chapter would show up by name. The
        // root's own position of 5, 7 must not survive either: x is expected at 0 and y at the
        // stacking height.
        foreach (var c in new[] { "1", "2" })
        {
            world.Write($"prefabs/scene/StageBG0{c}.json", $$"""{ "kind": "template", "root": { "name": "bg{{c}}", "tag": "bg", "position": [5, 7] } }""");
        }

        world.Play.Play.currentChapter = chapter;
        var parent = Host(nameof(BGParent));
        world.Host.RunFrame();

        var pieces = world.Play.Play.bgsObjets;
        // The steps are 1660, 1660 and 1600, so the heights are written out rather than
        // multiplied.
        Assert.Equal([0f, 1660f, 3320f, 4920f], pieces.Select(p => p.Transform.LocalPosition.Y));
        Assert.All(pieces, p => Assert.Equal(("bg" + chapter, "bg", 0f, parent.Transform), (p.Name, p.Tag, p.Transform.LocalPosition.X, p.Transform.Parent!)));
        Assert.Equal(4, parent.Transform.ChildCount);
    }

    [Fact]
    public void The_stage_loader_builds_the_chosen_chapter_on_its_stages_parent_and_without_one_builds_nothing()
    {
        var stages = new SceneObject("stages");
        world.Play.Play.currentChapter = "2";
        Host(nameof(LoadGameStages));
        world.Host.RunFrame();
        // Counted before the second loader runs, as both report through the same currentStages.
        var withoutParent = world.Play.Play.currentStages.Count;

        Host(nameof(LoadGameStages), ("stagesParent", stages));
        world.Host.RunFrame();

        Assert.Equal(0, withoutParent);
        Assert.Contains(world.Play.Game.Errors, e => e.StartsWith("LoadGameStages:", StringComparison.Ordinal));
        Assert.Equal(["base", "g1", "g2", "end"], world.Play.Play.currentStages.Select(p => p.Name));
        Assert.All(world.Play.Play.currentStages, p => Assert.Same(stages.Transform, p.Transform.Parent));
    }

    [Fact]
    public void A_chapter_without_a_background_gets_an_empty_list_and_an_error()
    {
        world.Play.Play.currentChapter = "3";
        // The leftover piece proves that the list is emptied; without it, an empty result could
        // just mean that nothing ran.
        world.Play.Play.bgsObjets = [new SceneObject("old piece")];
        Host(nameof(BGParent));
        world.Host.RunFrame();

        Assert.Empty(world.Play.Play.bgsObjets);
        Assert.Contains(world.Play.Game.Errors, e => e.Contains("prefabs/scene/StageBG03", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("#3E382E", true)]
    [InlineData("#3E382E80", true)]
    [InlineData("brown", false)]
    [InlineData("", false)]
    public void The_chapters_background_piece_clears_the_camera_with_its_backdrop_colour(string colour, bool applied)
    {
        world.Write("prefabs/scene/StageBG02.json", $$"""
            { "kind": "template", "root": { "name": "bg2", "components": [ { "type": "KivoBehaviourCreator", "fields": {
              "Namespace": "KivoGame", "ClassName": "ChapterBackdrop",
              "valuenames": ["colour"], "typenames": ["String"], "valuestrs": ["{{colour}}"] } } ] } }
            """);
        // The camera has to exist before the piece loads. Its colour is noted first because a text
        // that does not parse must leave it unchanged.
        var camera = new SceneObject("camera").AddComponent<Skyhop.Engine.Rendering.Camera>();
        var before = camera.backgroundColor;
        world.Play.Play.currentChapter = "2";
        Host(nameof(BGParent));
        world.Host.RunFrame();

        Assert.Equal(applied ? Color.TryParseHex(colour, out var c) ? c : default : before, camera.backgroundColor);
        Assert.Equal(applied, !world.Play.Game.Errors.Any(e => e.StartsWith("ChapterBackdrop:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_far_layer_rises_a_hundredth_as_fast_as_the_player_and_stands_still_while_time_is_stopped()
    {
        var player = new SceneObject("player");
        player.Transform.LocalPosition = new Vector2(0, -75);
        var layer = Host(nameof(SlowBGMove), ("player", player));
        layer.Transform.LocalPosition = new Vector2(12, 300);
        // Movement is measured from this frame, with the player at -75 and the layer at 300: a
        // climb of 1000 to 925 lifts the layer by 10.
        world.Host.RunFrame();

        player.Transform.LocalPosition = new Vector2(0, 925);
        world.Host.RunFrames(10);
        var risen = layer.Transform.LocalPosition;

        world.World.Time.TimeScale = 0f;
        // These 2000 units are climbed while time stands still. The layer makes up the missing 20
        // once time runs again, from 310 to 330, so the climb is deferred and not lost.
        player.Transform.LocalPosition = new Vector2(0, 2925);
        world.Host.RunFrames(30);
        var stopped = layer.Transform.LocalPosition;

        world.World.Time.TimeScale = 1f;
        world.Host.RunFrames(10);

        Assert.Equal(new Vector2(12, 310), risen);
        Assert.Equal(risen, stopped);
        Assert.Equal(new Vector2(12, 330), layer.Transform.LocalPosition);
    }

    /// <summary>
    /// The limit is inclusive on both sides: 2200 and 1800 are exactly 200 from the light at 2000.
    /// With no hero at all the effect is switched off as well.
    /// </summary>
    [Theory]
    [InlineData("200 above", 2200f, true)]
    [InlineData("201 above", 2201f, false)]
    [InlineData("200 below", 1800f, true)]
    [InlineData("201 below", 1799f, false)]
    [InlineData("no hero", null, false)]
    public void A_light_effect_runs_only_within_200_of_the_hero_looked_at_every_tenth_frame(string situation, float? heroY, bool shown)
    {
        if (heroY is { } y)
        {
            world.PlaceHero(y);
        }

        var (light, child) = Light(at: 2000f);
        // Nine frames leave all four switches on even when the hero is out of range or absent; the
        // tenth decides.
        world.Host.RunFrames(9);
        var beforeCheck = State(light, child);
        world.Host.RunFrame();

        Assert.Equal((true, true, true, true), beforeCheck);
        Assert.True((shown, shown, shown, shown) == State(light, child), situation);
    }

    [Fact]
    public void A_light_effect_follows_the_hero_only_at_its_checks()
    {
        var hero = world.PlaceHero(2000f);
        var (light, child) = Light(at: 2000f);
        world.Host.RunFrames(10);

        // Moved just after a check, so the light stays on for nine more frames although the hero
        // is now 500 away.
        hero.Transform.LocalPosition = new Vector2(0, 2500);
        world.Host.RunFrames(9);
        var stillOn = State(light, child);
        world.Host.RunFrame();
        var off = State(light, child);
        hero.Transform.LocalPosition = new Vector2(0, 2100);
        world.Host.RunFrames(10);

        Assert.Equal((true, true, true, true), stillOn);
        Assert.Equal((false, false, false, false), off);
        Assert.Equal((true, true, true, true), State(light, child));
    }

    /// <summary>
    /// The sound comes from 1000 + 50 = 1050, so it is heard from 750 up to 1150, both included.
    /// Measured from the piece without the offset, 1150 would be out of reach.
    /// </summary>
    [Theory]
    [InlineData(749f, false)]
    [InlineData(750f, true)]
    [InlineData(1050f, true)]
    [InlineData(1150f, true)]
    [InlineData(1151f, false)]
    [InlineData(null, false)]
    public void A_hazard_on_a_piece_at_1000_sounding_50_up_is_heard_from_300_below_to_100_above(float? heroY, bool heard)
    {
        if (heroY is { } y)
        {
            world.PlaceHero(y);
        }

        var hazard = Hazard(pieceY: 1000f);
        world.Host.RunFrame();

        hazard.PlaySpikeSound(50f);

        Assert.Equal(heard ? ["SpikeAudio"] : [], world.Heard);
    }

    public static TheoryData<Action<EnemyAudio, float>, string, bool> HazardSounds => new()
    {
        { (h, y) => h.PlaySpikeSound(y), "SpikeAudio", false },
        { (h, y) => h.PlayRollingSound(y), "RollingAudio", false },
        { (h, y) => h.PlayLaserSound(y), "LaserAudio", false },
        { (h, y) => h.PlayLaserWarnSound(y), "WarnLaserAudio", false },
        { (h, y) => h.PlayFireSound(y), "FireAudio", false },
        { (h, y) => h.PlayCannonSound(y), "CannonAudio", true },
        { (h, y) => h.PlayCannonBallSound(y), "CannonBallAudio", true },
    };

    [Theory]
    [MemberData(nameof(HazardSounds))]
    public void Each_hazard_event_plays_its_sound_and_the_cannons_shake_only_when_heard(Action<EnemyAudio, float> play, string sound, bool shakes)
    {
        world.PlaceHero(1000f);
        var hazard = Hazard(pieceY: 1000f);
        world.Host.RunFrame();

        // An offset of 5000 puts the sound at 6000, far above the hero at 1000. The results are
        // copied because the same records are read again after the second, audible call.
        play(hazard, 5000f);
        var heardOutOfReach = world.Heard.ToList();
        var shakenOutOfReach = world.Haptics.Impacts.ToList();
        play(hazard, 0f);

        Assert.Empty(heardOutOfReach);
        Assert.Empty(shakenOutOfReach);
        Assert.Equal([sound], world.Heard);
        Assert.Equal(shakes ? [HapticImpact.Heavy] : [], world.Haptics.Impacts);
    }

    /// <summary>
    /// The brick's place adds up through its parents: 2000 + 300 + 200 = 2500. Heroes at 2300 and
    /// 2700 are therefore just in reach and 2701 is not.
    /// </summary>
    [Theory]
    [InlineData(2700f, true)]
    [InlineData(2300f, true)]
    [InlineData(2701f, false)]
    [InlineData(null, false)]
    public void A_fire_brick_is_heard_within_200_of_its_place_in_the_tower(float? heroY, bool heard)
    {
        if (heroY is { } y)
        {
            world.PlaceHero(y);
        }

        var piece = new SceneObject("piece");
        piece.Transform.LocalPosition = new Vector2(0, 2000);
        var group = Child(piece, "group", 300f);
        var brick = Child(group, "brick", 200f).AddComponent<BrickFireAudio>();
        world.Host.RunFrame();

        brick.PlayFireSound();

        Assert.Equal(heard ? ["FireAudio"] : [], world.Heard);
    }

    private static SceneObject Child(SceneObject parent, string name, float y)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = new Vector2(0, y);
        return obj;
    }

    /// <summary>A light two levels below a piece at 1500, at <paramref name="at"/> in the tower, with an image, animator, mask and a child, all on.</summary>
    private static (SceneObject Light, SceneObject Child) Light(float at)
    {
        var piece = new SceneObject("piece");
        piece.Transform.LocalPosition = new Vector2(0, 1500);
        var group = Child(piece, "group", 400f);
        // The parents already contribute 1500 + 400 = 1900, so only the remainder is local: 100
        // for a light at 2000.
        var light = Child(group, "light", at - 1900f);
        light.AddComponent<Image>();
        light.AddComponent<Animator>();
        light.AddComponent<Mask>();
        var glow = Child(light, "glow", 0f);
        // Added last, once the image, animator, mask and child that it switches are there.
        light.AddComponent<LightShaderShow>();
        return (light, glow);
    }

    /// <summary>
    /// ActiveSelf is the child's own switch, so it reads false only if the child itself was turned
    /// off, not because a parent was.
    /// </summary>
    private static (bool Image, bool Animator, bool Mask, bool Child) State(SceneObject light, SceneObject child) =>
        (light.GetComponent<Image>()!.Enabled, light.GetComponent<Animator>()!.Enabled, light.GetComponent<Mask>()!.Enabled, child.ActiveSelf);

    private static EnemyAudio Hazard(float pieceY)
    {
        var piece = new SceneObject("piece");
        piece.Transform.LocalPosition = new Vector2(0, pieceY);
        return piece.AddComponent<EnemyAudio>();
    }

    /// <summary>
    /// The object stays inactive until the class name and links are set, so the behaviour wakes
    /// with them. Names and linked objects go into two lists that share their order; with no links
    /// both are empty, which is how the stage loader is run without its parent.
    /// </summary>
    private static SceneObject Host(string className, params (string Name, object? Linked)[] links)
    {
        var obj = new SceneObject(className);
        obj.SetActive(false);
        var host = obj.AddComponent<KivoBehaviourCreator>();
        host.ClassName = className;
        host.objectnames = [.. links.Select(l => l.Name)];
        host.objects = [.. links.Select(l => l.Linked)];
        obj.SetActive(true);
        return obj;
    }
}
