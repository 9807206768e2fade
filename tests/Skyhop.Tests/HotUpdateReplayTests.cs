using System.Runtime.Loader;
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Runs.Replay;

namespace Skyhop.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HotUpdateCollection
{
    public const string Name = "hot update";
}

/// <summary>
/// With the switch on, the chapters play on the logic classes of the shipped hot-update
/// assembly, and play exactly as they do on the game's own. The switch and the loaded domain
/// are process-wide, so these run alone.
/// </summary>
[Collection(HotUpdateCollection.Name)]
public sealed class HotUpdateReplayTests
{
    private static readonly string Content = DataFolders.FindContentPath(AppContext.BaseDirectory);

    [Theory]
    [MemberData(nameof(RecordedChapters.All), MemberType = typeof(RecordedChapters))]
    public void A_chapter_replays_the_same_on_the_hot_update_assembly_as_on_the_games_own_classes(string chapter)
    {
        var track = InputTrack.Load(RecordedChapters.Track(chapter));

        var (native, nativeHero) = Replay(track, hotUpdate: false);
        var (script, scriptHero) = Replay(track, hotUpdate: true);

        Assert.StartsWith($"replay: chapter {chapter} completed in ", script);
        Assert.Equal(native, script);
        Assert.Same(typeof(CharacterMoving), nativeHero);
        Assert.Equal("KivoGame.CharacterMoving", scriptHero?.FullName);
        Assert.Equal("KivoGame.dll", AssemblyLoadContext.GetLoadContext(scriptHero!.Assembly)?.Name);
        Assert.True(AppDomainModule.Loaded?.HasSymbols);
    }

    // The summary, and the class of the hero's movement logic as the play began.
    private static (string Summary, Type? Hero) Replay(InputTrack track, bool hotUpdate)
    {
        var lines = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(lines);
        Switcher.use_dll = hotUpdate;
        try
        {
            using var session = new ReplaySession(Content, track, log, beforeLoad: world =>
            {
                if (hotUpdate)
                {
                    LoadShippedPackage(world, lines);
                }
            });
            session.RunToEnd(run => run.Hero is not null);
            var hero = session.Run.Hero?.GetComponentsInChildren<KivoBehaviourCreator>()
                .Select(host => host.Logic.GetType())
                .FirstOrDefault(type => type.Name == nameof(CharacterMoving));
            session.RunToEnd();
            Assert.DoesNotContain(lines.Entries, l => l.Level == LogLevel.Error && l.Message.StartsWith("AppDomain", StringComparison.Ordinal));
            return (session.Run.Summary(), hero);
        }
        finally
        {
            Switcher.use_dll = false;
        }
    }

    // The end of a datasheet run: the package "game" registered, then the assembly loaded (once per process).
    private static void LoadShippedPackage(World world, MemoryLogSink lines)
    {
        if (AppDomainModule.Loaded is not null)
        {
            return;
        }

        world.MakeCurrent();
        var bundle = AssetBundle.Open(File.ReadAllBytes(Path.Combine(Content, "packages", "game.zip")), world, out var error);
        Assert.True(bundle is not null, error);
        AppResourceModule.Instance.AddAssetBundle(Switcher.ScriptPackage, bundle);
        Switcher.LoadDLL();
        Assert.Contains(lines.Entries, l => l.Level == LogLevel.Info && l.Message == "AppDomain Loaded: KivoGame.dll");
    }
}
