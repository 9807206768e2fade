using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>
/// A headless game world for the play modules: a throw-away content folder with small tables, stage
/// pieces in both languages, a checkpoint piece, a hero and two empty scenes; a prefs store that can
/// outlive the world (to play a restart); device facts in the language asked; both analytics services
/// recorded. Nothing of the modules exists until a test asks for them.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    // Chapter 1: one game piece; chapter 2: two; chapter 4: a stage without a row; chapter 5: a piece without a template and a bad height.
    public const string Chapters = """
        ChapterID,ChapterName,BaseStage,CheckPointStage,GameStages,EndStage
        1,one,100,900,101,199
        2,two,100,900,101:102,199
        3,three,100,900,101,199
        4,four,100,900,555,199
        5,five,100,900,103:104,199
        """;

    public const string Stages = """
        StageID,PrefabName,PrefabPath,Type,Height
        100,base,stages/ch1/base,base,500
        101,g1,stages/ch1/g1,game,1000
        102,g2,stages/ch1/g2,game,800
        103,gone,stages/ch1/gone,game,700
        104,tall,stages/ch1/g2,game,tall
        199,end,stages/ch1/end,end,1200
        900,ckpt,stages/common/checkpoint,ckpt,300
        """;

    public const string Heroes = """
        HeroID,HeroName,PrefabPath,HorizontalVel,JumpForce,Mass,GravityScale,Cost
        1,blue,prefabs/heros/hero1,230,720,1,1.7,0
        """;

    public PlayWorld(SystemLanguage language = SystemLanguage.ChineseSimplified, Prefs? prefs = null)
    {
        var tag = language switch
        {
            SystemLanguage.ChineseSimplified => "zh-Hans",
            SystemLanguage.ChineseTraditional => "zh-Hant",
            _ => "en",
        };
        var device = new DeviceInfo(environment: _ => null, interfaces: () => []);
        device.OverrideLanguage(tag);
        Game = new GameWorld(world => world.Current().Prefs(prefs).Service(device)
            .Service<IFirstAnalytics>(Analytics).Service<ISecondAnalytics>(Analytics).ContentFolder("skyhop-play-"));

        Write("datasheet/chapters_conf.csv", Chapters);
        Write("datasheet/stages_conf.csv", Stages);
        Write("datasheet/heros_conf.csv", Heroes);
        Write("datasheet/sound_conf.csv", "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n");
        foreach (var (folder, sign) in new[] { ("stages", "zh"), ("stages_en", "en") })
        {
            foreach (var piece in (string[])["base", "g1", "g2", "end"])
            {
                Write($"{folder}/ch1/{piece}.json", Template(piece, sign));
            }

            Write($"{folder}/common/checkpoint.json", Template("checkpoint", sign));
        }

        Write("prefabs/heros/hero1.json", """{ "kind": "template", "root": { "name": "hero1", "tag": "Player", "position": [40, 40] } }""");
        Write("scenes/playscene1.json", """{ "kind": "scene", "objects": [] }""");
        Write("scenes/entry.json", """{ "kind": "scene", "objects": [] }""");
    }

    public string Root => Game.Test.Root;

    public GameWorld Game { get; }

    public World World => Game.World;

    public Prefs Prefs => Game.Test.Prefs;

    public RecordingAnalytics Analytics { get; } = new();

    public PlayControlModule Play => PlayControlModule.Instance;

    public BagModule Bag => BagModule.Instance;

    public IEnumerable<string> Warnings => Game.Messages(LogLevel.Warning).Where(m => !m.StartsWith("try BindingLinks ", StringComparison.Ordinal));

    /// <summary>The stages parent of a play scene, with the chosen chapter's tower built on it.</summary>
    public SceneObject BuildTower(string chapter)
    {
        Play.currentChapter = chapter;
        var parent = new SceneObject("stages");
        Play.LoadChapter(parent);
        return parent;
    }

    public static void Broadcast(NoticeID id, params object?[]? args) => NoticeUI.Broadcast(id, args);

    public void Dispose() => Game.Dispose();

    // Each piece says which language's folder it came from in the name of its one child.
    private static string Template(string name, string sign) =>
        $$"""{ "kind": "template", "root": { "name": "{{name}}", "children": [ { "name": "sign_{{sign}}" } ] } }""";

    /// <summary>Writes a file into the world's content folder.</summary>
    public void Write(string file, string text) => Game.Test.Write(file, text);

    /// <summary>Writes a file into the world's content folder.</summary>
    public void Write(string file, byte[] bytes) => Game.Test.Write(file, bytes);
}
