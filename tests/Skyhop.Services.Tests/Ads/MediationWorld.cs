using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Services.Tests.Ads;

/// <summary>
/// A headless world with pointer routing and a 540x960 target (one canvas unit of the card is
/// one pixel), the house mediation started in it (unpaced unless a pacing is given, counted on
/// <see cref="Clock"/>), and every event it raises written down as "frame: event unit detail".
/// </summary>
public sealed class MediationWorld
{
    public const string Unit = "5e8d2c47a1f09b36";

    public MediationWorld(HouseAdFill fill = HouseAdFill.House, bool initialize = true, HouseAdPacing? pacing = null)
    {
        Host = new HeadlessHost();
        World.Log.AddSink(Lines);
        Pointers = new UIInputSystem(World);
        World.AddSystem(Pointers);
        var render = new RenderSystem(World, new NullRenderBackend());
        render.SetTargetSize(540, 960);
        World.AddSystem(render);
        Sdk = new HouseAdMediation(World, fill, pacing: pacing ?? HouseAdPacing.Unpaced, pacingClock: Clock);
        Sdk.Initialized += note => Note($"initialised {note}");
        Sdk.InterstitialLoaded += (id, info) => Note($"loaded {id} {info.NetworkName}/{info.CreativeId}");
        Sdk.InterstitialLoadFailed += (id, error) => Note($"load failed {id} {error.Code} {error.Message}");
        Sdk.InterstitialDisplayed += (id, info) => Note($"displayed {id} {info.CreativeId}");
        Sdk.InterstitialDisplayFailed += (id, error, _) => Note($"display failed {id} {error.Code}");
        Sdk.InterstitialClicked += (id, info) => Note($"clicked {id} {info.CreativeId}");
        Sdk.InterstitialHidden += (id, info) => Note($"hidden {id} {info.CreativeId}");
        if (initialize)
        {
            Sdk.SetSdkKey("secret-key");
            Sdk.Initialize();
            Host.RunFrame();
        }
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public UIInputSystem Pointers { get; }

    public HouseAdMediation Sdk { get; }

    /// <summary>The clock the pacing counts on; it moves only when the test says.</summary>
    public ManualClock Clock { get; } = new();

    public MemoryLogSink Lines { get; } = new();

    public List<string> Events { get; } = [];

    /// <summary>The events without their frames.</summary>
    public IEnumerable<string> Plain => Events.Select(e => e[(e.IndexOf(':') + 2)..]);

    /// <summary>Where a point <paramref name="offset"/> card units from the window centre lies, in window pixels (y down).</summary>
    public static Vector2 Screen(Vector2 offset) => new(270 + offset.X, 480 - offset.Y);

    /// <summary>Loads an advert and runs frames until it is ready.</summary>
    public void LoadReady()
    {
        Sdk.LoadInterstitial(Unit);
        Assert.True(Host.RunUntil(() => Sdk.IsInterstitialReady(Unit), 200));
    }

    public void Tap(Vector2 at)
    {
        World.Input.Queue(InputEvent.PointerDown(at));
        Host.RunFrame();
        World.Input.Queue(InputEvent.PointerUp(at));
        Host.RunFrame();
    }

    public void Press(Key key)
    {
        Host.Tap(World.Time.FrameCount + 1, key);
        Host.RunFrames(2);
    }

    private void Note(string what) => Events.Add($"{World.Time.FrameCount}: {what}");
}
