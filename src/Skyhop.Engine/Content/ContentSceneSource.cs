/*
 * Turns a scene name into a JSON file of the content store and has ObjectTreeReader build its
 * objects, reading the file anew on each build.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>Scenes from "scenes/&lt;name&gt;.json" in the content store.</summary>
public sealed class ContentSceneSource : ISceneSource
{
    public const string Folder = "scenes";

    private readonly ContentStore store;

    public ContentSceneSource(ContentStore store)
    {
        this.store = store;
    }

    /// <summary>
    /// IsResourcePath checks only the segments before a '#', so a name holding one is refused here
    /// before it becomes a file name.
    /// </summary>
    public bool Exists(string sceneName) =>
        ContentStore.IsResourcePath(sceneName) && !sceneName.Contains('#') && store.Files.FileExists(FileOf(sceneName));

    public IReadOnlyList<SceneObject> Build(string sceneName, World world)
    {
        if (!Exists(sceneName))
        {
            throw new ContentException($"no scene '{sceneName}' in the content");
        }

        var file = FileOf(sceneName);
        return ObjectTreeReader.ReadScene(store.Files.ReadAllBytes(file), file, world, store);
    }

    private static string FileOf(string sceneName) => $"{Folder}/{sceneName}.json";
}
