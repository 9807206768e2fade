using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.SaveStates;
using Skyhop.Runs.Ghosts;
using Skyhop.Runs.Replay;
using Skyhop.Services;

namespace Skyhop.Runs;

/// <summary>The desktop stand-ins for the platform SDKs, set up the same way for a play, a replay and a tour.</summary>
public static class PlatformServices
{
    /// <summary>The desktop stand-ins for the SDKs the game talks to, registered under the interfaces the game asks for.</summary>
    public static void Register(World world, string dataPath, string? attributionInstallId, out FirstAnalytics first, out SecondAnalytics second, HouseAdFill adFill = HouseAdFill.House, HouseAdPacing? adPacing = null)
    {
        first = new FirstAnalytics(dataPath, reportError: Log.Error);
        second = new SecondAnalytics(dataPath, reportError: Log.Error);
        world.Registry.Set<IFirstAnalytics>(first);
        world.Registry.Set<ISecondAnalytics>(second);
        RegisterDevice(world, attributionInstallId, adFill, adPacing, new LocalBoards(Path.Combine(dataPath, BoardsFile), Log.Error));
    }

    /// <summary>The file of the data folder that holds the local leaderboards.</summary>
    public const string BoardsFile = "leaderboards.json";

    /// <summary>The stand-ins for the device: attribution, the game service (whose boards stay in memory unless given a file), haptics, the platform helper, ad mediation.</summary>
    public static void RegisterDevice(World world, string? attributionInstallId, HouseAdFill adFill = HouseAdFill.House, HouseAdPacing? adPacing = null, LocalBoards? boards = null)
    {
        world.Registry.Set<IAttribution>(new Attribution(attributionInstallId));
        world.Registry.Set<IGameService>(new LocalGameService(boards: boards));
        world.Registry.Set<IHaptics>(new NoHaptics());
        world.Registry.Set<IPlatformClasses>(new DesktopPlatformClasses());
        world.Registry.Set<IAdMediation>(new HouseAdMediation(world, adFill, pacing: adPacing));
    }

    /// <summary>
    /// The best run of each chapter and hero, kept in the data folder and raced as a ghost: the
    /// store the play scene asks for its ghost, and a recorder that offers it every play. Added
    /// after the world's pointer routing, where the jump button's presses happen.
    /// </summary>
    public static GhostStore RegisterGhosts(World world, DataFolders folders)
    {
        // The kept runs are on disk, not in the play: a save state of the world leaves the store alone.
        SharedTypes.Share(typeof(GhostStore));
        GhostStore? store = null;
        world.AddSystem(new TrackRecorder(world, play => store?.Offer(play)));
        store = new GhostStore(world, folders);
        world.Registry.Set<IGhostRuns>(store);
        return store;
    }
}
