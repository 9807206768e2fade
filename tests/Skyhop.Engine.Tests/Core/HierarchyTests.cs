/*
 * Checks how the transform tree, the active state and the world's lookups fit together. Objects
 * made with the plain constructor join the active scene of the headless host as roots, and
 * SetParent then moves them into a tree. Most checks read the result straight after the change,
 * without running a frame, so they rely on parenting, activation and lookups taking effect at
 * once. Every test gets a fresh host, because xUnit constructs the class anew for each case.
 */
using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Core;

public sealed class HierarchyTests
{
    private readonly HeadlessHost host = new();

    private World World => host.World;

    [Theory]
    [InlineData(true, 10f, 20f, 90f, 2f)]
    [InlineData(false, 10f, 20f, 90f, 2f)]
    [InlineData(true, -5f, 0f, 0f, 0.5f)]
    public void Reparenting_keeps_either_the_world_or_the_local_placement(bool keepWorld, float px, float py, float rotation, float scale)
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector2(px, py);
        parent.Transform.LocalRotation = rotation;
        parent.Transform.LocalScale = new Vector2(scale);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector2(3, 4);

        // With keepWorld the child's local values must be recomputed to undo the parent's. In the
        // third case the parent sits at (-5, 0) with scale 0.5, so world (3, 4) needs local ((3 +
        // 5) / 0.5, 4 / 0.5) = (16, 8) and local scale 2. Without it, the local values stay and
        // the world placement follows the parent.
        child.Transform.SetParent(parent.Transform, keepWorld);

        if (keepWorld)
        {
            AssertNear(new Vector2(3, 4), child.Transform.Position);
            AssertNear(Vector2.One, child.Transform.LossyScale);
            Assert.Equal(0f, child.Transform.Rotation, 3);
        }
        else
        {
            Assert.Equal(new Vector2(3, 4), child.Transform.LocalPosition);
            AssertNear(parent.Transform.TransformPoint(new Vector2(3, 4)), child.Transform.Position);
        }

        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, World.Scenes.ActiveScene.RootObjects);

        // Called without the second argument, SetParent keeps the world placement, so the child
        // stays where its parent had put it in both modes and becomes a root again.
        child.Transform.SetParent(null);
        Assert.Contains(child, World.Scenes.ActiveScene.RootObjects);
        AssertNear(keepWorld ? new Vector2(3, 4) : parent.Transform.TransformPoint(new Vector2(3, 4)), child.Transform.Position);
    }

    [Fact]
    public void Parenting_under_an_inactive_object_deactivates_and_under_a_descendant_is_refused()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var obj = new SceneObject("obj");

        obj.Transform.SetParent(hidden.Transform);
        Assert.False(obj.ActiveInHierarchy);

        // By now obj is a child of hidden, so this would close a loop in the tree; it must throw
        // instead.
        Assert.Throws<InvalidOperationException>(() => hidden.Transform.SetParent(obj.Transform));
    }

    [Theory]
    [InlineData(false, "deep")]
    [InlineData(true, "later")]
    public void Find_by_name_or_tag_takes_the_first_active_match_depth_first(bool hideFirstRoot, string expected)
    {
        // first ─ middle ─ deep (tagged "coin", named "x");  later (tagged "coin", named "x")
        var first = new SceneObject("first");
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(first.Transform);
        var deep = new SceneObject("x") { Tag = "coin" };
        deep.Transform.SetParent(middle.Transform);
        var later = new SceneObject("x") { Tag = "coin" };
        // Hiding the first root also hides the object below it, although that object's own flag
        // stays on. The search then goes on to the next root and finds the later one.
        first.SetActive(!hideFirstRoot);

        var expectedObject = expected == "deep" ? deep : later;
        Assert.Same(expectedObject, World.FindWithTag("coin"));
        Assert.Same(expectedObject, World.Find("x"));
    }

    [Fact]
    public void Find_by_name_path_and_tag_sees_only_active_objects()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a") { Tag = "coin" };
        a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b") { Tag = "coin" };
        b.Transform.SetParent(a.Transform);
        var off = new SceneObject("off") { Tag = "spike" };
        off.SetActive(false);

        // A plain name matches at any depth, while a name with slashes is followed step by step
        // from a root.
        Assert.Same(b, World.Find("b"));
        Assert.Same(b, World.Find("root/a/b"));
        Assert.Null(World.Find("off"));
        Assert.Null(World.FindWithTag("spike"));
        // A parent is listed before its child, so the order of this list is part of the check.
        Assert.Equal([a, b], World.FindAllWithTag("coin"));

        // Only a is switched off, but b drops out of both world lookups because an ancestor is now
        // inactive.
        a.SetActive(false);
        Assert.Null(World.Find("b"));
        Assert.Null(World.Find("root/a/b"));
        // A search from a transform takes a path relative to it and, unlike the world's search,
        // still reaches inactive objects.
        Assert.Same(b, root.Transform.Find("a/b")!.SceneObject);
    }

    [Fact]
    public void Find_by_component_type_takes_inactive_objects_only_when_asked()
    {
        new SceneObject("on").AddComponent<FindMarker>();
        var off = new SceneObject("off");
        off.AddComponent<FindMarker>();
        off.SetActive(false);

        Assert.Single(World.FindComponents<FindMarker>());
        Assert.Equal(2, World.FindComponents<FindMarker>(includeInactive: true).Count);
        // The search starts with the object itself, so its own component counts, but only if
        // inactive ones are asked for.
        Assert.NotNull(off.GetComponentInChildren<FindMarker>(includeInactive: true));
        Assert.Null(off.GetComponentInChildren<FindMarker>());
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_is_kept_by_find()
    {
        var parent = new SceneObject("p");
        var names = new[] { "x", "y", "z" };
        foreach (var name in names)
        {
            new SceneObject(name).Transform.SetParent(parent.Transform);
        }

        parent.Transform.Find("z")!.SetAsFirstSibling();

        Assert.Equal(["z", "x", "y"], parent.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal(0, parent.Transform.Find("z")!.GetSiblingIndex());
    }

    [Fact]
    public void Hierarchy_version_changes_when_any_ancestor_moves_or_the_parent_changes()
    {
        var grand = new SceneObject("grand");
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grand.Transform);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var other = new SceneObject("other");

        // HashSet.Add returns false for a value it already holds, so each True below proves a
        // version not seen before, not merely one that differs from the last.
        var seen = new HashSet<long> { child.Transform.HierarchyVersion };
        grand.Transform.LocalPosition = new Vector2(1, 0);
        Assert.True(seen.Add(child.Transform.HierarchyVersion));
        child.Transform.SetParent(other.Transform, worldPositionStays: false);
        Assert.True(seen.Add(child.Transform.HierarchyVersion));
        // After the move to other, grand is no longer an ancestor, so moving it must leave the
        // child's version alone.
        var settled = child.Transform.HierarchyVersion;
        grand.Transform.LocalPosition = new Vector2(2, 0);
        Assert.Equal(settled, child.Transform.HierarchyVersion);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Rotation and scaling in floats leave small rounding errors, so points within 0.001 of
        // each other count as equal.
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private sealed class FindMarker : Component
    {
    }
}
