using KivoFramework;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.framework;
using Skyhop.Services;

namespace Skyhop.Game.Tests.gameplay;

/// <summary>
/// A game world for the hero's interstitials: the build's ad unit, a clock the test moves, the
/// first analytics service's ad reports written down, and a mediation SDK (scripted unless the
/// test brings one). Heroes are <see cref="QuietHero"/>s, so only the advert members run.
/// </summary>
public sealed class InterstitialWorld
{
    public const string Unit = "5e8d2c47a1f09b36";

    public InterstitialWorld(Func<World, IAdMediation>? sdk = null, bool withSdk = true, bool withAnalytics = true)
    {
        Game = new GameWorld(world =>
        {
            world.Current().Service(new BuildSettings(adUnitId: Unit)).Service<TimeProvider>(Clock);
            if (withAnalytics)
            {
                world.Service<IFirstAnalytics>(Reports);
            }

            if (withSdk)
            {
                world.Service<IAdMediation>(made => sdk?.Invoke(made) ?? Scripted);
            }
        });
    }

    public GameWorld Game { get; }

    public World World => Game.World;

    public HeadlessHost Host => Game.Host;

    /// <summary>Local time, eight hours ahead of UTC.</summary>
    public ManualClock Clock { get; } = new(TimeSpan.FromHours(8));

    public AdReports Reports { get; } = new();

    public ScriptedMediation Scripted { get; } = new();

    /// <summary>A hero that has started its interstitials.</summary>
    public CharacterMoving StartHero(string name = "hero")
    {
        World.MakeCurrent();
        var hero = new SceneObject(name).AddLogicComponent<QuietHero>();
        hero.InitializeInterstitialAds();
        return hero;
    }

    /// <summary>Runs frames until the scripted SDK has been asked to load <paramref name="loads"/> times; returns the game seconds that took.</summary>
    public double GameSecondsUntilLoad(int loads)
    {
        var from = World.Time.GameTime;
        Assert.True(Host.RunUntil(() => Scripted.Loads >= loads, 10_000), $"no load {loads}");
        return World.Time.GameTime - from;
    }
}
