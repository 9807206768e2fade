/*
 * Checks how the JSON of a template turns into a tree of objects with components and field values,
 * and back through ObjectTreeWriter. Most tests write a file under prefabs, load it and compare
 * the tree; the constructor supplies the assets that fields name by path. Errors come in two
 * grades: a fault in the file's structure refuses the whole template, while a bad component, field
 * or property is logged and the rest still loads. Two tests query ComponentTypes and
 * PersistedFields directly.
 */
using System.Numerics;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Content;

public sealed class ObjectTreeTests : IDisposable
{
    private readonly ContentFolder content = new();

    public ObjectTreeTests()
    {
        // The material names its shader by path, so both of those files must be there for it to
        // load.
        content.Write("art/dot.png", TestFiles.SolidPng(1, 1, 0, 0, 0))
            .Write("sfx/pop.wav", TestFiles.Wav(1, 8000, 16, false, 80))
            .Write("shaders/gray.frag", "#version 330\nvoid main() {}")
            .Write("materials/gray.mat.json", """{ "shader": "shaders/gray" }""")
            .Write("datasheet/t.csv", "a,b");
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void Template_gives_a_detached_tree_with_names_placement_and_order()
    {
        content.Write("prefabs/tower.json", """
            {
              "kind": "template",
              "root": {
                "name": "Tower", "tag": "stage", "layer": 8,
                "position": [10, -75], "rotation": 90, "scale": [2, 0.5],
                "children": [
                  { "name": "Floor" },
                  { "name": "Spikes", "active": false, "children": [ { "name": "Tip" } ] }
                ]
              }
            }
            """);

        var root = content.Store.Load<SceneObject>("prefabs/tower");

        Assert.Equal(("Tower", "stage", 8), (root.Name, root.Tag, root.Layer));
        Assert.Equal(new Vector2(10, -75), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalRotation);
        Assert.Equal(new Vector2(2, 0.5f), root.Transform.LocalScale);
        // Children keep the order of the file, and Spikes is listed although it is inactive.
        Assert.Equal(["Floor", "Spikes"], root.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.False(root.Transform.Find("Spikes")!.SceneObject.ActiveSelf);
        Assert.NotNull(root.Transform.Find("Spikes/Tip"));
        Assert.Null(root.Scene);
        // No scene holds the template, so it counts as inactive in the hierarchy even though the
        // file does not switch it off.
        Assert.False(root.ActiveInHierarchy);
        // Both kinds give one tree: loading a SceneObject returns the Root of the ObjectTemplate
        // at the same path, so a change made to it is seen by later loads from this store.
        Assert.Same(root, content.Store.Load<ObjectTemplate>("prefabs/tower").Root);
        Assert.Empty(content.Problems);
    }

    [Fact]
    public void Every_field_kind_is_read()
    {
        // The value of big is beyond the range of a 32-bit integer, so it shows that longs are
        // read at full width. Both picture and icon name the same png, and the field's type
        // decides whether it becomes a texture or a sprite.
        content.Write("prefabs/kinds.json", """
            {
              "kind": "template",
              "root": {
                "name": "K",
                "components": [ {
                  "type": "AllKinds",
                  "fields": {
                    "flag": true, "count": -12, "big": 9000000000, "speed": 2.5, "precise": 0.125,
                    "label": "蓝鸟", "mood": "Angry", "offset": [3, -4], "tint": "#FF000080",
                    "picture": "art/dot", "icon": "art/dot", "sound": "sfx/pop", "look": "materials/gray",
                    "table": "datasheet/t", "numbers": [1, 2, 3], "words": ["a", "b"], "colors": ["#00FF00FF"],
                    "secret": 42
                  }
                } ]
              }
            }
            """);

        var k = content.Store.Load<SceneObject>("prefabs/kinds").GetComponent<AllKinds>()!;

        Assert.Equal((true, -12, 9000000000L, 2.5f, 0.125), (k.flag, k.count, k.big, k.speed, k.precise));
        Assert.Equal(("蓝鸟", Mood.Angry, new Vector2(3, -4)), (k.label, k.mood, k.offset));
        // The last hex pair is alpha: 80 is 128 in decimal, so alpha becomes 128 / 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        Assert.Same(content.Store.Load<Texture>("art/dot"), k.picture);
        Assert.Same(content.Store.Load<Sprite>("art/dot"), k.icon);
        // The constructor wrote 80 frames at 8000 Hz, which is 0.01 seconds.
        Assert.Equal(0.01f, k.sound!.Length, 5);
        Assert.Same(content.Store.Load<Material>("materials/gray"), k.look);
        Assert.Equal("a,b", k.table!.Text);
        Assert.Equal([1, 2, 3], k.numbers!);
        Assert.Equal(["a", "b"], k.words);
        Assert.Equal([Color.Green], k.colors);
        Assert.Equal(42, k.Secret);
        Assert.Empty(content.Problems);
    }

    [Fact]
    public void Only_public_writable_or_marked_fields_of_supported_kinds_are_persisted()
    {
        // Works on the type alone; no file or component instance is involved.
        var names = PersistedFields.For(typeof(AllKinds)).Fields.Select(f => f.Name).ToList();

        Assert.Contains("secret", names);
        Assert.DoesNotContain("skipped", names);
        Assert.DoesNotContain("fixedValue", names);
        Assert.DoesNotContain("map", names);
        Assert.Equal("flag", names[0]);
    }

    [Fact]
    public void References_point_at_objects_and_components_of_the_same_file()
    {
        // An id may name an object or a component. A ref to body fills an object field, a
        // transform field and a component field alike, with the field's type choosing what is
        // taken from the object.
        content.Write("prefabs/links.json", """
            {
              "kind": "template",
              "root": {
                "name": "Host",
                "components": [ {
                  "type": "Linker",
                  "fields": {
                    "target": { "ref": "body" },
                    "targetTransform": { "ref": "body" },
                    "marker": { "ref": "mark" },
                    "anyComponent": { "ref": "body" },
                    "objects": [ { "ref": "body" }, null, { "ref": "tip" } ],
                    "objectArray": [ { "ref": "tip" } ],
                    "links": [ { "mname": "coins", "objects": [ { "ref": "tip" } ] } ],
                    "single": { "mname": "one" },
                    "template": "prefabs/other",
                    "valueTexts": ["5", "8"]
                  }
                } ],
                "children": [
                  { "id": "body", "name": "Body", "components": [ { "type": "Marker", "id": "mark", "fields": { "number": 3 } } ],
                    "children": [ { "id": "tip", "name": "Tip" } ] }
                ]
              }
            }
            """).Write("prefabs/other.json", """{ "kind": "template", "root": { "name": "Other" } }""");

        var host = content.Store.Load<SceneObject>("prefabs/links");
        var linker = host.GetComponent<Linker>()!;
        var body = host.Transform.Find("Body")!.SceneObject;
        var tip = host.Transform.Find("Body/Tip")!.SceneObject;

        Assert.Same(body, linker.target);
        Assert.Same(body.Transform, linker.targetTransform);
        Assert.Same(body.GetComponent<Marker>(), linker.marker);
        // The ref names the object body, and its Marker is what a field for any component
        // receives.
        Assert.Same(body.GetComponent<Marker>(), linker.anyComponent);
        // The null entry keeps its place, so tip stays at index 2.
        Assert.Equal([body, null!, tip], linker.objects);
        Assert.Equal([tip], linker.objectArray!);
        Assert.Equal(("coins", tip), (linker.links.Single().mname, linker.links.Single().objects.Single()));
        // The file gives only mname here, and the objects list is then empty, not null.
        Assert.Equal(("one", 0), (linker.single!.mname, linker.single.objects.Count));
        // This field holds a path to another file, not a ref, and gets the instance the store
        // caches for that path.
        Assert.Same(content.Store.Load<SceneObject>("prefabs/other"), linker.template);
        // The texts "5" and "8" from the file end up as numbers in values, and ValueTexts is null
        // once loading is done.
        Assert.Equal([5, 8], linker.values);
        Assert.Null(linker.ValueTexts);
        Assert.Empty(content.Problems);
    }

    [Fact]
    public void Untyped_links_hold_the_object_or_the_component_the_id_names_and_survive_a_copy()
    {
        // An untyped field does not say whether an object or a component is meant, so the id alone
        // decides: body gives the object, mark its Marker, and links the very component that holds
        // the list.
        content.Write("prefabs/any.json", """
            {
              "kind": "template",
              "root": {
                "name": "Host",
                "components": [ { "type": "AnyLinks", "id": "links",
                  "fields": { "items": [ { "ref": "body" }, { "ref": "mark" }, null, { "ref": "links" } ], "one": { "ref": "mark" } } } ],
                "children": [ { "id": "body", "name": "Body", "components": [ { "type": "Marker", "id": "mark" } ] } ]
              }
            }
            """);

        var host = content.Store.Load<SceneObject>("prefabs/any");
        var body = host.Transform.Find("Body")!.SceneObject;
        var links = host.GetComponent<AnyLinks>()!;
        Assert.Equal([body, body.GetComponent<Marker>(), null, links], links.items!);
        Assert.Same(body.GetComponent<Marker>(), links.one);

        var copy = content.World.Instantiate(host);
        var copyBody = copy.Transform.Find("Body")!.SceneObject;
        var copied = copy.GetComponent<AnyLinks>()!;
        // The copy points into its own tree, and the null stays in place.
        Assert.Equal([copyBody, copyBody.GetComponent<Marker>(), null, copied], copied.items!);

        // The round trip through text shows that the writer keeps each link's target and kind: the
        // reloaded tree must again tell the object from its component and point at its own parts.
        var json = ObjectTreeWriter.WriteTemplate(copy);
        content.Write("prefabs/again.json", json);
        var again = content.Store.Load<SceneObject>("prefabs/again");
        var againBody = again.Transform.Find("Body")!.SceneObject;
        Assert.Equal([againBody, againBody.GetComponent<Marker>(), null, again.GetComponent<AnyLinks>()], again.GetComponent<AnyLinks>()!.items!);
        Assert.Empty(content.Problems);
    }

    [Theory]
    [InlineData("GlobalMarker")]
    [InlineData("Skyhop.Engine.Tests.Content.Marker")]
    [InlineData("Marker")]
    [InlineData("Skyhop.Engine.Tests.Content.TwinsA+Twin")]
    public void Component_types_are_named_by_full_name_or_unique_short_name(string name)
    {
        // The lookup's error is passed as the assertion message, so a failure says why. In the
        // last row the + is how .NET writes a nested type; the short name Twin is refused as
        // ambiguous in ContentErrors.
        Assert.True(ComponentTypes.TryResolve(name, out var type, out var error), error);
        Assert.True(typeof(Component).IsAssignableFrom(type));
    }

    /// <summary>
    /// Each row gives a component, text added to the root's properties, and the level and message
    /// fragment of the log entry expected. Unknown fields and properties are warnings; the other
    /// rows are errors. The mood "1" row matters because Enum.Parse would accept a number given as
    /// text, whereas here only the member names count.
    /// </summary>
    public static TheoryData<string, string, LogLevel, string> ContentErrors => new()
    {
        { """{ "type": "NoSuchThing" }""", "", LogLevel.Error, "unknown component type 'NoSuchThing'" },
        { """{ "type": "Twin" }""", "", LogLevel.Error, "'Twin' is ambiguous" },
        { """{ "type": "Explosive" }""", "", LogLevel.Error, "boom" },
        { """{ "type": "Marker", "fields": { "numbr": 3 } }""", "", LogLevel.Warning, "unknown field 'numbr'" },
        { """{ "type": "Marker", "fields": { "number": "three" } }""", "", LogLevel.Error, "Marker.number: expected a Int32, found the text \"three\"" },
        { """{ "type": "Marker", "fields": { "number": 2.5 } }""", "", LogLevel.Error, "Marker.number" },
        { """{ "type": "AllKinds", "fields": { "mood": "Sleepy" } }""", "", LogLevel.Error, "one of Calm, Angry" },
        { """{ "type": "AllKinds", "fields": { "mood": "1" } }""", "", LogLevel.Error, "one of Calm, Angry" },
        { """{ "type": "AllKinds", "fields": { "numbers": [1, "x"] } }""", "", LogLevel.Error, "AllKinds.numbers" },
        { """{ "type": "AllKinds", "fields": { "offset": [1] } }""", "", LogLevel.Error, "expected [x, y]" },
        { """{ "type": "AllKinds", "fields": { "tint": "red" } }""", "", LogLevel.Error, "colour" },
        { """{ "type": "AllKinds", "fields": { "picture": "art/none" } }""", "", LogLevel.Error, "Texture 'art/none' cannot be loaded" },
        { """{ "type": "Linker", "fields": { "target": { "ref": "ghost" } } }""", "", LogLevel.Error, "id 'ghost' points nowhere" },
        { """{ "type": "Linker", "fields": { "marker": { "ref": "bare" } } }""", "", LogLevel.Error, "is not a Marker" },
        { """{ "type": "Marker" }""", """, "layer": 40""", LogLevel.Error, "\"layer\" should be a whole number" },
        { """{ "type": "Marker" }""", """, "colour": "red" """, LogLevel.Warning, "unknown property 'colour'" },
    };

    [Theory]
    [MemberData(nameof(ContentErrors))]
    public void Bad_parts_of_a_file_are_logged_and_the_rest_still_loads(string component, string extra, LogLevel level, string message)
    {
        // The tested component comes first and a good Marker after it, to show that reading goes
        // on. The extra text opens with its own comma, so it can follow the name directly. The
        // child with the id bare serves the row whose ref finds an object without a Marker.
        content.Write("prefabs/odd.json", $$"""
            {
              "kind": "template",
              "root": {
                "name": "Odd"{{extra}},
                "components": [ {{component}}, { "type": "Marker", "fields": { "number": 5 } } ],
                "children": [ { "id": "bare", "name": "Bare" } ]
              }
            }
            """);

        var root = content.Store.Load<SceneObject>("prefabs/odd");

        // Exactly one entry is allowed, so a fault must not set off further messages.
        var problem = content.SingleProblem();
        Assert.Equal(level, problem.Level);
        Assert.Contains("prefabs/odd.json", problem.Message);
        Assert.Contains(message, problem.Message);
        // Last picks the good Marker whether the tested component was a Marker, another type or
        // was dropped.
        Assert.Equal(5, root.GetComponents<Marker>().Last().number);
        Assert.Equal("Bare", root.Transform.GetChild(0).SceneObject.Name);

        // Fields that failed keep what the constructor gave them.
        Assert.All(root.GetComponents<Marker>().SkipLast(1), m => Assert.Equal(0, m.number));
        // Assert.All passes on an empty list, so each of these lines bites only in the rows that
        // use its component type.
        Assert.All(root.GetComponents<AllKinds>(), k => Assert.Equal((Mood.Calm, Vector2.Zero, "unset"), (k.mood, k.offset, k.label)));
        // The ?? gives null only when both links are null, so one assert covers the two ref rows.
        Assert.All(root.GetComponents<Linker>(), l => Assert.Null(l.target ?? (object?)l.marker));
        // The row with layer 40 must leave the default in place, too.
        Assert.Equal(0, root.Layer);
    }

    [Theory]
    [InlineData("{ \"kind\": \"template\", \"root\": ", "not valid JSON")]
    [InlineData("{ \"root\": {} }", "does not say its \"kind\"")]
    [InlineData("{ \"kind\": \"scene\", \"objects\": [] }", "is a scene, not a template")]
    [InlineData("{ \"kind\": \"template\" }", "without a \"root\"")]
    [InlineData("{ \"kind\": \"template\", \"root\": { \"children\": [ 5 ] } }", "is the number 5, not a JSON object")]
    [InlineData("{ \"kind\": \"template\", \"root\": { \"children\": {} } }", "\"children\" should be an array")]
    public void A_template_that_cannot_be_built_is_refused_with_the_reason(string json, string reason)
    {
        // These faults concern the shape of the file, so the load fails as a whole. Even one child
        // that is not an object is enough, whereas a bad component or field is not.
        content.Write("prefabs/broken.json", json);

        // Load is tried first and only throws. The single entry checked at the end is therefore
        // the one from TryLoad.
        var thrown = Assert.Throws<ContentException>(() => content.Store.Load<SceneObject>("prefabs/broken"));
        Assert.Contains(reason, thrown.Message);

        Assert.False(content.Store.TryLoad<SceneObject>("prefabs/broken", out _));
        Assert.Contains("prefabs/broken", content.SingleProblem().Message);
    }

    [Fact]
    public void A_template_that_names_itself_is_refused_instead_of_recursing()
    {
        // While prefabs/loop is being built, its linker asks for prefabs/loop again; following
        // that would never end.
        content.Write("prefabs/loop.json", """
            { "kind": "template", "root": { "components": [ { "type": "Linker", "fields": { "template": "prefabs/loop" } } ] } }
            """);

        var root = content.Store.Load<SceneObject>("prefabs/loop");

        // Only the looping field is lost; the object and its Linker are still there.
        Assert.Null(root.GetComponent<Linker>()!.template);
        // Contains is used instead of SingleProblem, so further entries about the same failure are
        // allowed.
        Assert.Contains(content.Problems, p => p.Message.Contains("refers to itself"));
    }
}
