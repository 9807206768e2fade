/*
 * Compares the ways Tools places a copy of a template in the scene, and checks how SetImageGray
 * chooses a material. AddSceneObject keeps the template's local placement, CopySceneObject keeps
 * its world placement, and CreateFromTemplate loads by path and puts the copy at the parent's
 * origin. The constructor writes the template into the test's content folder and builds a parent
 * that is moved, turned and scaled, so that local and world values cannot be confused.
 */
using System.Numerics;
using KivoFramework;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Data;

public sealed class ToolsSceneObjectTests : IDisposable
{
    /// <summary>
    /// Layer, tag, position, rotation and scale all differ from the parent's, so an assertion shows
    /// which of the two a copy took its value from.
    /// </summary>
    private const string PieceTemplate = """
        { "kind": "template", "root": { "name": "Piece", "tag": "stage", "layer": 5, "position": [10, 20], "rotation": 30, "scale": [2, 3],
          "children": [ { "name": "Flag", "position": [0, 7] } ] } }
        """;

    private readonly TestWorld world = TestWorld.Create().Current().ContentFolder("skyhop-game-").Build();
    private readonly SceneObject parent;

    public ToolsSceneObjectTests()
    {
        world.Write("prefabs/piece.json", PieceTemplate);
        parent = new SceneObject("Parent") { Layer = 3, Tag = "bg" };
        // With a parent at (100, -50), turned by 90 and scaled by half, a copy that keeps local
        // values ends up somewhere else than one that keeps world values.
        parent.Transform.LocalPosition = new Vector2(100, -50);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector2(0.5f, 0.5f);
    }

    public void Dispose() => world.Dispose();

    private SceneObject Template => Resources.Load<SceneObject>("prefabs/piece")!;

    [Fact]
    public void AddSceneObject_gives_the_copy_the_templates_local_placement_layer_and_tag_under_the_parent()
    {
        var copy = Tools.AddSceneObject(parent, Template);

        Assert.NotSame(Template, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // These are local values, equal to the template's. The parent's layer 3 and tag "bg" are
        // not taken over.
        Assert.Equal(new Vector2(10, 20), copy.Transform.LocalPosition);
        Assert.Equal(30f, copy.Transform.LocalRotation, 3);
        Assert.Equal(new Vector2(2, 3), copy.Transform.LocalScale);
        Assert.Equal((5, "stage"), (copy.Layer, copy.Tag));
        Assert.Equal("Flag", copy.Transform.GetChild(0).SceneObject.Name);
        Assert.True(copy.ActiveInHierarchy);
    }

    [Fact]
    public void AddSceneObject_takes_the_templates_current_values()
    {
        // Held in a local so that the edits and the copy certainly use the same object; the copy
        // has to follow the edited values rather than those in the file.
        var template = Template;
        template.Transform.LocalPosition = new Vector2(0, 1660);
        template.Tag = "Untagged";

        var copy = Tools.AddSceneObject(parent, template);

        Assert.Equal(new Vector2(0, 1660), copy.Transform.LocalPosition);
        Assert.Equal("Untagged", copy.Tag);
    }

    [Fact]
    public void CopySceneObject_keeps_the_world_placement_and_takes_the_parents_layer()
    {
        var copy = Tools.CopySceneObject(parent, Template);

        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Position and rotation are world values here and match the template despite the parent's
        // transform. The layer is the parent's 3, not the template's 5, while the tag stays the
        // template's.
        AssertClose(new Vector2(10, 20), copy.Transform.Position);
        Assert.Equal(30f, copy.Transform.Rotation, 3);
        Assert.Equal((3, "stage"), (copy.Layer, copy.Tag));
    }

    [Fact]
    public void Without_a_parent_the_copies_stay_at_the_root()
    {
        var added = Tools.AddSceneObject(null, Template);
        var copied = Tools.CopySceneObject(null, Template);
        var created = Tools.CreateFromTemplate(null, "prefabs/piece");

        Assert.All([added, copied, created!], c => Assert.Null(c.Transform.Parent));
        Assert.Equal(new Vector2(10, 20), added.Transform.Position);
        // With no parent to take a layer from, CopySceneObject keeps the template's layer 5.
        Assert.Equal((5, "stage"), (copied.Layer, copied.Tag));
        // CreateFromTemplate resets the position even without a parent, unlike the other two,
        // which stay at (10, 20).
        Assert.Equal(Vector2.Zero, created!.Transform.LocalPosition);
        // Three copies were made and three are found, so the loaded template itself does not count
        // as an object in the world.
        Assert.Equal(3, world.World.FindAllWithTag("stage").Count);
    }

    [Fact]
    public void CreateFromTemplate_puts_the_copy_at_the_parents_origin()
    {
        var copy = Tools.CreateFromTemplate(parent, "prefabs/piece");

        Assert.NotNull(copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(Vector2.Zero, copy.Transform.LocalPosition);
        AssertClose(parent.Transform.Position, copy.Transform.Position);
        // Only the position is reset. The world rotation stays 30 although the parent is turned by
        // 90, so the rotation is not applied on top of the parent's.
        Assert.Equal(30f, copy.Transform.Rotation, 3);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// A missing file, an empty path and a path leading out of the content folder end the same way:
    /// null, one error with the path appended as given, and no child left on the parent.
    /// </summary>
    [Theory]
    [InlineData("prefabs/none")]
    [InlineData("")]
    [InlineData("../escape")]
    public void CreateFromTemplate_logs_a_missing_template_and_gives_none(string path)
    {
        var copy = Tools.CreateFromTemplate(parent, path);

        Assert.Null(copy);
        Assert.Equal(["未发现Prefab" + path], world.Errors);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void SetImageGray_switches_between_the_grey_and_the_ordinary_material()
    {
        // Both materials name the shader file written first, so the material lookups can succeed
        // without any error.
        world.Write("shaders/ui.frag", "#version 330\nvoid main() {}\n")
            .Write("GrayMaterial.mat.json", """{ "shader": "shaders/ui" }""")
            .Write("Default UI Material.mat.json", """{ "shader": "shaders/ui" }""");
        var image = new SceneObject("Icon").AddComponent<Image>();

        Tools.SetImageGray(image, true);
        Assert.Equal("GrayMaterial", image.material?.Path);

        Tools.SetImageGray(image, false);
        Assert.Equal("Default UI Material", image.material?.Path);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void SetImageGray_without_the_materials_falls_back_to_the_ordinary_look()
    {
        var image = new SceneObject("Icon").AddComponent<Image>();

        // Going back to the ordinary look is silent when its material is missing; only the request
        // for grey logs an error, and the image is then left with no material.
        Tools.SetImageGray(image, false);
        Assert.Empty(world.Errors);

        Tools.SetImageGray(image, true);
        Assert.Null(image.material);
        Assert.Equal(["Tools.SetImageGray: no material at 'GrayMaterial'; the image keeps the ordinary look"], world.Errors);
    }

    /// <summary>
    /// Placing a copy under a turned and scaled parent involves float rounding, so positions are
    /// compared within 0.001 units instead of exactly.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
