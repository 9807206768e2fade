/*
 * Checks the shipped stage pieces and element templates against rules on loading, tags, heights,
 * colliders, checkpoints and sounds. Tests build a ChapterContent, which loads the tables and
 * makes its world current, then go from chapter rows through stage ids to stage rows and pieces,
 * and walk each piece with ChapterContent.Tree. Theories fed by Folders repeat this for each
 * language folder. Resources.Load works on the current world, so the ChapterContent has to be made
 * before any template is loaded.
 */
using System.Numerics;
using System.Reflection;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace Skyhop.Game.Tests.ShippedContent;

public sealed class ChapterContentTests
{
    /// <summary>
    /// The comparison is exact, case included. A tag newly used in a piece or element must be added
    /// here as well.
    /// </summary>
    private static readonly HashSet<string> GameTags =
    [
        "Untagged", "Player", "spike", "coin", "radish", "radishCkpt", "adsCkpt", "chapterEnd", "jumpBtn", "cameraFollower",
        "bg", "coinCountRealTime", "radishCountRealTime", "PlaySceneCamera", "PlaySceneUI",
    ];

    /// <summary>
    /// Templates that no stage row names, so the tests that look at everything add them by path.
    /// </summary>
    private static readonly string[] ElementTemplates = ["prefabs/elements/coin", "prefabs/elements/radish", "prefabs/elements/addScoreEffect",
        "prefabs/scene/StageBG01", "prefabs/scene/StageBG02", "prefabs/scene/StageBG03", "prefabs/scene/StageBG04", "prefabs/scene/StageBG05",
        "prefabs/scene/StageBG06"];

    public static TheoryData<string> Folders => [.. ChapterContent.PieceFolders];

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_piece_of_every_chapter_loads_without_errors(string folder)
    {
        var content = new ChapterContent();
        // Without rows the loop below would check nothing and still pass.
        Assert.NotEmpty(content.Chapters.GetRowList());
        foreach (var chapter in content.Chapters.GetRowList())
        {
            // StageIds covers base, game and end stages, so "a", "b:c" and "d" give a, b, c, d.
            // The checkpoint stage is not among them and is appended.
            foreach (var id in ChapterContent.StageIds(chapter).Append(chapter.CheckPointStage))
            {
                Assert.True(content.Piece(content.Row(id), folder) is not null, $"chapter {chapter.ChapterID}: piece '{id}' does not load from {folder}");
            }
        }

        // The log gathers the errors of all the loads above, so a piece that loads but complains,
        // say of a missing component, fails here.
        Assert.Empty(content.LogLines.Entries.Where(e => e.Level == LogLevel.Error && !ContentNotYetShipped(e.Message)).Select(e => e.Message));
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Checkpoint_objects_sit_four_levels_below_their_piece_and_revive_the_hero_standing_on_the_pad(string folder)
    {
        var content = new ChapterContent();
        foreach (var chapter in content.Chapters.GetRowList())
        {
            var piece = content.Piece(content.Row(chapter.CheckPointStage), folder)!;
            var checkpoints = ChapterContent.Tree(piece).Where(o => o.Tag is "radishCkpt" or "adsCkpt").ToList();
            Assert.NotEmpty(checkpoints);
            // Others may start inactive, but at least one radish checkpoint must be active along
            // with each object between it and the piece.
            Assert.Contains(checkpoints, c => c.Tag == "radishCkpt" && c.ActiveSelf && AncestorsUpTo(c, piece).All(a => a.ActiveSelf));
            foreach (var ckpt in checkpoints)
            {
                // Three objects lie between checkpoint and piece. A shorter chain gives null,
                // which fails the assertion instead of throwing.
                Assert.Same(piece.Transform, ckpt.Transform.Parent?.Parent?.Parent?.Parent);

                // The hero comes back 43 below the checkpoint object, at x 0, and must land on something solid.
                var revive = new Vector2(0, ChapterContent.InPiece(ckpt, piece).Y - 43);
                // A checkpoint at height 100 revives the hero at 57, so a solid collider that
                // spans x 0 must have its top at 57 - 25 = 32, give or take 2. IsSolid rules out
                // triggers, pass-through colliders and tagged objects.
                Assert.Contains(ChapterContent.Tree(piece).SelectMany(o => o.GetComponents<Collider2D>()).Where(IsSolid), c =>
                {
                    var (min, max) = ChapterContent.Bounds(c, piece);
                    return min.X <= revive.X && max.X >= revive.X && MathF.Abs(max.Y - (revive.Y - 25)) <= 2;
                });
            }

            // Only the game pieces' spaces between checkpoints hold pickups and hazards; checkpoints live in the checkpoint piece.
            foreach (var id in ChapterContent.StageIds(chapter))
            {
                Assert.DoesNotContain(ChapterContent.Tree(content.Piece(content.Row(id), folder)!), o => o.Tag is "radishCkpt" or "adsCkpt");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_tag_in_the_pieces_and_elements_is_one_the_game_knows(string folder)
    {
        var content = new ChapterContent();
        // Lazy, so the pieces load only when the assertion walks the query. One that does not load
        // is null and ends the test with an exception.
        var roots = content.Chapters.GetRowList()
            .SelectMany(ch => ChapterContent.StageIds(ch).Append(ch.CheckPointStage))
            .Select(id => content.Piece(content.Row(id), folder)!)
            .Concat(ElementTemplates.Select(path => Resources.Load<SceneObject>(path)!));

        var unknown = roots.SelectMany(ChapterContent.Tree).Where(o => !GameTags.Contains(o.Tag)).Select(o => $"{o.Name}: {o.Tag}");

        Assert.Empty(unknown);
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_chapter_fits_its_fixed_height_with_the_chapter_end_near_the_top(string folder)
    {
        var content = new ChapterContent();
        foreach (var chapter in content.Chapters.GetRowList())
        {
            var ids = ChapterContent.StageIds(chapter);
            var ckptHeight = ChapterContent.Height(content.Row(chapter.CheckPointStage));
            var y = 160f;
            var ends = new List<float>();
            for (var i = 0; i < ids.Length; i++)
            {
                var piece = content.Piece(content.Row(ids[i]), folder)!;
                // Here y is still the bottom of this piece, so the sum is the marker's height in
                // the whole tower; it must be taken before y moves on.
                ends.AddRange(ChapterContent.Tree(piece).Where(o => o.Tag == "chapterEnd").Select(o => y + ChapterContent.InPiece(o, piece).Y));
                // A checkpoint piece follows each stage but the last two, so none lies between the
                // last game stage and the end stage. Five stages of 500 with checkpoints of 200
                // reach 160 + 2500 + 3 x 200 = 3260.
                y += ChapterContent.Height(content.Row(ids[i])) + (i < ids.Length - 2 ? ckptHeight : 0);
            }

            Assert.True(y <= 6023, $"chapter {chapter.ChapterID} is {y} tall with its start at 160");
            // Exactly one chapter end may exist in the tower; none or two fail.
            var end = Assert.Single(ends);
            Assert.InRange(end, 5800, 6023);
        }
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Colliders_stay_within_their_piece_so_stacked_pieces_do_not_overlap(string folder)
    {
        var content = new ChapterContent();
        foreach (var chapter in content.Chapters.GetRowList())
        {
            // The first id, the base stage at the foot of the tower, is left out of this check.
            foreach (var id in ChapterContent.StageIds(chapter).Skip(1).Append(chapter.CheckPointStage))
            {
                var row = content.Row(id);
                var piece = content.Piece(row, folder)!;
                foreach (var collider in ChapterContent.Tree(piece).SelectMany(o => o.GetComponents<Collider2D>()))
                {
                    var (min, max) = ChapterContent.Bounds(collider, piece);
                    // A piece's frame starts at its bottom edge, so heights run from 0 to the
                    // row's Height, with half a unit of slack for rounding.
                    Assert.True(min.Y >= -0.5f && max.Y <= ChapterContent.Height(row) + 0.5f, $"{id}: {collider.SceneObject.Name} spans {min.Y}..{max.Y}");
                    // Across, the frame is centred: 720 wide, from -360 to 360, with the same
                    // slack.
                    Assert.True(min.X >= -360.5f && max.X <= 360.5f, $"{id}: {collider.SceneObject.Name} spans x {min.X}..{max.X}");
                }
            }
        }
    }

    [SoundTableFact]
    public void Every_sound_an_animation_of_a_piece_asks_for_has_a_row()
    {
        var content = new ChapterContent();
        var sounds = new KivoGame.SoundConfTable();
        sounds.Load();
        // Both language folders are gathered in one run, since a sound missing from either is the
        // same fault in the table.
        var roots = content.Chapters.GetRowList()
            .SelectMany(ch => ChapterContent.StageIds(ch).Append(ch.CheckPointStage))
            .SelectMany(id => ChapterContent.PieceFolders.Select(f => content.Piece(content.Row(id), f)!))
            .Concat(ElementTemplates.Select(path => Resources.Load<SceneObject>(path)!));

        // Goes from animators through states and clips to event functions, then to sound keys. A
        // function that SoundOfEvent does not list gives null, which OfType drops, so it is not
        // checked.
        var keys = roots.SelectMany(ChapterContent.Tree)
            .SelectMany(o => o.GetComponents<Animator>())
            .SelectMany(a => a.controller?.States ?? [])
            .SelectMany(s => s.Clip.Events)
            .Select(e => SoundOfEvent.GetValueOrDefault(e.Function))
            .OfType<string>()
            .Distinct();

        Assert.DoesNotContain(keys, k => sounds.Find_Key(k) is null);
    }

    [Theory]
    [InlineData("prefabs/elements/coin", "coin")]
    [InlineData("prefabs/elements/radish", "radish")]
    public void Pickups_are_kinematic_and_keep_their_effect_waiting_in_the_first_child(string path, string tag)
    {
        // Must come before the load, since it makes the world that Resources.Load reads from
        // current.
        var content = new ChapterContent();
        var pickup = Resources.Load<SceneObject>(path)!;

        Assert.Equal(tag, pickup.Tag);
        Assert.Equal(RigidbodyType2D.Kinematic, pickup.GetComponent<Rigidbody2D>()?.bodyType);
        Assert.NotNull(pickup.GetComponent<Collider2D>());
        // The effect is taken by position, not by name, so another child put in front of it breaks
        // this.
        var effect = pickup.Transform.GetChild(0).SceneObject.GetComponent<Animator>()?.controller;
        Assert.NotNull(effect?.Find("idle"));
        // The controller must have an idle state and yet not start in it.
        Assert.NotEqual("idle", effect!.DefaultState?.Name);
        Assert.Empty(content.LogLines.Entries.Where(e => e.Level == LogLevel.Error && !ContentNotYetShipped(e.Message)).Select(e => e.Message));
    }

    /// <summary>
    /// From the function an animation event calls to the key of its row in the sound table. A new
    /// sound event needs an entry here, or the sound test passes over it.
    /// </summary>
    private static readonly Dictionary<string, string> SoundOfEvent = new()
    {
        ["PlaySpikeSound"] = "SpikeAudio",
        ["PlayRollingSound"] = "RollingAudio",
        ["PlayLaserSound"] = "LaserAudio",
        ["PlayLaserWarnSound"] = "WarnLaserAudio",
        ["PlayFireSound"] = "FireAudio",
        ["PlayCannonSound"] = "CannonAudio",
        ["PlayCannonBallSound"] = "CannonBallAudio",
        ["PlaySoundEffect"] = "CkptFlag",
    };

    /// <summary>
    /// Nearest parent first, with neither the object nor the piece itself; a direct child of the
    /// piece yields nothing.
    /// </summary>
    private static IEnumerable<SceneObject> AncestorsUpTo(SceneObject obj, SceneObject piece)
    {
        for (var t = obj.Transform.Parent; t is not null && t != piece.Transform; t = t.Parent)
        {
            yield return t.SceneObject;
        }
    }

    // Pickups, hazards and checkpoints are pass-through: they report the touch but hold nothing up.
    private static bool IsSolid(Collider2D collider) =>
        !collider.isTrigger && typeof(Collider2D).GetField("passThrough", BindingFlags.Public | BindingFlags.Instance)?.GetValue(collider) is not true
        && collider.SceneObject.Tag is "Untagged";

    // The pieces are built before the art and the level components land beside them: until the art folder
    // and the element components exist, their absence is not the pieces' fault. Once they exist, it is.
    private static bool ContentNotYetShipped(string message) =>
        (!Directory.Exists(Path.Combine(ChapterContent.ContentPath, "art")) && message.Contains("'art/", StringComparison.Ordinal) && message.Contains("cannot be loaded", StringComparison.Ordinal))
        || (!ElementComponentsPresent && message.Contains("unknown component type", StringComparison.Ordinal) && ElementComponents.Any(c => message.Contains($"'{c}'", StringComparison.Ordinal)));

    /// <summary>
    /// Only an unknown-type error that quotes one of these names is let pass, and only while
    /// ElementComponentsPresent is false.
    /// </summary>
    private static readonly string[] ElementComponents = ["FlyPoint", "CoinEffector", "RadishEffector", "AddScoreEffector", "CheckpointEffect", "CheckpointFlagEffect"];

    /// <summary>
    /// FlyPoint answers for the whole list: once the game's assembly has a type of that name, an
    /// unknown type among any of them counts as an error.
    /// </summary>
    private static bool ElementComponentsPresent => typeof(KivoGame.ChapterConfTable).Assembly.GetTypes().Any(t => t.Name == "FlyPoint");
}
