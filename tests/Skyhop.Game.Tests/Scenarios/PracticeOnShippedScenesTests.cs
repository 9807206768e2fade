using System.Numerics;
using KivoGame;
using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;
using Skyhop.Engine.Platform;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>
/// Practice of the shipped chapter 1, begun from the shipped chapter select: flags, deaths sent
/// back to the last flag, and the way out, after which the save is as it was.
/// </summary>
public sealed class PracticeOnShippedScenesTests : IDisposable
{
    private readonly ShippedGame game = new();

    public PracticeOnShippedScenesTests()
    {
        game.World.Registry.Get<Skyhop.Services.IAdMediation>().Initialize();

        // An interstitial would be shown at any death outside practice.
        game.Mediation.Ready = true;

        // A player with something to lose: coins, radish, a score, progress in chapter 1.
        StorageModule.Save(StorageKey.TotalCoins, 120);
        StorageModule.Save(StorageKey.ScoresPerChapter, new Dictionary<string, int> { ["1"] = 900 });
        StorageModule.Save(StorageKey.ProgressPerChapter, new Dictionary<string, float> { ["1"] = 0.25f });
        // The player's keys, the flag key among them, as every run of the game starts.
        SettingsModule.StartRun(game.World);
        game.Start(MenuScenes.Chapter);

        // The translations come with the shipped packages.
        AppVersionModule.Instance.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        Assert.True(game.Game.Host.RunUntil(() => AppVersionModule.Instance.finish, 120), "the shipped datasheet run never finished");
    }

    public void Dispose() => game.Dispose();

    private PlayControlModule Play => PlayControlModule.Instance;

    private SceneObject Hero => Play.currentHeroObj!;

    private PracticeSession Session => PracticeSession.Of(game.World) ?? throw new Xunit.Sdk.XunitException("no practice under way");

    [Fact]
    public void A_death_goes_back_to_the_last_flag_exactly_and_leaving_keeps_nothing_of_the_practice()
    {
        var save = Snapshot(game.Prefs);
        var bag = BagModule.Instance;
        var before = (bag.totalNumCoins, Play.GetSavedProgress("1"));

        game.Press("PracticeButton");
        Assert.Equal("PRACTICE: ON", game.TextOf(ShippedGame.Below(game.Named("PracticeButton"), "Label")));
        game.Press("CardButton", under: "Chapter1");
        Assert.True(game.RunUntilScene(PlayControlModule.PlayScene, 300), "the practice never reached the play");
        Assert.True(game.Named("FlagButton").ActiveSelf);
        Assert.Null(game.World.Find(GhostHero.ObjectName));

        // Two flags, the second a few seconds on, the key and the button.
        game.Frames(90);
        var first = SetFlag(Key.F);
        game.Frames(150);
        var second = SetFlag(Key.Enter);
        Assert.NotEqual(first, second);
        Assert.Equal(2, game.World.AllObjects().Count(o => o.Name == PracticeFlag.ObjectName));

        // A coin picked up after the flag, then a spike: back to the second flag at once, coin and all.
        Hero.Transform.Position = Lowest("coin").Transform.Position;
        Assert.True(game.Game.Host.RunUntil(() => bag.numCoins > second.Coins, 10), "the coin was not picked up");
        var back = Die();
        Assert.Equal(second, back);
        Assert.Equal(0, Play.countOfRevive);
        Assert.DoesNotContain(game.Mediation.Calls, c => c.StartsWith("show ", StringComparison.Ordinal));

        // Again from the same flag: a flag is not used up.
        Assert.Equal(second, Die());

        // Pause, then home: the chapter select comes back, and the save is as it was.
        game.Tap(Key.P);
        game.Press("HomeButton");
        Assert.True(game.RunUntilScene(MenuScenes.Chapter, 60), "leaving did not go back to the chapter select");
        Assert.False(PracticeSession.IsOn(game.World));
        Assert.Same(game.Prefs, game.World.Registry.Get<Prefs>());
        Assert.Equal(save, Snapshot(game.Prefs));
        Assert.Equal(before, (BagModule.Instance.totalNumCoins, PlayControlModule.Instance.GetSavedProgress("1")));

        // The chapter select as it was left: still set for practice, for another go.
        Assert.Equal("PRACTICE: ON", game.TextOf(ShippedGame.Below(game.Named("PracticeButton"), "Label")));
    }

    [Fact]
    public void A_death_before_any_flag_goes_back_to_the_chapters_start_and_the_chapters_end_leaves_the_practice()
    {
        var save = Snapshot(game.Prefs);
        game.Press("PracticeButton");
        game.Press("CardButton", under: "Chapter1");
        Assert.True(game.RunUntilScene(PlayControlModule.PlayScene, 300));
        game.Frames(60);
        var now = game.World.Time.GameTime;
        Assert.NotEqual(0f, Hero.Transform.LocalPosition.X);

        // The play's first frame: the hero where it is placed, the clock over a second back.
        var back = Die();
        Assert.Equal(new Vector2(0, Play.initialHeroYOffset), back.At);
        Assert.True(back.GameTime < now - 1, $"the clock went back from {now} to {back.GameTime} only");

        // The chapter's end, reached in practice, is no finish: straight back to the chapter select.
        Hero.Transform.Position = Lowest("chapterEnd").Transform.Position;
        Assert.True(game.RunUntilScene(MenuScenes.Chapter, 60), "the chapter's end did not leave the practice");
        Assert.Equal(save, Snapshot(game.Prefs));
        Assert.False(PracticeSession.IsOn(game.World));
    }

    // Presses a key for a flag (Enter on the focused flag button, or the flag key) and returns
    // the play as the flag keeps it: as it stood at the end of the frame the flag was set in.
    private PlayState SetFlag(Key key)
    {
        var host = game.Game.Host;
        var flags = Session.FlagCount;
        if (key == Key.Enter)
        {
            game.Pointers.SetFocus(game.Named("FlagButton").GetComponent<Skyhop.Engine.UI.Button>());
        }

        host.At(game.World.Time.FrameCount + 1, InputEvent.Down(key));
        for (var frame = 0; frame < 6; frame++)
        {
            if (frame == 1)
            {
                host.At(game.World.Time.FrameCount + 1, InputEvent.Up(key));
            }

            host.RunFrame();
            if (Session.FlagCount > flags)
            {
                var kept = PlayState.Of(game.World, Hero);
                host.RunFrames(2);
                Assert.Equal(flags + 1, Session.FlagCount);
                return kept;
            }
        }

        throw new Xunit.Sdk.XunitException($"{key} set no flag");
    }

    // Puts the hero on the lowest spike; returns the play as it stands after the death sent it back.
    private PlayState Die()
    {
        var returns = Session.Returns;
        Hero.Transform.Position = Lowest("spike").Transform.Position;
        Assert.True(game.Game.Host.RunUntil(() => Session.Returns > returns, 10), "the spike did not send the play back");
        return PlayState.Of(game.World, Hero);
    }

    // The tower's pieces far from the hero are switched off; the hero's move there switches them on.
    private SceneObject Lowest(string tag) =>
        game.World.AllObjects(includeInactive: true).Where(o => o.Tag == tag).MinBy(o => o.Transform.Position.Y)
        ?? throw new Xunit.Sdk.XunitException($"nothing is tagged '{tag}'");

    private static string Snapshot(Prefs prefs) =>
        string.Join("\n", prefs.Keys.Select(k => $"{k}={prefs.GetString(k, "#")}/{prefs.GetInt(k, int.MinValue)}"));

    /// <summary>What a restored play must match: the hero's place and speed, every hazard's motion, the pickups, the clock.</summary>
    private sealed record PlayState(Vector2 At, Vector2 Velocity, string Motions, int Coins, int Score, double GameTime)
    {
        public static PlayState Of(World world, SceneObject hero)
        {
            var motions = world.AllObjects()
                .Where(o => o.ActiveInHierarchy && !o.Transform.IsChildOf(hero.Transform))
                .SelectMany(o => o.Components.OfType<Animator>())
                .Select(a => a.GetCurrentStateInfo())
                .Select(s => $"{s.Name}@{s.NormalizedTime:R}");
            var bag = BagModule.Instance;
            return new PlayState(hero.Transform.LocalPosition, hero.GetComponent<Rigidbody2D>()!.Velocity, string.Join(" ", motions), bag.numCoins, bag.score, world.Time.GameTime);
        }
    }
}
