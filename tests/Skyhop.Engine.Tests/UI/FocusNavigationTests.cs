using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Tests.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A menu of three rows: "play" on top, "shop" and "settings" side by side below, "quit" at the bottom.</summary>
    private static (UiTestScene Scene, Dictionary<string, Button> Buttons, List<string> Clicks) Menu()
    {
        var scene = new UiTestScene();
        var canvas = scene.Canvas("menu");
        var clicks = new List<string>();
        var buttons = new Dictionary<string, Button>();
        foreach (var (name, at) in new[] { ("play", new Vector2(0, 200)), ("shop", new Vector2(-120, 0)), ("settings", new Vector2(120, 0)), ("quit", new Vector2(0, -200)) })
        {
            var button = scene.Button(name, canvas, new Vector2(160, 80), at);
            button.onClick.AddListener(() => clicks.Add(name));
            buttons[name] = button;
        }

        scene.RenderFrame();
        return (scene, buttons, clicks);
    }

    public static TheoryData<Key[], string> Paths => new()
    {
        { [Key.Down], "play" },
        { [Key.Down, Key.Down], "shop" },
        { [Key.Down, Key.Down, Key.Right], "settings" },
        { [Key.Down, Key.Down, Key.Right, Key.Right], "settings" },
        { [Key.Down, Key.Down, Key.Down], "quit" },
        { [Key.GamepadDown, Key.GamepadDown, Key.GamepadRight, Key.GamepadUp], "play" },
        { [Key.Down, Key.Up], "play" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Navigation_keys_move_focus_to_the_nearest_button_that_way(Key[] keys, string focused)
    {
        var (scene, buttons, _) = Menu();

        foreach (var key in keys)
        {
            scene.Send(InputEvent.Down(key));
            scene.Send(InputEvent.Up(key));
        }

        Assert.Same(buttons[focused], scene.Pointers.Focused);
        Assert.Single(buttons.Values, b => b.IsFocused);
    }

    [Fact]
    public void Confirm_presses_the_focused_button_with_its_pressed_look_and_clicks_on_release()
    {
        var (scene, buttons, clicks) = Menu();
        scene.Pointers.SetFocus(buttons["shop"]);
        scene.RenderFrame();
        Assert.Equal(new Color(1f, 0.9f, 0.55f), buttons["shop"].GetComponent<Image>()!.StateTint);

        scene.Send(InputEvent.Down(Key.Enter));
        Assert.True(buttons["shop"].IsPressed);
        Assert.Empty(clicks);
        scene.Send(InputEvent.Up(Key.Enter));
        scene.Send(InputEvent.Down(Key.GamepadA));
        scene.Send(InputEvent.Up(Key.GamepadA));

        Assert.Equal(["shop", "shop"], clicks);
    }

    [Fact]
    public void Focus_skips_buttons_that_cannot_be_pressed_and_drops_one_that_goes_away()
    {
        var (scene, buttons, clicks) = Menu();
        buttons["play"].interactable = false;
        buttons["shop"].SceneObject.SetActive(false);
        scene.RenderFrame();

        scene.Send(InputEvent.Down(Key.Down));
        Assert.Same(buttons["settings"], scene.Pointers.Focused);

        buttons["settings"].SceneObject.SetActive(false);
        scene.Send(InputEvent.Down(Key.Enter));
        Assert.Null(scene.Pointers.Focused);
        Assert.Empty(clicks);
    }
}
