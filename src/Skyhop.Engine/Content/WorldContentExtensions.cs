using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>Content set-up and object copying for game code: <c>world.Instantiate(template, parent)</c>.</summary>
public static class WorldContentExtensions
{
    /// <summary>Gives the world a content store over <paramref name="files"/> and takes its scenes from there.</summary>
    public static ContentStore UseContent(this World world, IContentFiles files)
    {
        var store = new ContentStore(world, files);
        world.Registry.Set(store);
        world.Scenes.Source = new ContentSceneSource(store);
        return store;
    }

    public static ContentStore UseContent(this World world, string folder) => world.UseContent(new FolderContentFiles(folder));

    /// <summary>The world's content store; throws when it has none.</summary>
    public static ContentStore Content(this World world) => world.Registry.Get<ContentStore>();

    /// <summary>
    /// Copies <paramref name="original"/> (a template or an object of a scene) with its subtree
    /// and places the copy: under <paramref name="parent"/>, or at the root of the active scene.
    /// Under a parent the copy keeps the original's local placement, or with
    /// <paramref name="worldPositionStays"/> its world placement; at the root it takes the
    /// original's world placement. Placed under an active parent (or at the root), the copy's
    /// components get their creation and enable moments before this returns; their first
    /// frame comes on the next frame.
    /// </summary>
    public static SceneObject Instantiate(this World world, SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        var copy = ObjectCopier.CopyDetached(original, world);
        if (parent is null || worldPositionStays)
        {
            copy.Transform.LocalPosition = original.Transform.Position;
            copy.Transform.LocalRotation = original.Transform.Rotation;
            copy.Transform.LocalScale = original.Transform.LossyScale;
        }

        if (parent is null)
        {
            world.Scenes.ActiveScene.AddRoot(copy);
        }
        else
        {
            copy.Transform.SetParent(parent, worldPositionStays);
        }

        return copy;
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(this World world, T original, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var index = IndexOf(original);
        var copy = world.Instantiate(original.SceneObject, parent, worldPositionStays);
        return (T)copy.Components.Where(c => !c.IsDestroyed).ElementAt(index);
    }

    /// <summary>A copy outside any scene, for tools and for building further templates; it gets no moments until placed.</summary>
    public static SceneObject InstantiateDetached(this World world, SceneObject original) => ObjectCopier.CopyDetached(original, world);

    private static int IndexOf(Component component)
    {
        var index = 0;
        foreach (var c in component.SceneObject.Components)
        {
            if (c == component)
            {
                return index;
            }

            if (!c.IsDestroyed)
            {
                index++;
            }
        }

        throw new ArgumentException("the component is not on its object", nameof(component));
    }
}
