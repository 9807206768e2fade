using System.Diagnostics;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop;

/// <summary>
/// For a run that skips the logo scene (another first scene, a replay, the tour's later stops
/// still start at the logo): reads the shipped datasheet and loads its packages before the
/// first scene, as the logo scene would have while its logos showed, so that labels made by
/// the first scene are translated rather than showing their keys.
/// </summary>
public static class PackagePreload
{
    /// <summary>How long the shipped packages may take; a run that is not done by then goes on without them.</summary>
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(5);

    /// <summary>Runs the version check to its end on frames of <paramref name="world"/>; false when it stopped or ran out of time.</summary>
    public static bool Run(World world)
    {
        var host = new HeadlessHost(world);
        world.MakeCurrent();
        var versions = AppVersionModule.Instance;
        versions.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);

        // The package reads run in the background and finish on a later frame, so frames are paced in real time.
        var clock = Stopwatch.StartNew();
        while (!versions.finish && clock.Elapsed < Limit)
        {
            host.RunFrame();
            Thread.Sleep(1);
        }

        if (!versions.finish)
        {
            Log.Warning($"The shipped packages were not all loaded within {Limit.TotalSeconds:0} s; labels may show their keys");
        }

        return versions.finish;
    }
}
