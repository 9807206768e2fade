using Skyhop.Engine.Core;

namespace KivoFramework;

public static partial class Tools
{
    /// <summary>
    /// A uniform random float in [<paramref name="min"/>, <paramref name="max"/>] for looks that
    /// need no particular seed (the arcs of flying pickups). A world that keeps a
    /// <see cref="System.Random"/> among its services draws from it, so a seeded run looks the
    /// same every time; otherwise the draws come from the shared generator.
    /// </summary>
    public static float GetRandomFloat(float min, float max)
    {
        var random = World.Current?.Registry.Find<Random>() ?? Random.Shared;
        return min + ((max - min) * random.NextSingle());
    }
}
