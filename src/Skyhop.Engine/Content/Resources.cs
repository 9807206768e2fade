using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>Loading by resource path from the content store of the world running on this thread.</summary>
public static class Resources
{
    /// <summary>The content at <paramref name="path"/>, or null when there is none or it is broken (which is logged).</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        var world = World.Current;
        if (world?.Registry.Find<ContentStore>() is not { } store)
        {
            Log.Error($"Content '{path}' cannot be loaded: no content store is running");
            return null;
        }

        return store.TryLoad<T>(path, out var asset) ? asset : null;
    }

    /// <summary>Starts reading the clips at <paramref name="paths"/> in the background; a later <see cref="Load{T}"/> of one takes the read's result.</summary>
    public static void ReadClipsAhead(IEnumerable<string> paths)
    {
        if (World.Current is { } world)
        {
            world.Registry.Find<ContentStore>()?.ReadClipsAhead(paths, world.MainThread.BackgroundGate);
        }
    }
}
