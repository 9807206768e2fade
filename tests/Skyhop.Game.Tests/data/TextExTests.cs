/*
 * Exercises TextEx, which treats assigned text as a translation key when Localization is on and
 * passes the result to the Text component beside it. The translation function is the static
 * TextEx.TranslateCall, so the constructor and Dispose both reset it to null. InstallUpperCase
 * puts in a function that records its arguments in calls, which lets tests count translations as
 * well as check results. Label builds a label in code, while one test loads its labels from a
 * content template.
 */
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Data;

// The translation function is process-wide: these tests run apart from the parallel ones.
[Collection(TranslateCallCollection.Name)]
public sealed class TextExTests : IDisposable
{
    /// <summary>
    /// Start switches localization on through its serialized field; Score leaves the field out, so
    /// it shows the behaviour of the default, which is off.
    /// </summary>
    private const string LabelsTemplate = """
        { "kind": "template", "root": { "name": "Labels", "children": [
          { "name": "Start", "components": [
            { "type": "Skyhop.Engine.UI.Text", "fields": { "text": "menu.start" } },
            { "type": "KivoGame.TextEx", "fields": { "m_Localization": true } } ] },
          { "name": "Score", "components": [
            { "type": "Skyhop.Engine.UI.Text", "fields": { "text": "0" } },
            { "type": "KivoGame.TextEx" } ] } ] } }
        """;

    private readonly TestWorld world = TestWorld.Create().Current().ContentFolder("skyhop-game-").Build();
    private readonly List<(string Key, string Def)> calls = [];

    public TextExTests()
    {
        TextEx.TranslateCall = null;
    }

    public void Dispose()
    {
        // Clearing the function here keeps it from leaking into whichever test class runs next in
        // the process.
        TextEx.TranslateCall = null;
        world.Dispose();
    }

    /// <summary>
    /// Upper case makes a translated text easy to tell from its key: "menu.start" shows as
    /// "MENU.START".
    /// </summary>
    private void InstallUpperCase() => TextEx.TranslateCall = (key, def) =>
    {
        calls.Add((key, def));
        return key.ToUpperInvariant();
    };

    private static TextEx Label(bool translates, string shown = "")
    {
        var obj = new SceneObject("Label");
        // The object stays inactive while the text and Localization are set, so the label has both
        // in place when it is activated.
        obj.SetActive(false);
        obj.AddComponent<Text>().text = shown;
        var label = obj.AddComponent<TextEx>();
        label.Localization = translates;
        obj.SetActive(true);
        return label;
    }

    [Fact]
    public void A_translating_label_from_content_takes_its_scene_text_as_key()
    {
        world.Write("ui/labels.json", LabelsTemplate);
        InstallUpperCase();

        // Both labels are checked after instantiation alone, with no assignment to text, so the
        // key comes from the scene's own Text.
        var copy = world.World.Instantiate(Resources.Load<SceneObject>("ui/labels")!);
        var start = copy.Transform.Find("Start")!.SceneObject.GetComponent<TextEx>()!;
        var score = copy.Transform.Find("Score")!.SceneObject.GetComponent<TextEx>()!;

        Assert.True(start.Localization);
        Assert.Equal(("menu.start", "MENU.START"), (start.StoreKey, start.text));
        Assert.Equal("MENU.START", start.GetComponent<Text>()!.text);
        Assert.False(score.Localization);
        Assert.Equal(("", "0"), (score.StoreKey, score.text));
        // One call in total: Score never reaches the function, and Start passes its key as the
        // default too.
        Assert.Equal([("menu.start", "menu.start")], calls);
    }

    [Fact]
    public void Without_a_translation_function_keys_show_as_themselves()
    {
        var label = Label(translates: true, shown: "shop.title");

        label.text = "shop.buy";

        Assert.Equal(("shop.buy", "shop.buy"), (label.StoreKey, label.text));
        Assert.Equal("shop.buy", label.GetComponent<Text>()!.text);
    }

    [Fact]
    public void Setting_the_same_key_again_translates_once()
    {
        InstallUpperCase();
        var label = Label(translates: true);
        // Drops whatever was recorded while the label was built, so only the assignments below
        // count.
        calls.Clear();

        label.text = "pause.resume";
        label.text = "pause.resume";

        Assert.Equal([("pause.resume", "pause.resume")], calls);
        Assert.Equal("PAUSE.RESUME", label.text);
    }

    [Fact]
    public void Empty_text_clears_the_key_and_the_shown_text()
    {
        InstallUpperCase();
        var label = Label(translates: true, shown: "title");
        calls.Clear();

        // Empty text resets StoreKey without calling the function. Because the key is gone,
        // assigning "title" again counts as a new key and is translated, even though the label
        // started with it.
        label.text = "";
        Assert.Equal(("", ""), (label.StoreKey, label.text));
        Assert.Empty(calls);

        label.text = "title";
        Assert.Equal(("title", "TITLE"), (label.StoreKey, label.text));
        Assert.Equal([("title", "title")], calls);
    }

    [Fact]
    public void A_label_that_does_not_translate_shows_what_it_is_given()
    {
        InstallUpperCase();
        var label = Label(translates: false, shown: "123");

        label.text = "456";
        label.text = "456";

        // StoreKey stays empty while translation is off; the assigned text is shown directly.
        Assert.Equal(("", "456"), (label.StoreKey, label.text));
        Assert.Empty(calls);
    }

    [Fact]
    public void Turning_translation_on_later_translates_from_the_next_text()
    {
        InstallUpperCase();
        var label = Label(translates: false, shown: "plain");

        // Only the text assigned after the switch is checked; the test makes no claim about what
        // happens to "plain".
        label.Localization = true;
        label.text = "about.version";

        Assert.Equal("ABOUT.VERSION", label.text);
    }

    [Fact]
    public void A_failing_translation_shows_the_key_and_is_logged()
    {
        // Covers two failures with one function: "bad" throws, and any other key returns null. In
        // both cases the label falls back to showing the key.
        TextEx.TranslateCall = (key, _) => key == "bad" ? throw new KeyNotFoundException("no entry") : null!;
        var label = Label(translates: true);

        label.text = "bad";
        Assert.Equal("bad", label.text);
        Assert.Equal(["TextEx: translating 'bad' failed: no entry"], world.Errors);

        label.text = "unknown";
        Assert.Equal("unknown", label.text);
    }

    [Fact]
    public void Translate_gives_the_default_until_a_function_is_installed()
    {
        // With no function installed the default is returned, not the key, which is why the two
        // arguments differ here.
        Assert.Equal("def", TextEx.Translate("key", "def"));

        TextEx.TranslateCall = (key, def) => key + "→" + def;

        Assert.Equal("key→def", TextEx.Translate("key", "def"));
    }

    [Fact]
    public void A_label_without_a_text_beside_it_gets_one_and_says_so()
    {
        // Only TextEx is added, so the Text read back below was created by TextEx itself, with one
        // error naming the object.
        var label = new SceneObject("Bare").AddComponent<TextEx>();

        label.text = "x";

        Assert.Equal("x", label.GetComponent<Text>()!.text);
        Assert.Equal(["TextEx on 'Bare' has no Text beside it; it gets an empty one"], world.Errors);
    }
}
