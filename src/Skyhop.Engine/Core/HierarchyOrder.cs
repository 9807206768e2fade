namespace Skyhop.Engine.Core;

/// <summary>The order a walk of the loaded scenes reaches objects in: the active scene's before the persistent scene's, a parent before its children, siblings in their order.</summary>
public static class HierarchyOrder
{
    /// <summary>Which of two objects of the loaded scenes a walk reaches first: negative for <paramref name="a"/>.</summary>
    public static int Compare(World world, SceneObject a, SceneObject b)
    {
        if (a == b)
        {
            return 0;
        }

        var sceneOrder = SceneRank(world, a).CompareTo(SceneRank(world, b));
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

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static int SceneRank(World world, SceneObject obj) => obj.Scene == world.Scenes.ActiveScene ? 0 : 1;
}
