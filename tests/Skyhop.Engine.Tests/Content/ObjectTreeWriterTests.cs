/*
 * Checks that a tree of scene objects written as template text comes back from the content store
 * with the same values and links, and that a link to an object outside the tree becomes null with
 * a warning. The constructor fills a content folder with the assets the tree refers to, and
 * BuildPiece builds that tree in the folder's world. xUnit makes a new instance of the class for
 * each test, so the tests share no folder, world or journal.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Content;

public sealed class ObjectTreeWriterTests : IDisposable
{
    private readonly ContentFolder content = new();

    public ObjectTreeWriterTests()
    {
        // These must be in the folder before BuildPiece runs, because it loads them by path; the
        // part after the hash in ui/atlas#coin names a sprite listed in the atlas file.
        content.Write("art/dot.png", TestFiles.SolidPng(1, 1, 0, 0, 0))
            .Write("ui/atlas.png", TestFiles.SolidPng(8, 8, 0, 0, 0))
            .Write("ui/atlas.atlas.json", """{ "sprites": { "coin": { "rect": [0, 0, 4, 4] } } }""")
            .Write("prefabs/effect.json", """{ "kind": "template", "root": { "name": "Effect", "components": [ { "type": "Marker" } ] } }""");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_written_template_reads_back_the_same_and_writes_the_same_text_again()
    {
        var root = BuildPiece();

        var text = ObjectTreeWriter.WriteTemplate(root, content.Store);
        content.Write("prefabs/written.json", text);
        var loaded = content.Store.Load<SceneObject>("prefabs/written");

        // Linker writes these lines from its save and load callbacks. They are checked before the
        // next WriteTemplate call, which would run the save callback again and add a line.
        Assert.Equal(["before-save Piece", "after-load Piece awoken=False"], content.Journal.Lines);
        Assert.Empty(content.Problems);
        // Comparing whole texts also catches a difference in a field that none of the checks below
        // name.
        Assert.Equal(text, ObjectTreeWriter.WriteTemplate(loaded, content.Store));

        var linker = loaded.GetComponent<Linker>()!;
        var coin = loaded.Transform.Find("Coin")!.SceneObject;
        var spike = loaded.Transform.Find("Spike")!.SceneObject;
        Assert.Equal(("stage", 4, new Vector2(0, 300), 15f), (loaded.Tag, loaded.Layer, loaded.Transform.LocalPosition, loaded.Transform.LocalRotation));
        Assert.Equal(new Vector2(-12.5f, 40), coin.Transform.LocalPosition);
        Assert.False(spike.ActiveSelf);
        Assert.False(coin.GetComponent<Marker>()!.Enabled);
        // Coin was found in the loaded tree, so this shows the link points at the loaded object
        // and not at the one BuildPiece made.
        Assert.Same(coin, linker.target);
        Assert.Same(spike.Transform, linker.targetTransform);
        Assert.Same(coin.GetComponent<Marker>(), linker.marker);
        Assert.Equal([spike, coin], linker.links.Single().objects);
        Assert.Same(content.Store.Load<SceneObject>("prefabs/effect"), linker.template);
        // The values list itself is not persisted: 4 and 5 travel as the texts "4" and "5", which
        // Linker makes before saving and parses after loading.
        Assert.Equal([4, 5], linker.values);

        var kinds = loaded.GetComponent<AllKinds>()!;
        Assert.Equal((true, long.MaxValue, 0.1f, Mood.Angry, "\"quoted\" 中文"), (kinds.flag, kinds.big, kinds.speed, kinds.mood, kinds.label));
        // Compared as hex text, so the check asks for no more precision than that text holds.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f).ToHex(), kinds.tint.ToHex());
        Assert.Same(content.Store.Load<Sprite>("ui/atlas#coin"), kinds.icon);
        Assert.Same(content.Store.Load<Texture>("art/dot"), kinds.picture);
        Assert.Equal(["x", "y"], kinds.words!);
        Assert.Equal(11, kinds.Secret);
    }

    [Fact]
    public void References_that_leave_the_file_are_logged_and_written_as_null()
    {
        var root = SceneObject.CreateDetached(content.World, "Host");
        var linker = root.AddComponent<Linker>();
        // Never made a child of Host, so the written tree does not contain it.
        linker.target = SceneObject.CreateDetached(content.World, "Elsewhere");

        var text = ObjectTreeWriter.WriteTemplate(root, content.Store);

        Assert.Contains("\"target\": null", text);
        var problem = content.SingleProblem();
        Assert.Equal(LogLevel.Warning, problem.Level);
        Assert.Contains("'Elsewhere' outside the file", problem.Message);
    }

    private SceneObject BuildPiece()
    {
        var world = content.World;
        var root = SceneObject.CreateDetached(world, "Piece");
        root.Tag = "stage";
        root.Layer = 4;
        root.Transform.LocalPosition = new Vector2(0, 300);
        root.Transform.LocalRotation = 15;
        var coin = SceneObject.CreateDetached(world, "Coin");
        coin.Transform.SetParent(root.Transform, worldPositionStays: false);
        coin.Transform.LocalPosition = new Vector2(-12.5f, 40);
        coin.AddComponent<Marker>().Enabled = false;
        var spike = SceneObject.CreateDetached(world, "Spike");
        spike.Transform.SetParent(root.Transform, worldPositionStays: false);
        spike.SetActive(false);

        var linker = root.AddComponent<Linker>();
        linker.target = coin;
        linker.targetTransform = spike.Transform;
        linker.marker = coin.GetComponent<Marker>();
        // Spike comes before coin, the reverse of their order as children, so the check on the
        // loaded list proves that the list's own order is kept.
        linker.links.Add(new ObjectLink { mname = "spikes", objects = [spike, coin] });
        linker.template = content.Store.Load<SceneObject>("prefabs/effect");
        linker.values.AddRange([4, 5]);

        var kinds = root.AddComponent<AllKinds>();
        kinds.flag = true;
        // A double cannot hold this number exactly, so a trip through one would change it.
        kinds.big = long.MaxValue;
        kinds.speed = 0.1f;
        kinds.mood = Mood.Angry;
        kinds.label = "\"quoted\" 中文";
        kinds.tint = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        kinds.icon = content.Store.Load<Sprite>("ui/atlas#coin");
        kinds.picture = content.Store.Load<Texture>("art/dot");
        kinds.words = ["x", "y"];
        // The field is private and Secret only reads it, so it is set by name; if the field is
        // renamed, GetField returns null and this line throws. The value 11 differs from the
        // default of -1, so a field left out of the text would be noticed.
        typeof(AllKinds).GetField("secret", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(kinds, 11);
        return root;
    }
}
