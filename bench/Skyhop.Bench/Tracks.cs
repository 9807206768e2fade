using Skyhop.Engine.Platform;

namespace Skyhop.Bench;

/// <summary>The recorded runs of hero 1 the tests replay, one per chapter, found from the build folder inside the source tree.</summary>
internal static class Tracks
{
    public const int Chapters = 6;

    public static string For(int chapter) => InTree($"tests/Skyhop.Tests/replays/chapter{chapter}-hero1.track");

    public static string InTree(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, DataFolders.SolutionFileName)))
            {
                return Path.Combine(dir.FullName, relative);
            }
        }

        return relative;
    }
}
