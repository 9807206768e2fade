using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// The live cameras of a world, kept as they are enabled and disabled instead of found by
/// walking every object each frame. What it hands the render system each frame is what such
/// a walk would have found: the cameras by depth, ties in hierarchy order.
/// </summary>
internal sealed class DrawRoots
{
    private readonly World world;
    private readonly List<Camera> liveCameras = [];
    private readonly Comparison<Camera> byDepth;
    private bool seeded;

    public DrawRoots(World world)
    {
        this.world = world;
        byDepth = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : HierarchyOrder.Compare(world, a.SceneObject, b.SceneObject);
    }

    public void Add(Camera camera)
    {
        if (!liveCameras.Contains(camera))
        {
            liveCameras.Add(camera);
        }
    }

    public void Remove(Camera camera) => liveCameras.Remove(camera);

    /// <summary>Fills <paramref name="cameras"/> with the live cameras, lowest depth first.</summary>
    public void Cameras(List<Camera> cameras)
    {
        Seed();
        cameras.Clear();
        cameras.AddRange(liveCameras);
        cameras.Sort(byDepth);
    }

    // Cameras that went live before the render system joined the world are found once, by a walk.
    private void Seed()
    {
        if (seeded)
        {
            return;
        }

        seeded = true;
        foreach (var scene in world.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                foreach (var camera in root.GetComponentsInChildren<Camera>())
                {
                    if (camera.IsActiveAndEnabled)
                    {
                        Add(camera);
                    }
                }
            }
        }
    }
}
