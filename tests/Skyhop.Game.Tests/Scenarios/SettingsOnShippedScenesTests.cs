/*
 * Drives the shipped settings scene headless through key presses and checks the text on screen
 * against what the modules hold and what is stored. Three tests begin in OnSettings, which returns
 * once the datasheet run has finished; the sign test instead rebinds jump first and then starts
 * the play scene. The modules are reached through statics such as SettingsModule.Instance and
 * StorageModule, so a ShippedGame has to be built before they are used.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Game.Tests.Scenarios;

/// <summary>The shipped settings screen driven from the keyboard: the volume bars, the language and the rebinding of keys.</summary>
public sealed class SettingsOnShippedScenesTests
{
    [Fact]
    public void A_focused_volume_bar_moves_with_left_and_right_and_the_volume_is_saved()
    {
        using var game = OnSettings();
        game.Pointers.SetFocus(game.Named("MusicSlider").GetComponent<Button>());

        game.Tap(Key.Left);
        game.Tap(Key.Left);

        // On a bar, Left is spent on the volume, so the focus must not have moved. The effects
        // volume, still at 100, shows that only the focused bar took the taps.
        Assert.Equal("MusicSlider", game.Pointers.Focused?.Name);
        Assert.Equal(80, AudioModule.Instance.MusicVolume);
        Assert.Equal(80, StorageModule.Load<int>(StorageKey.MusicVolume));
        Assert.Equal(100, AudioModule.Instance.EffectsVolume);

        // Up leaves the bar as it leaves any button.
        game.Tap(Key.Down);
        Assert.Equal("SoundSlider", game.Pointers.Focused?.Name);
    }

    [Fact]
    public void The_language_button_goes_through_the_choices_and_the_screen_speaks_each_at_once()
    {
        using var game = OnSettings();
        // The Text is fetched once and read after each press, so the screen must change this same
        // component in place; a rebuilt title would leave the test reading a stale one.
        var title = ShippedGame.Below(game.Named("Panel"), "Title").GetComponent<Text>()!;
        Assert.Equal("SETTINGS", title.text);

        var shown = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            game.Press("LanguageButton");
            shown.Add($"{SettingsModule.Instance.Language}:{title.text}:{game.TextOf(ShippedGame.Below(game.Named("LanguageButton"), "Label"))}");
        }

        Assert.Equal(
            [
                "English:SETTINGS:English",
                "ChineseSimplified:设置:简体中文",
                "ChineseTraditional:設定:繁體中文",
                // The system's language: the test machine's environment names none, which is English.
                "System:SETTINGS:SYSTEM",
            ],
            shown);
        // The fourth press chose System, and the choice itself is stored, not the English it
        // resolved to.
        Assert.Equal("system", StorageModule.Load<string>(StorageKey.Language));
    }

    [Fact]
    public void Rebinding_waits_for_a_key_refuses_one_the_other_action_has_cancels_on_escape_and_binds_another()
    {
        using var game = OnSettings();
        string Jump() => game.TextOf(ShippedGame.Below(game.Named("JumpKeyButton"), "Label"));
        string Note() => game.TextOf(game.Named("BindNote"));
        Assert.Equal("Space", Jump());

        game.Press("JumpKeyButton");
        Assert.Equal(("...", "Press the new key (Esc cancels)"), (Jump(), Note()));

        game.Tap(Key.P);
        Assert.Equal(("Space", "P is already bound to PAUSE"), (Jump(), Note()));

        // The refusal ended the wait, so the button has to be pressed again before another key is
        // listened for.
        game.Press("JumpKeyButton");
        game.Tap(Key.Escape);
        Assert.Equal(("Space", ""), (Jump(), Note()));
        // Escape was used up by the wait; it must not also leave the settings screen.
        Assert.Equal("setting", game.Scene);

        game.Press("JumpKeyButton");
        game.Tap(Key.J);
        Assert.Equal(("J", ""), (Jump(), Note()));
        Assert.Equal("J", StorageModule.Load<string>(StorageKey.JumpKeys));
        // J replaces the keyboard keys of jump together, while the gamepad's button stays.
        Assert.Equal([Key.J, Key.GamepadA], game.World.Input.Actions.KeysOf(InputActions.Jump));

        // A gamepad slot waits for a gamepad button: keys of the keyboard go by unheard.
        game.Press("PausePadButton");
        game.Tap(Key.K);
        game.Tap(Key.GamepadY);
        Assert.Equal("Y", game.TextOf(ShippedGame.Below(game.Named("PausePadButton"), "Label")));

        game.Press("ResetButton");
        Assert.Equal(("Space", "Start"), (Jump(), game.TextOf(ShippedGame.Below(game.Named("PausePadButton"), "Label"))));
        // The label shows only Space, so the whole list is checked to see W and Up come back too.
        Assert.Equal([Key.Space, Key.W, Key.Up, Key.GamepadA], game.World.Input.Actions.KeysOf(InputActions.Jump));
    }

    [Theory]
    [InlineData("en", "Tap or press J to jump|Hold J to glide")]
    [InlineData("zh-Hans", "点击或按 J 跳跃|按住 J 滑翔")]
    public void The_signs_of_chapter_one_name_the_key_the_player_bound_to_jump(string language, string signs)
    {
        using var game = new ShippedGame(language);
        Assert.Equal(BindRefusal.None, SettingsModule.Instance.Rebind(BindingSlot.JumpKeys, Key.J, out _));

        game.Start(PlayControlModule.PlayScene);

        // Distinct folds signs with equal text into one, and the comparison keeps order, so the
        // jump sign must be met before the glide sign.
        var shown = game.World.AllObjects()
            .Where(o => o.GetComponent<BoundKeyHint>() is not null)
            .Select(o => o.GetComponent<Text>()!.text)
            .Distinct();
        Assert.Equal(signs.Split('|'), shown);
    }

    // The settings screen with its translations in, in English.
    private static ShippedGame OnSettings()
    {
        var game = new ShippedGame();
        game.Start("setting");
        AppVersionModule.Instance.StartVersion(PackageCheckType.MUST_LOCAL, PackageFileFrom.LOCAL);
        // The run takes several frames; a test that began sooner could read the texts before the
        // translations are in.
        Assert.True(game.Game.Host.RunUntil(() => AppVersionModule.Instance.finish, 120), "the shipped datasheet run never finished");
        return game;
    }
}
