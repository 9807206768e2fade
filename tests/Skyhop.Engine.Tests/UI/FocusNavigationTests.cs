/*
 * Drives a four-button menu with key events and checks which button holds the focus and what the
 * confirm keys click. Menu builds the scene and renders one frame, so the buttons are laid out
 * before the first key arrives. The tests then send key down and up pairs and read
 * scene.Pointers.Focused, while the shared clicks list collects button names in the order they
 * were clicked. Several tests first change a button (primary, not interactable, inactive or moved
 * away) to see how that alters the choice.
 */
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
        // Play and quit are centred, so shop and settings mirror each other and are equally far
        // from both. The rows that go down from play or up from quit rest on that tie going to
        // shop, which is added before settings.
        foreach (var (name, at) in new[] { ("play", new Vector2(0, 200)), ("shop", new Vector2(-120, 0)), ("settings", new Vector2(120, 0)), ("quit", new Vector2(0, -200)) })
        {
            var button = scene.Button(name, canvas, new Vector2(160, 80), at);
            button.onClick.AddListener(() => clicks.Add(name));
            buttons[name] = button;
        }

        scene.RenderFrame();
        return (scene, buttons, clicks);
    }

    /// <summary>
    /// The first key only gives play the focus; moving starts with the second. Down, Down, Right,
    /// Right goes play, shop, settings and then stays, because no button lies further right.
    /// </summary>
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
        // Checks the flag on the whole menu, so a move that focused the new button but left the
        // old one marked would fail.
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
        // The press alone adds nothing. Releasing Enter gives the first "shop" and the GamepadA
        // pair the second.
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
        // Play would take the first Down and shop the next. With one not interactable and the
        // other inactive, the first Down must land on settings.
        buttons["play"].interactable = false;
        buttons["shop"].SceneObject.SetActive(false);
        scene.RenderFrame();

        scene.Send(InputEvent.Down(Key.Down));
        Assert.Same(buttons["settings"], scene.Pointers.Focused);

        buttons["settings"].SceneObject.SetActive(false);
        // Enter is the first event after the focused button went inactive. The focus ends up null;
        // it does not move on to quit.
        scene.Send(InputEvent.Down(Key.Enter));
        Assert.Null(scene.Pointers.Focused);
        Assert.Empty(clicks);
    }

    /// <summary>
    /// With quit as the main button, Down focuses quit itself, and Up then navigates as usual from
    /// there to shop. The empty name leaves the menu without a main button, so the first key falls
    /// back to play.
    /// </summary>
    public static TheoryData<string, Key[], string> MainButtonPaths => new()
    {
        // which button is the screen's main one, keys, focused after them
        { "settings", [Key.Down], "settings" },
        { "settings", [Key.Up], "settings" },
        { "quit", [Key.Left], "quit" },
        { "quit", [Key.Down, Key.Up], "shop" },
        { "", [Key.Down], "play" },
    };

    [Theory]
    [MemberData(nameof(MainButtonPaths))]
    public void The_first_menu_key_focuses_the_main_button_whatever_its_direction(string main, Key[] keys, string focused)
    {
        var (scene, buttons, _) = Menu();
        // An empty name is no key of the dictionary, so the lookup has to be skipped.
        if (main.Length > 0)
        {
            buttons[main].primary = true;
        }

        foreach (var key in keys)
        {
            scene.Send(InputEvent.Down(key));
            scene.Send(InputEvent.Up(key));
        }

        Assert.Same(buttons[focused], scene.Pointers.Focused);
    }

    [Theory]
    // keys pressed; the button "shop" is parked out of the window before them
    [InlineData(Key.Down)]
    [InlineData(Key.Down, Key.Down)]
    [InlineData(Key.Down, Key.Down, Key.Left)]
    [InlineData(Key.Down, Key.Down, Key.Right)]
    [InlineData(Key.Down, Key.Down, Key.Right, Key.Right)]
    [InlineData(Key.Down, Key.Down, Key.Down, Key.Up, Key.Left)]
    public void A_button_parked_out_of_the_window_is_never_focused(params Key[] keys)
    {
        var (scene, buttons, _) = Menu();
        // Shop stays active and interactable, far up and to the right of the others, so only its
        // position can rule it out when Right or Up points towards it.
        buttons["shop"].GetComponent<RectTransform>()!.anchoredPosition = new Vector2(10000, 10000);
        scene.RenderFrame();

        foreach (var key in keys)
        {
            scene.Send(InputEvent.Down(key));
            scene.Send(InputEvent.Up(key));
            Assert.NotSame(buttons["shop"], scene.Pointers.Focused);
        }

        // Without this, a menu that focused nothing at all would pass.
        Assert.NotNull(scene.Pointers.Focused);
    }

    [Fact]
    public void The_focus_leaves_a_button_that_is_parked_while_focused_and_confirm_then_presses_nothing()
    {
        var (scene, buttons, clicks) = Menu();
        scene.Pointers.SetFocus(buttons["shop"]);
        buttons["shop"].GetComponent<RectTransform>()!.anchoredPosition = new Vector2(10000, 10000);
        scene.RenderFrame();

        scene.Send(InputEvent.Down(Key.Enter));
        scene.Send(InputEvent.Up(Key.Enter));

        Assert.Null(scene.Pointers.Focused);
        Assert.Empty(clicks);
    }
}
