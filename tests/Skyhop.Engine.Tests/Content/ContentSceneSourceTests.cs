/*
 * Checks how files under the scenes folder become the active scene of a world. The constructor
 * writes scenes/entry.json, and the tests ask for a scene by name, then run a frame of the
 * headless host to let the load happen. The journal shows which component moments ran and in what
 * order, and the captured log shows why a load was refused.
 */
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Content;

public sealed class ContentSceneSourceTests : IDisposable
{
    private readonly ContentFolder content = new(headless: true);

    public ContentSceneSourceTests()
    {
        // The ref "first" names an id, not an object name. It belongs to the last object, Third,
        // so the link points forward in the file and past the object called First.
        content.Write("scenes/entry.json", """
            {
              "kind": "scene",
              "objects": [
                { "name": "First", "components": [ { "type": "Recorder", "fields": { "label": "first" } } ],
                  "children": [ { "name": "Child", "components": [ { "type": "Recorder", "fields": { "label": "child" } } ] } ] },
                { "name": "Off", "active": false, "components": [ { "type": "Recorder", "fields": { "label": "off" } } ] },
                { "name": "Second", "components": [
                  { "type": "Recorder", "fields": { "label": "second" } },
                  { "type": "Linker", "fields": { "target": { "ref": "first" } } } ] },
                { "id": "first", "name": "Third", "components": [ { "type": "Recorder", "enabled": false, "fields": { "label": "third" } } ] }
              ]
            }
            """);
    }

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_scene_loads_in_file_order_with_start_on_the_next_frame()
    {
        content.World.Scenes.LoadScene("entry");
        content.Host.RunFrame();

        var scene = content.World.Scenes.ActiveScene;
        Assert.Equal("entry", scene.Name);
        Assert.Equal(["First", "Off", "Second", "Third"], scene.RootObjects.Select(o => o.Name));
        // Off is inactive and logs nothing, while Third's recorder is only disabled, so it wakes
        // but is neither enabled nor started. The after-load step of Second comes before the first
        // awake.
        Assert.Equal(
            ["after-load Second awoken=False", "awake first frame=1", "enable first frame=1", "awake child frame=1", "enable child frame=1",
             "awake second frame=1", "enable second frame=1", "awake third frame=1"],
            content.Journal.Lines);
        Assert.Same(scene.RootObjects[3], content.World.Find("Second")!.GetComponent<Linker>()!.target);

        content.Host.RunFrame();
        // Skip(8) drops the eight lines checked above, leaving those of the second frame.
        Assert.Equal(["start first frame=2", "start child frame=2", "start second frame=2"], content.Journal.Lines.Skip(8));
    }

    [Theory]
    [InlineData("{ \"kind\": \"scene\", \"objects\": [ { \"children\": 3 } ] }", "\"children\" should be an array")]
    [InlineData("{ \"kind\": \"template\", \"root\": {} }", "is a template, not a scene")]
    [InlineData("{ \"kind\": \"scene\" ", "not valid JSON")]
    public void A_scene_that_cannot_be_built_leaves_the_current_scene_in_place(string json, string reason)
    {
        // A good scene must be active first, or there would be nothing to keep when the broken one
        // fails.
        content.World.Scenes.LoadScene("entry");
        content.Host.RunFrame();
        content.Write("scenes/broken.json", json);

        content.World.Scenes.LoadScene("broken");
        content.Host.RunFrame();

        Assert.Equal("entry", content.World.Scenes.ActiveScene.Name);
        Assert.Contains(content.Problems, p => p.Level == LogLevel.Error && p.Message.Contains("broken") && p.Message.Contains(reason));
    }

    [Fact]
    public void Only_scenes_of_the_scenes_folder_exist()
    {
        // The file exists, but scene names are looked up below scenes, so its path is no scene
        // name.
        content.Write("prefabs/entry.json", "{}");

        Assert.True(content.World.Scenes.Exists("entry"));
        Assert.False(content.World.Scenes.Exists("prefabs/entry"));
        Assert.False(content.World.Scenes.Exists("missing"));
    }
}
