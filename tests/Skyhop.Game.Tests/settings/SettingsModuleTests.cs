/*
 * Checks that language, key bindings, volumes and window state take effect, are stored and come
 * back in the next run. A run is a PlayWorld; a second one over the same Prefs stands for the next
 * start. SettingsModule.StartRun brings stored settings into the world, so a test calls it before
 * looking at the device or the input actions. Damaged values are saved before the modules are
 * first used, because they are read at that point.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Game.Tests.gameplay;

namespace Skyhop.Game.Tests.settings;

/// <summary>Each setting is kept in storage, read back by the next run and in effect; a damaged stored value falls back with a warning.</summary>
public sealed class SettingsModuleTests
{
    [Fact]
    public void A_switched_language_picks_the_stage_set_of_the_next_tower_and_the_next_run_keeps_it()
    {
        var prefs = Prefs.InMemory();
        using (var play = new PlayWorld(SystemLanguage.English, prefs))
        {
            // As a run without --language: the module speaks the stored (here: system) language.
            play.World.Registry.Get<DeviceInfo>().OverrideLanguage(null);
            SettingsModule.Instance.SetLanguage(LanguageChoice.ChineseSimplified);

            var tower = play.BuildTower("1");

            Assert.All(tower.Transform.Children, piece => Assert.Equal("sign_zh", piece.GetChild(0).SceneObject.Name));
        }

        using var next = new PlayWorld(SystemLanguage.English, prefs);
        var device = next.World.Registry.Get<DeviceInfo>();
        // The language given to PlayWorld acts as an override that beats the stored one, so it is
        // cleared before StartRun.
        device.OverrideLanguage(null);
        // Puts the stored language into the device, which the tower built below then follows.
        SettingsModule.StartRun(next.World);
        Assert.Equal(SystemLanguage.ChineseSimplified, device.SystemLanguage);
        Assert.All(next.BuildTower("1").Transform.Children, piece => Assert.Equal("sign_zh", piece.GetChild(0).SceneObject.Name));
    }

    [Fact]
    public void A_language_given_for_the_run_wins_over_the_stored_one()
    {
        using var play = new PlayWorld(SystemLanguage.English);
        // The override from the line above stays in place here. The device therefore keeps
        // English, while the module still reports the stored "zh-Hant" as its own choice.
        StorageModule.Save(StorageKey.Language, "zh-Hant");

        SettingsModule.StartRun(play.World);

        Assert.Equal(SystemLanguage.English, play.World.Registry.Get<DeviceInfo>().SystemLanguage);
        Assert.Equal(LanguageChoice.ChineseTraditional, SettingsModule.Instance.Language);
    }

    [Fact]
    public void A_rebound_key_jumps_in_this_run_and_the_next_and_the_old_one_does_not()
    {
        var prefs = Prefs.InMemory();
        using (var play = new PlayWorld(prefs: prefs))
        {
            // Rebinding replaces the whole slot, so J takes the place of Space and the other
            // default jump keys.
            Assert.Equal(BindRefusal.None, SettingsModule.Instance.Rebind(BindingSlot.JumpKeys, Key.J, out _));
            Assert.Equal((true, false), Presses(play, Key.J, Key.Space));
        }

        using var next = new PlayWorld(prefs: prefs);
        // The new world starts with default keys; StartRun puts the stored J into its input
        // actions.
        SettingsModule.StartRun(next.World);
        Assert.Equal((true, false), Presses(next, Key.J, Key.Space));
    }

    [Fact]
    public void The_practice_flag_is_F_and_gamepad_X_until_rebound_and_a_rebinding_is_kept_for_the_next_run()
    {
        var prefs = Prefs.InMemory();
        using (var play = new PlayWorld(prefs: prefs))
        {
            SettingsModule.StartRun(play.World);
            Assert.Equal([Key.F, Key.GamepadX], play.World.Input.Actions.KeysOf(PracticeSession.FlagAction));
            Assert.Equal(BindRefusal.None, SettingsModule.Instance.Rebind(BindingSlot.FlagKeys, Key.G, out _));
        }

        using var next = new PlayWorld(prefs: prefs);
        SettingsModule.StartRun(next.World);
        // Keyboard and gamepad keys sit in separate slots, so G replaces F and GamepadX stays.
        Assert.Equal([Key.G, Key.GamepadX], next.World.Input.Actions.KeysOf(PracticeSession.FlagAction));
    }

    [Theory]
    // slot, key, refusal, slot that holds the key
    [InlineData(BindingSlot.JumpKeys, Key.P, BindRefusal.Taken, BindingSlot.PauseKeys)]
    [InlineData(BindingSlot.PauseKeys, Key.W, BindRefusal.Taken, BindingSlot.JumpKeys)]
    [InlineData(BindingSlot.PauseButton, Key.GamepadA, BindRefusal.Taken, BindingSlot.JumpButton)]
    [InlineData(BindingSlot.JumpKeys, Key.Escape, BindRefusal.Reserved, BindingSlot.JumpKeys)]
    [InlineData(BindingSlot.PauseKeys, Key.F11, BindRefusal.Reserved, BindingSlot.PauseKeys)]
    [InlineData(BindingSlot.JumpButton, Key.J, BindRefusal.WrongDevice, BindingSlot.JumpButton)]
    [InlineData(BindingSlot.JumpKeys, Key.GamepadX, BindRefusal.WrongDevice, BindingSlot.JumpKeys)]
    [InlineData(BindingSlot.FlagKeys, Key.Space, BindRefusal.Taken, BindingSlot.JumpKeys)]
    [InlineData(BindingSlot.JumpKeys, Key.F, BindRefusal.Taken, BindingSlot.FlagKeys)]
    [InlineData(BindingSlot.FlagButton, Key.GamepadStart, BindRefusal.Taken, BindingSlot.PauseButton)]
    [InlineData(BindingSlot.FlagKeys, Key.Escape, BindRefusal.Reserved, BindingSlot.FlagKeys)]
    [InlineData(BindingSlot.FlagButton, Key.G, BindRefusal.WrongDevice, BindingSlot.FlagButton)]
    public void A_key_the_other_action_has_or_the_game_keeps_is_refused_and_nothing_changes(BindingSlot slot, Key key, BindRefusal refusal, BindingSlot holder)
    {
        var bindings = new KeyBindings();
        // Copied with ToList, so that a change inside the bindings could not also change the list
        // compared against.
        var before = bindings.KeysOf(slot).ToList();

        Assert.Equal(refusal, bindings.TryBind(slot, key, out var found));
        // When the key is taken, this is the slot that has it: W for PauseKeys gives JumpKeys. For
        // a reserved key or the wrong device it is the slot that was asked for.
        Assert.Equal(holder, found);
        Assert.Equal(before, bindings.KeysOf(slot));
    }

    [Fact]
    public void A_key_of_the_same_action_moves_between_its_slots_freely()
    {
        var bindings = new KeyBindings();
        // Up is already one of the default jump keys (Space, W, Up). It is not refused as taken,
        // and the slot then holds Up alone.
        Assert.Equal(BindRefusal.None, bindings.TryBind(BindingSlot.JumpKeys, Key.Up, out _));
        Assert.Equal([Key.Up], bindings.KeysOf(BindingSlot.JumpKeys));
    }

    /// <summary>
    /// Columns are a label for the failure message, the storage key, the damaged value and the
    /// setting expected afterwards. A volume of -5 gives 100, so a bad volume goes to the default
    /// and not to the nearest limit. The key text "5" is there because Enum.Parse accepts digits as
    /// a value. "10,20,540" has three of the four numbers a window place needs.
    /// </summary>
    public static TheoryData<string, StorageKey, object, string> DamagedValues => new()
    {
        { "volume above 100", StorageKey.MusicVolume, 150, "music 100" },
        { "volume below 0", StorageKey.EffectsVolume, -5, "effects 100" },
        { "volume of another type", StorageKey.MusicVolume, "loud", "music 100" },
        { "unknown language", StorageKey.Language, "tlh", "language System" },
        { "unknown key name", StorageKey.JumpKeys, "Space,Nope", "jump Space,W,Up" },
        { "a number for a key", StorageKey.JumpKeys, "5", "jump Space,W,Up" },
        { "a key of the other action", StorageKey.JumpKeys, "P", "jump Space,W,Up" },
        { "a gamepad button for the keyboard", StorageKey.PauseKeys, "GamepadB", "pause P" },
        { "a window place short of a number", StorageKey.WindowPlacement, "10,20,540", "window none" },
        { "a window too small to use", StorageKey.WindowPlacement, "10,20,5,5", "window none" },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void A_damaged_stored_setting_is_replaced_by_its_default_with_a_warning(string damage, StorageKey key, object stored, string expected)
    {
        using var play = new PlayWorld();
        // The value arrives as object; the switch hands it to Save as an int or a string, the
        // types the rows use.
        switch (stored)
        {
            case int number:
                StorageModule.Save(key, number);
                break;
            case string text:
                StorageModule.Save(key, text);
                break;
        }

        // The first use of the module reads the stored values, so it has to come after the Save
        // above.
        _ = SettingsModule.Instance;
        var audio = AudioModule.Instance;
        // The first word of the expected text picks the setting to read. "jump Space,W,Up" takes
        // the first word "jump" and builds "jump " plus the keys joined by commas; a word without
        // its own arm reads the window place.
        var found = expected.Split(' ')[0] switch
        {
            "music" => $"music {audio.MusicVolume}",
            "effects" => $"effects {audio.EffectsVolume}",
            "language" => $"language {SettingsModule.Instance.Language}",
            "jump" => "jump " + string.Join(',', SettingsModule.Instance.Bindings.KeysOf(BindingSlot.JumpKeys)),
            "pause" => "pause " + string.Join(',', SettingsModule.Instance.Bindings.KeysOf(BindingSlot.PauseKeys)),
            _ => "window " + (SettingsModule.StoredDisplay().Placement?.ToString() ?? "none"),
        };

        Assert.Equal(expected, found);
        // Either a warning or an error will do, as damaged values are not all reported at the same
        // level.
        Assert.True(
            play.Warnings.Any() || play.Game.Errors.Any(),
            $"{damage}: no warning was logged");
    }

    [Fact]
    public void The_volumes_scale_the_music_already_playing_and_are_kept()
    {
        using var play = new PlayWorld();
        // The sound table and the wav file are written before the audio module is first used. The
        // Tune row gives volume 0.5 and loops, so the source is still playing when the volume
        // changes.
        File.WriteAllText(Path.Combine(play.Root, "datasheet", "sound_conf.csv"), "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\nTune,0,1,sounds/tune,0.5,1,true\n");
        Directory.CreateDirectory(Path.Combine(play.Root, "sounds"));
        File.WriteAllBytes(Path.Combine(play.Root, "sounds", "tune.wav"), scenes.ScreenWorld.SilentWav());
        var audio = AudioModule.Instance;
        audio.Sound_Custom("Tune");
        // Single also checks that playing the tune made one audio source and no more.
        var source = audio.sceneObject.GetComponentsInChildren<Skyhop.Engine.Audio.AudioSource>().Single();

        audio.MusicVolume = 40;

        // The row's 0.5 times 40 percent is 0.2, compared to three decimals because of float
        // rounding.
        Assert.Equal(0.2f, source.volume, 3);
        Assert.Equal(40, StorageModule.Load<int>(StorageKey.MusicVolume));
    }

    [Fact]
    public void The_display_switch_goes_to_the_window_at_once_and_the_window_as_left_is_kept_when_the_run_ends()
    {
        var prefs = Prefs.InMemory();
        var window = new FakeWindow();
        using (var play = new PlayWorld(prefs: prefs))
        {
            // The fake is registered before StartRun, so the run has a window to work with from
            // its start.
            play.World.Registry.Set<IWindowDisplay>(window);
            SettingsModule.StartRun(play.World);

            SettingsModule.Instance.SetFullscreen(true);
            Assert.Equal([true], window.Asked);
            // The switch is stored at once, without waiting for the run to end; no window place
            // has been stored yet, hence null.
            Assert.Equal((true, null), SettingsModule.StoredDisplay());

            // F11 back to the window, which the player then moves; the end of the run keeps both.
            window.IsFullscreen = false;
            // Set on the window directly, without going through SettingsModule, so the new place
            // can only be learned by asking the window.
            window.Placement = new WindowPlacement(300, 40, 500, 900);
            play.World.Quit();
        }

        // The first world is gone by now, so the values read here come from the shared prefs.
        using var next = new PlayWorld(prefs: prefs);
        Assert.Equal((false, new WindowPlacement(300, 40, 500, 900)), SettingsModule.StoredDisplay());
    }

    /// <summary>
    /// Presses the two keys in turn and tells for each whether it made a jump. Both results are for
    /// a single frame, so each is read right after the frame in which its key went down.
    /// </summary>
    private static (bool Rebound, bool Old) Presses(PlayWorld play, Key rebound, Key old)
    {
        var actions = play.World.Input.Actions;
        // Input is set for the next frame, which RunFrames(1) then plays.
        play.Game.Host.At(play.World.Time.FrameCount + 1, InputEvent.Down(rebound));
        play.Game.Host.RunFrames(1);
        var first = actions.WasPressed(InputActions.Jump);
        // The first key goes up in the same frame as the old one goes down, so a key still held
        // cannot pass for a press of the old one.
        play.Game.Host.At(play.World.Time.FrameCount + 1, InputEvent.Up(rebound)).At(play.World.Time.FrameCount + 1, InputEvent.Down(old));
        play.Game.Host.RunFrames(1);
        return (first, actions.WasPressed(InputActions.Jump));
    }

    private sealed class FakeWindow : IWindowDisplay
    {
        public List<bool> Asked { get; } = [];

        public bool IsFullscreen { get; set; }

        public WindowPlacement? Placement { get; set; }

        /// <summary>
        /// Records the request but leaves IsFullscreen alone, so a test sets the window's state
        /// itself.
        /// </summary>
        public void SetFullscreen(bool fullscreen) => Asked.Add(fullscreen);
    }
}
