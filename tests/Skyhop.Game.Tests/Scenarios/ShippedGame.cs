using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.framework;
using Skyhop.Game.Tests.gameplay;
using Skyhop.Game.Tests.ShippedContent;
using Skyhop.Services;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>
/// The game as shipped, headless: the real content folder (scenes, tables, the datasheet and its
/// package), a writable data folder of its own, prefs in memory (or handed in, to start the game a
/// second time on the same save), both analytics services recorded, the SDK stand-in scripted,
/// and keys pressed through the engine's input as a player presses them.
/// </summary>
public sealed class ShippedGame : IDisposable
{
    private readonly TempFolder data = new("skyhop-flow-");

    /// <param name="overlay">A folder of content files that take the place of the shipped files of the same names.</param>
    /// <param name="adMediation">The mediation SDK to play with, made for the world, in place of the scripted one.</param>
    public ShippedGame(string language = "en", Prefs? prefs = null, string? overlay = null, Func<World, IAdMediation>? adMediation = null)
    {
        var shipped = new FolderContentFiles(ChapterContent.ContentPath);
        var device = new DeviceInfo(environment: _ => null, interfaces: () => []);
        device.OverrideLanguage(language);
        Game = new GameWorld(world => world.Current().Prefs(prefs)
            .Content(overlay is null ? shipped : new OverlayContentFiles(new FolderContentFiles(overlay), shipped))
            .Service(new DataFolders(data.Path, ChapterContent.ContentPath))
            .Service(new WebClient(ChapterContent.ContentPath))
            .Service(new BuildSettings(host: LoopbackServer.DeadHost(), sdkKey: SdkKey, adUnitId: AdUnitId))
            .Service(device)
            .Service<IFirstAnalytics>(Analytics)
            .Service<ISecondAnalytics>(Analytics)
            .Service<IHaptics>(new NoHaptics())
            .Service<IAttribution>(new Attribution(null))
            .Service<IAdMediation>(made => adMediation?.Invoke(made) ?? Mediation)
            .Service<IPlatformClasses>(new DesktopPlatformClasses())
            .System(made => new UIInputSystem(made))
            .System(made => new RenderSystem(made, new NullRenderBackend { Record = false })));
    }

    /// <summary>A key of the shipped length, so the start of the SDK can be checked without the shipped one.</summary>
    public static string SdkKey { get; } = new('k', 86);

    /// <summary>The interstitial ad unit of the build.</summary>
    public const string AdUnitId = "5e8d2c47a1f09b36";

    public GameWorld Game { get; }

    public World World => Game.World;

    public Prefs Prefs => Game.Test.Prefs;

    public RecordingAnalytics Analytics { get; } = new();

    public ScriptedMediation Mediation { get; } = new();

    public string Scene => World.Scenes.ActiveScene.Name;

    /// <summary>
    /// Errors other than the advert rotation's: no advert source answers to the names in its
    /// shipped lists, and it says so for every entry, as it must.
    /// </summary>
    public IEnumerable<string> UnexpectedErrors => Game.Errors.Where(e => !e.Contains(" 未解析AdName", StringComparison.Ordinal));

    public UIInputSystem Pointers => World.GetSystem<UIInputSystem>()!;

    /// <summary>Loads <paramref name="scene"/> and runs its first frames.</summary>
    public void Start(string scene)
    {
        Assert.True(World.Scenes.LoadNow(scene), $"the scene '{scene}' did not load");
        Frames(2);
    }

    public void Frames(int count) => Game.Host.RunFrames(count);

    /// <summary>Runs until <paramref name="scene"/> is the active scene (and has run a frame); false when it never came.</summary>
    public bool RunUntilScene(string scene, int maxFrames)
    {
        var came = Game.Host.RunUntil(() => Scene == scene, maxFrames);
        Frames(1);
        return came;
    }

    /// <summary>The active object named <paramref name="name"/>, found anywhere in the scene.</summary>
    public SceneObject Named(string name) =>
        World.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}'");

    /// <summary>The object named <paramref name="name"/> below <paramref name="parent"/>.</summary>
    public static SceneObject Below(SceneObject parent, string name) =>
        ChapterContent.Tree(parent).FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}' below '{parent.Name}'");

    public string TextOf(SceneObject obj) => obj.GetComponent<Text>()!.text;

    /// <summary>Presses the button on <paramref name="name"/> (below <paramref name="under"/> when given) as a keyboard player does: focus on it, then Enter.</summary>
    public void Press(string name, string? under = null)
    {
        var obj = under is null ? Named(name) : Below(Named(under), name);
        var button = obj.GetComponent<Button>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is no button");
        Pointers.SetFocus(button);
        Tap(Key.Enter);
    }

    public void Tap(Key key)
    {
        Game.Host.At(World.Time.FrameCount + 1, InputEvent.Down(key));
        Frames(1);
        Game.Host.At(World.Time.FrameCount + 1, InputEvent.Up(key));
        Frames(2);
    }

    public void Dispose()
    {
        Game.Dispose();
        data.Dispose();
    }
}
