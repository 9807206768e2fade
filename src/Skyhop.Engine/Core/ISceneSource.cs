namespace Skyhop.Engine.Core;

/// <summary>Where scenes come from: the content loader, or a test's own builder.</summary>
public interface ISceneSource
{
    bool Exists(string sceneName);

    /// <summary>
    /// Builds the scene's root objects in file order, detached (outside any scene), so no
    /// component gets a moment until the scene manager places them. Throws when the scene
    /// cannot be built; the current scene then stays.
    /// </summary>
    IReadOnlyList<SceneObject> Build(string sceneName, World world);
}
