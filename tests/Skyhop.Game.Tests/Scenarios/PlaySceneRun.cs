using System.Numerics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.framework;
using Skyhop.Game.Tests.gameplay;
using Skyhop.Game.Tests.ShippedContent;
using Skyhop.Services;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>
/// The shipped play scene of chapter 1 running headless as the game runs it: the game's own content
/// folder, the module root made on first use, prefs in memory, both analytics services recorded, a
/// mediation SDK that never has an advert (or the one given), and keys pressed through the engine's input as a player
/// presses them. The scene has started (and the hero stands on the ground) when the constructor returns.
/// An overlay folder of content files takes the place of the shipped files of the same names.
/// </summary>
public sealed class PlaySceneRun : IDisposable
{
    private readonly ShippedGame shipped;

    public PlaySceneRun(string? overlay = null, Func<World, IAdMediation>? adMediation = null)
    {
        shipped = new ShippedGame("zh-Hans", overlay: overlay, adMediation: adMediation);

        // As the logo scene does when it is left, before any hero asks for an advert.
        World.Registry.Get<IAdMediation>().Initialize();
        shipped.Start("playscene1");
        Assert.True(Host.RunUntil(() => Hero is { } h && h.CurrentAnimatorState == "run" && MathF.Abs(Body.Velocity.Y) < 1, 120), "the hero never settled on the ground");
    }

    public GameWorld Game => shipped.Game;

    public HeadlessHost Host => Game.Host;

    public World World => Game.World;

    public Prefs Prefs => shipped.Prefs;

    public RecordingAnalytics Analytics => shipped.Analytics;

    public ScriptedMediation Mediation => shipped.Mediation;

    public PlayControlModule Play => PlayControlModule.Instance;

    public BagModule Bag => BagModule.Instance;

    public SceneObject? HeroObject => Play.currentHeroObj;

    public CharacterMoving? Hero => HeroObject?.GetComponent<KivoBehaviourCreator>()?.Logic as CharacterMoving;

    public Rigidbody2D Body => HeroObject!.GetComponent<Rigidbody2D>()!;

    public Vector2 HeroAt => HeroObject!.Transform.LocalPosition;

    public SceneObject Stages => World.Find("StagesParent")!;

    /// <summary>Analytics calls of the events and properties a play reports, in order (the starts, pauses and resumes of timed events and the advert reports left out).</summary>
    public IEnumerable<string> PlayReports => Analytics.Calls.Where(c => c != "first ad" && !(c.StartsWith("first timer_", StringComparison.Ordinal) && !c.StartsWith("first timer_end", StringComparison.Ordinal)));

    public void Frames(int count) => Host.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames) => Host.RunUntil(condition, maxFrames);

    /// <summary>Presses <paramref name="key"/> in the next frame.</summary>
    public void Press(Key key = Key.Space) => Host.At(World.Time.FrameCount + 1, InputEvent.Down(key));

    /// <summary>Lets go of <paramref name="key"/> in the next frame.</summary>
    public void Release(Key key = Key.Space) => Host.At(World.Time.FrameCount + 1, InputEvent.Up(key));

    /// <summary>A press and release of <paramref name="key"/>, run through.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Frames(1);
        Release(key);
        Frames(2);
    }

    /// <summary>A mouse click on the middle of the object named <paramref name="name"/>, run through.</summary>
    public void Click(string name)
    {
        var at = Named(name).GetComponent<RectTransform>()!.ScreenRect.Center;
        Host.At(World.Time.FrameCount + 1, InputEvent.PointerDown(at)).At(World.Time.FrameCount + 2, InputEvent.PointerUp(at));
        Frames(3);
    }

    public void LoseFocus()
    {
        Host.At(World.Time.FrameCount + 1, InputEvent.FocusLost());
        Frames(2);
    }

    /// <summary>The object named <paramref name="name"/> under <paramref name="under"/> (the whole world when null), shown or not.</summary>
    public SceneObject Named(string name, SceneObject? under = null) =>
        (under is null ? World.AllObjects() : Tree(under)).FirstOrDefault(o => o.Name == name)
        ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");

    /// <summary>The objects tagged <paramref name="tag"/> in the tower, lowest first.</summary>
    public List<SceneObject> Tagged(string tag) =>
        [.. Tree(Stages).Where(o => o.Tag == tag).OrderBy(o => InStages(o).Y)];

    /// <summary>Where an object sits in the stages parent's frame, the frame the hero's heights are compared in.</summary>
    public Vector2 InStages(SceneObject obj)
    {
        var at = Vector2.Zero;
        for (var t = obj.Transform; t is not null && t != Stages.Transform; t = t.Parent)
        {
            at += t.LocalPosition;
        }

        return at;
    }

    /// <summary>The text of the label named <paramref name="objectName"/> (effects kept for reuse may share its name).</summary>
    public string Text(string objectName) =>
        (World.AllObjects().Select(o => o.Name == objectName ? o.GetComponent<Text>() : null).FirstOrDefault(t => t is not null)
        ?? throw new Xunit.Sdk.XunitException($"no label named '{objectName}'")).text;

    /// <summary>Puts the hero at <paramref name="at"/> at rest (the stages parent and the character parent share one origin).</summary>
    public void PlaceHero(Vector2 at, float vy = 0, bool right = true)
    {
        HeroObject!.Transform.LocalPosition = at;
        Body.Velocity = new Vector2(right ? Hero!.initialHorizontalSpeed : -Hero!.initialHorizontalSpeed, vy);
    }

    /// <summary>The radish checkpoint object the checkpoint piece numbered <paramref name="number"/> shows.</summary>
    public SceneObject ShownCheckpoint(int number) =>
        Tree(Named("StageCheck_" + number, Stages)).Single(o => o.Tag == "radishCkpt" && o.Transform.Parent!.Parent!.Parent!.SceneObject.ActiveSelf);

    /// <summary>Whether the children of <paramref name="parent"/> named (space separated) are shown, as "name+" or "name-".</summary>
    public static string Shown(SceneObject parent, string names) =>
        string.Join(" ", names.Split(' ').Select(n => n + (parent.Transform.Children.Single(c => c.SceneObject.Name == n).SceneObject.ActiveSelf ? "+" : "-")));

    public void Dispose() => shipped.Dispose();

    private static IEnumerable<SceneObject> Tree(SceneObject root) => ChapterContent.Tree(root);
}
