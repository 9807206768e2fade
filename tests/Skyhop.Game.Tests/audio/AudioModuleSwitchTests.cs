/*
 * Checks the two switches of the audio module, Audio for channel 0 and Music for channel 1: how
 * they are read from storage, saved, logged and applied to their channel objects. The module reads
 * storage while it initialises, so a test that needs stored values writes them before it first
 * touches AudioModule.Instance. For that reason the instance is fetched inside each test and not
 * in a constructor. After that, tests set a switch, run frames and look at what is audible.
 */
using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.audio;

public sealed class AudioModuleSwitchTests : IDisposable
{
    private readonly AudioWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void On_a_fresh_install_both_switches_are_on_and_written_to_storage_during_initialisation()
    {
        // Must come before the first use of Instance, because initialisation itself writes the
        // switches.
        Assert.False(StorageModule.Has(StorageKey.Audio));

        var audio = AudioModule.Instance;

        Assert.True(audio.Audio);
        Assert.True(audio.Music);
        Assert.True(StorageModule.Load<bool>(StorageKey.Audio));
        Assert.True(StorageModule.Load<bool>(StorageKey.Music));
        // Both channels exist before any sound has been asked for, since the switches need an
        // object to turn on or off.
        Assert.True(game.Channel(0)!.ActiveSelf);
        Assert.True(game.Channel(1)!.ActiveSelf);
        Assert.Equal([(LogLevel.Info, "audio_switch: True"), (LogLevel.Info, "music_switch: True")], game.GameLines);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Stored_switches_are_taken_at_initialisation_and_set_their_channels(bool audioStored, bool musicStored)
    {
        StorageModule.Save(StorageKey.Audio, audioStored);
        StorageModule.Save(StorageKey.Music, musicStored);

        var audio = AudioModule.Instance;

        Assert.Equal((audioStored, musicStored), (audio.Audio, audio.Music));
        Assert.Equal((audioStored, musicStored), (game.Channel(0)!.ActiveSelf, game.Channel(1)!.ActiveSelf));
        Assert.Equal(
            [(LogLevel.Info, "audio_switch: " + audioStored), (LogLevel.Info, "music_switch: " + musicStored)],
            game.GameLines);
    }

    [Fact]
    public void Each_switch_logs_turns_only_its_own_channel_and_is_saved()
    {
        var audio = AudioModule.Instance;
        // Wind brings channel 2 into being, which neither switch governs. It loops, so it can
        // still be heard at the end as proof that it was left alone.
        audio.Sound_Custom("Wind");
        game.Lines.Clear();

        audio.Audio = false;
        Assert.Equal((false, true, true), (game.Channel(0)!.ActiveSelf, game.Channel(1)!.ActiveSelf, game.Channel(2)!.ActiveSelf));
        // No frame has run since the switch was set, so the value is saved by the setter itself.
        Assert.False(StorageModule.Load<bool>(StorageKey.Audio));

        audio.Music = false;
        Assert.Equal((false, false, true), (game.Channel(0)!.ActiveSelf, game.Channel(1)!.ActiveSelf, game.Channel(2)!.ActiveSelf));
        Assert.False(StorageModule.Load<bool>(StorageKey.Music));

        audio.Audio = true;
        Assert.Equal((true, false, true), (game.Channel(0)!.ActiveSelf, game.Channel(1)!.ActiveSelf, game.Channel(2)!.ActiveSelf));
        Assert.True(StorageModule.Load<bool>(StorageKey.Audio));

        Assert.Equal(
            [(LogLevel.Info, "audio_switch: False"), (LogLevel.Info, "music_switch: False"), (LogLevel.Info, "audio_switch: True")],
            game.GameLines);
        Assert.Equal(["sounds/wind"], game.Audible);
    }

    [Fact]
    public void A_looping_music_is_silent_while_the_music_is_off_and_sounds_again_when_it_is_back_on()
    {
        var audio = AudioModule.Instance;
        audio.Sound_Custom("UIBGM");
        game.Host.RunFrames(3);
        Assert.Equal(["sounds/menu"], game.Audible);

        // Switching off silences the channel but keeps its source, so the music returns without a
        // new request and the channel still has one source.
        audio.Music = false;
        game.Host.RunFrames(3);
        Assert.Empty(game.Audible);

        audio.Music = true;
        game.Host.RunFrame();
        Assert.Equal(["sounds/menu"], game.Audible);
        Assert.Single(game.Sources(1));
    }

    [Fact]
    public void Music_asked_for_while_the_music_is_off_starts_when_it_is_switched_on()
    {
        StorageModule.Save(StorageKey.Music, false);
        var audio = AudioModule.Instance;

        audio.Sound_Custom("Chapter01BGM");
        // Two seconds are twice the clip's length. The request is still kept as a source on the
        // inactive channel, and since the row loops, it does not run out while waiting.
        game.RunSeconds(2f);
        Assert.Empty(game.Audible);
        Assert.Single(game.Sources(1));

        audio.Music = true;
        game.Host.RunFrame();
        Assert.Equal(["sounds/chapter1"], game.Audible);
    }

    [Fact]
    public void With_the_effects_off_effects_make_no_sound_and_one_whose_time_ran_out_does_not_come_back_with_them()
    {
        var audio = AudioModule.Instance;
        audio.Audio = false;

        audio.Sound_Custom("ButtonClick");
        game.Host.RunFrame();
        // The click does get a source although its channel is off; it just gets no audible voice.
        Assert.Single(game.Sources(0));
        Assert.Empty(game.Audible);

        // The click's 0.25 s go on counting while the channel is off. After 0.35 s its time is
        // over, so switching the effects back on finds nothing to play, unlike looping music.
        game.RunSeconds(0.35f);
        audio.Audio = true;
        game.Host.RunFrame();
        Assert.Empty(game.Audible);
        Assert.Equal(0, game.Backend.VoiceCount);
    }

    [Fact]
    public void A_stored_switch_of_another_type_is_logged_taken_as_on_and_written_back_as_a_switch()
    {
        // A string is stored where a bool is expected, so the entry exists and can be decoded but
        // has the wrong type.
        StorageModule.Save(StorageKey.Audio, "off");

        var audio = AudioModule.Instance;

        Assert.True(audio.Audio);
        // Reading it as a bool works now, which shows that the string was overwritten and the
        // error will not recur at the next start.
        Assert.True(StorageModule.Load<bool>(StorageKey.Audio));
        // The read error comes ahead of the switch lines, so it is the first entry. The log is not
        // cleared here for that reason.
        Assert.Equal(
            (LogLevel.Error, "AudioModule: the stored Audio switch cannot be read (the stream holds a string, not a bool); it is taken as on"),
            game.GameLines.First());
    }

    [Fact]
    public void A_stored_switch_that_is_not_a_stream_counts_as_absent_and_the_switch_is_on()
    {
        // Written straight to the prefs store, past StorageModule, so the text never gets the
        // encoding that Save would give it.
        game.Prefs.SetString("Music", "%%% not base64");

        Assert.True(AudioModule.Instance.Music);
        Assert.True(StorageModule.Load<bool>(StorageKey.Music));
        Assert.True(game.Channel(1)!.ActiveSelf);
    }
}
