/*
 * Checks how a world copies object trees, from a loaded template or from a live object. The
 * constructor writes one template, Piece, whose linker refers to objects and components of its own
 * tree; each test loads it, makes a copy and inspects the result. The journal records the
 * persistence steps and the awake, enable and start moments, so the tests that read it first clear
 * what loading left there.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Content;

public sealed class InstantiateTests : IDisposable
{
    /// <summary>
    /// Refs are ids within this file and may point forward: the linker on the root names coin, mark
    /// and spike, which are declared further down, and root, the object it sits on. The spike is
    /// inactive, so its recorder should stay silent.
    /// </summary>
    private const string Piece = """
        {
          "kind": "template",
          "root": {
            "id": "root", "name": "Piece", "tag": "stage", "layer": 3, "position": [0, 400],
            "components": [
              { "type": "Recorder", "fields": { "label": "piece" } },
              { "type": "Linker", "fields": {
                  "target": { "ref": "coin" },
                  "marker": { "ref": "mark" },
                  "objects": [ { "ref": "coin" }, { "ref": "root" } ],
                  "links": [ { "mname": "spikes", "objects": [ { "ref": "spike" }, { "ref": "coin" } ] } ],
                  "valueTexts": ["1", "2"]
              } }
            ],
            "children": [
              { "id": "coin", "name": "Coin", "tag": "coin", "position": [5, 6],
                "components": [ { "type": "Marker", "id": "mark", "fields": { "number": 7 } }, { "type": "Recorder", "fields": { "label": "coin" } } ] },
              { "id": "spike", "name": "Spike", "active": false, "components": [ { "type": "Recorder", "fields": { "label": "spike" } } ] }
            ]
          }
        }
        """;

    private readonly ContentFolder content = new(headless: true);

    public InstantiateTests()
    {
        content.Write("prefabs/piece.json", Piece);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_copy_points_its_internal_references_at_itself_and_keeps_outside_ones()
    {
        var template = content.Store.Load<SceneObject>("prefabs/piece");
        var outside = new SceneObject("Outside");
        // An object outside the template's tree has no counterpart in the copy, so this reference
        // must be carried over unchanged.
        template.GetComponent<Linker>()!.template = outside;

        var copy = content.World.Instantiate(template);

        var linker = copy.GetComponent<Linker>()!;
        var coin = copy.Transform.Find("Coin")!.SceneObject;
        var spike = copy.Transform.Find("Spike")!.SceneObject;
        Assert.NotSame(template, copy);
        Assert.Same(coin, linker.target);
        Assert.Same(coin.GetComponent<Marker>(), linker.marker);
        Assert.Equal([coin, copy], linker.objects);
        var link = Assert.Single(linker.links);
        // The copy needs a link entry of its own, or changing one would change the template too.
        Assert.NotSame(template.GetComponent<Linker>()!.links[0], link);
        Assert.Equal("spikes", link.mname);
        Assert.Equal([spike, coin], link.objects);
        Assert.Same(outside, linker.template);
        Assert.Equal(7, coin.GetComponent<Marker>()!.number);
        Assert.Equal(("Piece", "stage", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(("coin", new Vector2(5, 6)), (coin.Tag, coin.Transform.LocalPosition));
        Assert.False(spike.ActiveSelf);

        // The template itself is untouched and stays out of every scene.
        Assert.Same(template.Transform.Find("Coin")!.SceneObject, template.GetComponent<Linker>()!.target);
        Assert.Null(template.Scene);
        Assert.Empty(content.Problems);
    }

    [Fact]
    public void Persistence_steps_run_on_the_original_before_and_on_the_copy_after_and_before_awake()
    {
        // A parent in the active scene lets the copy wake inside the Instantiate call, before a
        // frame has run, hence frame=0 below.
        content.World.Scenes.ActiveScene.AddRoot(SceneObject.CreateDetached(content.World, "Stages"));
        var template = content.Store.Load<SceneObject>("prefabs/piece");
        // The file gives 1 and 2; the 3 exists only in memory. Finding it in the copy shows that
        // the values come from the loaded object.
        template.GetComponent<Linker>()!.values.Add(3);
        content.Journal.Lines.Clear();

        var copy = content.World.Instantiate(template, content.World.Find("Stages")!.Transform);

        Assert.Equal(
            ["before-save Piece", "after-load Piece awoken=False", "awake piece frame=0", "enable piece frame=0", "awake coin frame=0", "enable coin frame=0"],
            content.Journal.Lines);
        Assert.Equal([1, 2, 3], copy.GetComponent<Linker>()!.values);
        Assert.Null(copy.GetComponent<Linker>()!.ValueTexts);

        content.Host.RunFrame();
        // Skip(6) drops the six lines checked above. The inactive spike has no line in either
        // list.
        Assert.Equal(["start piece frame=1", "start coin frame=1"], content.Journal.Lines.Skip(6));
    }

    [Fact]
    public void A_copy_of_a_live_object_is_made_from_memory_not_from_its_file()
    {
        var first = content.World.Instantiate(content.Store.Load<SceneObject>("prefabs/piece"));
        first.Name = "Changed";
        first.Transform.Find("Coin")!.SceneObject.GetComponent<Marker>()!.number = 99;
        // Extra was never in the file and the target now points at it, so the copy can get both
        // only from memory. The file is then overwritten with invalid JSON to rule out a second
        // reading.
        var extra = SceneObject.CreateDetached(content.World, "Extra");
        extra.Transform.SetParent(first.Transform);
        first.GetComponent<Linker>()!.target = extra;
        content.Write("prefabs/piece.json", "not json any more");

        var second = content.World.Instantiate(first);

        Assert.Equal("Changed", second.Name);
        Assert.Equal(99, second.Transform.Find("Coin")!.SceneObject.GetComponent<Marker>()!.number);
        Assert.Same(second.Transform.Find("Extra")!.SceneObject, second.GetComponent<Linker>()!.target);
        // The two copies are the scene's roots; Extra hangs under the first and does not count.
        Assert.Equal(2, content.World.Scenes.ActiveScene.RootObjects.Count);
    }

    [Theory]
    [InlineData(false, 0f, 400f)]
    [InlineData(true, -100f, 300f)]
    public void Under_a_parent_the_copy_keeps_its_local_or_its_world_placement(bool worldPositionStays, float localX, float localY)
    {
        var parent = new SceneObject("Parent");
        // The template sits at (0, 400). Keeping the local placement leaves those numbers alone;
        // keeping the world placement subtracts the parent's (100, 100), giving (-100, 300).
        parent.Transform.LocalPosition = new Vector2(100, 100);
        var template = content.Store.Load<SceneObject>("prefabs/piece");

        var copy = content.World.Instantiate(template, parent.Transform, worldPositionStays);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector2(localX, localY), copy.Transform.LocalPosition);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_under_a_detached_or_inactive_parent_get_no_moments()
    {
        var template = content.Store.Load<SceneObject>("prefabs/piece");
        var hidden = new SceneObject("Hidden");
        hidden.SetActive(false);
        content.Journal.Lines.Clear();

        // Two ways to stay asleep: under an inactive parent, and in no scene at all. A frame is
        // run afterwards so that a delayed awake would also be caught.
        content.World.Instantiate(template, hidden.Transform);
        var loose = content.World.InstantiateDetached(template);
        content.Host.RunFrame();

        Assert.DoesNotContain(content.Journal.Lines, l => l.StartsWith("awake", StringComparison.Ordinal));
        Assert.Null(loose.Scene);
    }

    [Fact]
    public void Copying_a_component_returns_the_matching_component_of_the_copy()
    {
        var template = content.Store.Load<SceneObject>("prefabs/piece");

        // Passing a component copies the whole object it sits on, children included, and hands
        // back its counterpart. The Coin found below is the copy's own.
        var linker = content.World.Instantiate(template.GetComponent<Linker>()!);

        Assert.NotSame(template.GetComponent<Linker>(), linker);
        Assert.Same(linker.SceneObject.Transform.Find("Coin")!.SceneObject, linker.target);
    }
}
