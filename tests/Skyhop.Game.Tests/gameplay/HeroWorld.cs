using System.Numerics;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.framework;
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>
/// A headless play for the hero: the shipped hero templates and animations copied into a
/// throw-away content folder with a small heroes table, a floor at height -100, walls at the
/// sides of the 720-unit tower, a jump button driven by the jump key, the follow target, the
/// background, and the character parent with its jump effect and light. Spikes and pickups
/// are placed by the tests. The hero appears on the first frame.
/// </summary>
public sealed class HeroWorld : IDisposable
{
    public const string Heroes = """
        HeroID,HeroName,PrefabPath,HorizontalVel,JumpForce,Mass,GravityScale,Cost
        1,blue,prefabs/heros/hero1,230,720,1,1.7,0
        """;

    private static readonly string ShippedContent = DataFolders.FindContentPath(AppContext.BaseDirectory);

    public HeroWorld()
    {
        Game = new GameWorld(world => world.Current().Prefs().Service<IFirstAnalytics>(Analytics).Service<ISecondAnalytics>(Analytics)
            .Service<IHaptics>(Haptics).ContentFolder("skyhop-hero-").System(made => new UIInputSystem(made)));
        foreach (var folder in (string[])["prefabs/heros", "anim/heros", "anim/effects"])
        {
            CopyFolder(Path.Combine(ShippedContent, folder), Path.Combine(Root, folder));
        }

        Write("datasheet/heros_conf.csv", Heroes);
        Write("datasheet/chapters_conf.csv", "ChapterID,ChapterName,BaseStage,CheckPointStage,GameStages,EndStage\n");
        Write("datasheet/stages_conf.csv", "StageID,PrefabName,PrefabPath,Type,Height\n");
        Write("datasheet/sound_conf.csv", "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n");
        Write("prefabs/elements/addScoreEffect.json", """{ "kind": "template", "root": { "name": "addScoreEffect" } }""");

        Solid("floor", new Vector2(0, -120), new Vector2(720, 40));
        Solid("wallLeft", new Vector2(-340, 3000), new Vector2(40, 7000));
        Solid("wallRight", new Vector2(340, 3000), new Vector2(40, 7000));

        JumpButton = new SceneObject("jump") { Tag = "jumpBtn" };
        JumpButton.AddComponent<RectTransform>();
        JumpButton.AddComponent<Image>();
        JumpButton.AddComponent<Button>();
        JumpButton.AddComponent<KeyToPointer>();
        Follower = new SceneObject("follower") { Tag = "cameraFollower" };
        Follower.AddComponent<RectTransform>();
        Background = new SceneObject("bg") { Tag = "bg" };
        Background.Transform.LocalPosition = new Vector2(0, 40);

        JumpEffect = new SceneObject("JumpController");
        JumpEffect.AddComponent<Image>().Enabled = false;
        JumpEffect.AddComponent<Skyhop.Engine.Animation.Animator>().controller = Resources.Load<Skyhop.Engine.Animation.AnimatorController>("anim/effects/jump");
        Light = new SceneObject("light");

        var parentHost = Game.InactiveHost(nameof(CharacterParent), "characters");
        parentHost.objectnames = ["JumpController", "light"];
        parentHost.objects = [JumpEffect, Light];
        CharacterParentObject = parentHost.SceneObject;
        CharacterParentObject.SetActive(true);
    }

    public string Root => Game.Test.Root;

    public GameWorld Game { get; }

    public World World => Game.World;

    public Prefs Prefs => Game.Test.Prefs;

    public RecordingAnalytics Analytics { get; } = new();

    public HapticsProbe Haptics { get; } = new();

    public SceneObject JumpButton { get; }

    public SceneObject Follower { get; }

    public SceneObject Background { get; }

    public SceneObject JumpEffect { get; }

    public SceneObject Light { get; }

    public SceneObject CharacterParentObject { get; }

    public PlayControlModule Play => PlayControlModule.Instance;

    public SceneObject HeroObject => Play.currentHeroObj!;

    public CharacterMoving Hero => (CharacterMoving)HeroObject.GetComponent<KivoBehaviourCreator>()!.Logic;

    public Rigidbody2D Body => HeroObject.GetComponent<Rigidbody2D>()!;

    public Vector2 HeroAt => HeroObject.Transform.LocalPosition;

    /// <summary>A static box; with a tag it is a pass-through hazard or pickup the hero can touch.</summary>
    public SceneObject Solid(string name, Vector2 centre, Vector2 size, string? tag = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.LocalPosition = centre;
        var box = obj.AddComponent<BoxCollider2D>();
        box.size = size;
        if (tag is not null)
        {
            obj.Tag = tag;
            box.passThrough = true;
        }

        return obj;
    }

    /// <summary>A coin as the level builds it: a kinematic pass-through body with a flight component.</summary>
    public FlyPoint Coin(Vector2 at)
    {
        var parent = new SceneObject("coins");
        var coin = new SceneObject("coin") { Tag = "coin" };
        coin.Transform.SetParent(parent.Transform, worldPositionStays: false);
        coin.Transform.LocalPosition = at;
        coin.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        var box = coin.AddComponent<BoxCollider2D>();
        box.size = new Vector2(40, 40);
        box.passThrough = true;
        return coin.AddComponent<FlyPoint>();
    }

    public void Frames(int count) => Game.Host.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Game.Host.RunUntil(condition, maxFrames);

    /// <summary>Holds the jump key from the next frame on.</summary>
    public void Press() => Game.Host.At(World.Time.FrameCount + 1, InputEvent.Down(Key.Space));

    public void Release() => Game.Host.At(World.Time.FrameCount + 1, InputEvent.Up(Key.Space));

    /// <summary>Runs until the hero stands on the floor, running.</summary>
    public void Settle()
    {
        Frames(2);
        Assert.True(RunUntil(() => Hero.CurrentAnimatorState == "run" && MathF.Abs(Body.Velocity.Y) < 1, 120), "the hero never settled on the floor");
    }

    public void Dispose() => Game.Dispose();

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private void Write(string file, string text) => Game.Test.Write(file, text);

    /// <summary>Counts impacts by strength.</summary>
    public sealed class HapticsProbe : IHaptics
    {
        public List<HapticImpact> Impacts { get; } = [];

        public bool IsSupported => true;

        public void Impact(HapticImpact strength) => Impacts.Add(strength);

        public void Notification(HapticNotification kind)
        {
        }

        public void Selection()
        {
        }
    }
}
