using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// The live cameras and canvases of a world, kept as they are enabled and disabled instead
/// of found by walking every object each frame. What it hands the render system each frame
/// is what such a walk would have found: the cameras by depth, and the outermost canvases
/// (a canvas inside another is drawn as part of it), each group in hierarchy order where
/// its own order ties — the active scene's objects before the persistent scene's, a parent
/// before its children, siblings in their order.
/// </summary>
internal sealed class DrawRoots
{
    private readonly World world;
    private readonly List<Camera> liveCameras = [];
    private readonly List<Canvas> liveCanvases = [];
    private readonly Comparison<Camera> byDepth;
    private bool seeded;

    public DrawRoots(World world)
    {
        this.world = world;
        byDepth = (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : CompareHierarchy(a.SceneObject, b.SceneObject);
    }

    public void Add(Camera camera) => AddOnce(liveCameras, camera);

    public void Remove(Camera camera) => liveCameras.Remove(camera);

    public void Add(Canvas canvas) => AddOnce(liveCanvases, canvas);

    public void Remove(Canvas canvas) => liveCanvases.Remove(canvas);

    /// <summary>Fills <paramref name="cameras"/> with the live cameras, lowest depth first.</summary>
    public void Cameras(List<Camera> cameras)
    {
        Seed();
        cameras.Clear();
        cameras.AddRange(liveCameras);
        cameras.Sort(byDepth);
    }

    /// <summary>Fills <paramref name="canvases"/> with the live canvases that are not inside another canvas, in hierarchy order.</summary>
    public void OutermostCanvases(List<Canvas> canvases)
    {
        Seed();
        canvases.Clear();
        for (var i = 0; i < liveCanvases.Count; i++)
        {
            if (IsOutermost(liveCanvases[i]))
            {
                canvases.Add(liveCanvases[i]);
            }
        }
    }

    /// <summary>Which of two objects of the loaded scenes a walk of the scenes reaches first: negative for <paramref name="a"/>.</summary>
    public int CompareHierarchy(SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return 0;
        }

        var sceneOrder = SceneRank(a).CompareTo(SceneRank(b));
        if (sceneOrder != 0)
        {
            return sceneOrder;
        }

        var ta = a.Transform;
        var tb = b.Transform;
        var da = Depth(ta);
        var db = Depth(tb);
        for (; da > db; da--)
        {
            ta = ta.Parent!;
        }

        for (; db > da; db--)
        {
            tb = tb.Parent!;
        }

        // One is the other's ancestor: the walk reaches the ancestor first.
        if (ta == tb)
        {
            return Depth(a.Transform).CompareTo(Depth(b.Transform));
        }

        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }

        return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : Component
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    // The first canvas on an object makes its tree a canvas, enabled or not; anything below it belongs to that tree.
    private static bool IsOutermost(Canvas canvas)
    {
        var obj = canvas.SceneObject;
        if (obj.GetComponent<Canvas>() != canvas)
        {
            return false;
        }

        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    private int SceneRank(SceneObject obj) => obj.Scene == world.Scenes.ActiveScene ? 0 : 1;

    // Cameras and canvases that went live before the render system joined the world are found once, by a walk.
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

                foreach (var canvas in root.GetComponentsInChildren<Canvas>())
                {
                    if (canvas.IsActiveAndEnabled)
                    {
                        Add(canvas);
                    }
                }
            }
        }
    }
}
