/*
 * Checks that five hierarchy moves allocate no managed memory once they have run before. Each
 * theory case builds the same small tree, runs two frames, picks its move as a delegate and runs
 * it once to warm up. It then measures the bytes allocated over twenty repeats. The closing
 * asserts check that the tree ended as it began, so every move has to undo itself.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Core;

/// <summary>
/// The hierarchy moves a steady frame of play does again and again (streaming pieces in and
/// out, parking an effect on the hero, searching a subtree) must not allocate once warm.
/// </summary>
public sealed class HierarchyAllocationTests
{
    public static TheoryData<string> Moves => ["reparent and back", "same parent", "switch off and on", "search a subtree", "list components into a kept list"];

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_warm_hierarchy_move_allocates_nothing(string move)
    {
        var host = new HeadlessHost();
        var root = new SceneObject("root");
        var other = new SceneObject("other");
        var piece = new SceneObject("piece");
        piece.Transform.SetParent(root.Transform);
        for (var i = 0; i < 4; i++)
        {
            var wall = new SceneObject($"wall {i}");
            wall.AddComponent<RectTransform>();
            wall.Transform.SetParent(piece.Transform);
            new SceneObject("deeper").Transform.SetParent(wall.Transform);
        }

        host.RunFrames(2);
        var found = new List<RectTransform>();
        // The delegate is built before measuring, so its own allocation is not counted. The search
        // move falls to the default arm; no Image is in the tree, so it cannot stop early at a
        // match.
        Action act = move switch
        {
            "reparent and back" => () =>
            {
                piece.Transform.SetParent(other.Transform, worldPositionStays: false);
                piece.Transform.SetParent(root.Transform, worldPositionStays: true);
            }
            ,
            "same parent" => () => piece.Transform.SetParent(root.Transform),
            "switch off and on" => () =>
            {
                piece.SetActive(false);
                piece.SetActive(true);
            }
            ,
            "list components into a kept list" => () => piece.Transform.GetChild(0).SceneObject.GetComponents(found),
            _ => () => Assert.Null(root.GetComponentInChildren<Image>()),
        };

        // The first run sizes the lists involved; only the repeats are counted.
        act();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            act();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(root.Transform, piece.Transform.Parent);
        Assert.True(piece.ActiveInHierarchy);
        Assert.Equal(4, piece.Transform.ChildCount);
        // The kept list is filled 21 times yet holds one entry, so each call must replace the
        // contents rather than append.
        Assert.Equal(move == "list components into a kept list" ? 1 : 0, found.Count);
    }
}
