using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.framework.Fixtures;

/// <summary>Every scene name builds one plain object named after the scene.</summary>
public sealed class EmptyScenes : ISceneSource
{
    public bool Exists(string sceneName) => true;

    public IReadOnlyList<SceneObject> Build(string sceneName, World world) => [SceneObject.CreateDetached(world, sceneName)];
}
