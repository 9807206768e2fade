/*
 * Covers what the audio module does with bad input: unknown keys, missing clips, unreadable table
 * cells, odd delays and channels, and no table at all. A test builds a world, mostly with its own
 * small sound table, gets the module, plays by key and looks at the sources per channel, what is
 * audible and the log. Starting the module writes log lines of its own, so tests that check the
 * log of a play clear it first.
 */
using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.audio;

public sealed class AudioModuleFaultTests
{
    private const string Header = "Key,Delay,Channel,Sound,Volume,Pitch,IsLoop\n";

    /// <summary>
    /// Keys match exactly, so a different letter case or a trailing space makes a key unknown.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("NoSuchKey")]
    [InlineData("buttonclick")]
    [InlineData("ButtonClick ")]
    public void A_missing_empty_or_unknown_key_plays_nothing_and_says_nothing(string? key)
    {
        using var game = new AudioWorld();
        var audio = AudioModule.Instance;
        game.Lines.Clear();

        audio.Sound_Custom(key);
        game.Host.RunFrame();

        Assert.Empty(game.Backend.Voices);
        Assert.Empty(game.Sources(0));
        Assert.Empty(game.GameLines);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_says_nothing_and_leaves_the_music_it_displaced_stopped()
    {
        using var game = new AudioWorld();
        var audio = AudioModule.Instance;
        audio.Sound_Custom("UIBGM");
        game.Lines.Clear();

        audio.Sound_Custom("NoClip");
        Assert.Equal(["sounds/menu"], game.Audible);

        // This sound shares the menu music's channel. The music is stopped before the clip turns
        // out to be missing, so the channel falls silent with its old source still there; NoClip
        // above left the music alone.
        audio.Sound_Custom("NoMusicClip");
        game.Host.RunFrame();
        Assert.Empty(game.Audible);
        Assert.Empty(game.Sources(0));
        Assert.False(Assert.Single(game.Sources(1)).IsPlaying);
        Assert.Empty(game.GameLines);

        // The channel is free again: the menu music starts anew rather than being called the same.
        audio.Sound_Custom("UIBGM");
        Assert.Equal(["sounds/menu"], game.Audible);
        Assert.Empty(game.GameLines);
    }

    /// <summary>
    /// The decimal comma is quoted to stay within one CSV cell. NaN and " true" are refused
    /// although .NET's own parsers accept them, so the module's reading is stricter than a plain
    /// Parse.
    /// </summary>
    [Theory]
    [InlineData("Bad,soon,0,sounds/click,1,1,false", "AudioModule: sound 'Bad' has Delay 'soon', which is not a decimal number; it is not played")]
    [InlineData("Bad,0.5s,0,sounds/click,1,1,false", "AudioModule: sound 'Bad' has Delay '0.5s', which is not a decimal number; it is not played")]
    [InlineData("Bad,0,one,sounds/click,1,1,false", "AudioModule: sound 'Bad' has Channel 'one', which is not a whole number; it is not played")]
    [InlineData("Bad,0,1.5,sounds/click,1,1,false", "AudioModule: sound 'Bad' has Channel '1.5', which is not a whole number; it is not played")]
    [InlineData("Bad,0,,sounds/click,1,1,false", "AudioModule: sound 'Bad' has Channel '', which is not a whole number; it is not played")]
    [InlineData("Bad,0,1,sounds/click,loud,1,false", "AudioModule: sound 'Bad' has Volume 'loud', which is not a decimal number; it is not played")]
    [InlineData("Bad,0,1,sounds/click,\"0,5\",1,false", "AudioModule: sound 'Bad' has Volume '0,5', which is not a decimal number; it is not played")]
    [InlineData("Bad,0,1,sounds/click,1,NaN,false", "AudioModule: sound 'Bad' has Pitch 'NaN', which is not a decimal number; it is not played")]
    [InlineData("Bad,0,1,sounds/click,1,1.2.3,false", "AudioModule: sound 'Bad' has Pitch '1.2.3', which is not a decimal number; it is not played")]
    [InlineData("Bad,0,1,sounds/click,1,1,yes", "AudioModule: sound 'Bad' has IsLoop 'yes', which is not \"true\" or \"false\"; it is not played")]
    [InlineData("Bad,0,1,sounds/click,1,1, true", "AudioModule: sound 'Bad' has IsLoop ' true', which is not \"true\" or \"false\"; it is not played")]
    public void A_cell_that_cannot_be_read_is_logged_and_that_sound_alone_is_not_played(string row, string error)
    {
        using var game = new AudioWorld(Header + "UIBGM,0,1,sounds/menu,1,1,true\n" + row + "\n");
        var audio = AudioModule.Instance;
        audio.Sound_Custom("UIBGM");
        // The error must appear after this point, which shows that the cell is reported when the
        // sound is played and not when the table is loaded.
        game.Lines.Clear();

        audio.Sound_Custom("Bad");
        game.Host.RunFrame();

        Assert.Equal([(LogLevel.Error, error)], game.GameLines);
        // Most of the bad rows use the music's channel, so the cells have to be checked before the
        // playing sound is displaced.
        Assert.Equal(["sounds/menu"], game.Audible);
        Assert.Single(game.Sources(1));
    }

    [Theory]
    [InlineData("-0.5", 0)]
    [InlineData("0", 0)]
    [InlineData("0.25", 15)]
    public void A_delay_of_zero_or_less_plays_at_once_and_a_positive_one_waits(string delay, int framesBefore)
    {
        using var game = new AudioWorld(Header + $"Tick,{delay},0,sounds/click,1,1,false\n");
        var audio = AudioModule.Instance;

        audio.Sound_Custom("Tick");
        // At 60 frames a second 0.25 s is 15 frames: after 14 nothing may sound, and the two
        // frames below bring it to 16. For a delay of 0 or less no frame runs here, so the source
        // must exist right after the call.
        game.Host.RunFrames(Math.Max(0, framesBefore - 1));
        Assert.Equal(framesBefore == 0 ? 1 : 0, game.Sources(0).Count);

        game.Host.RunFrames(2);
        Assert.Single(game.Sources(0));
    }

    [Fact]
    public void Without_a_sound_table_the_module_still_starts_with_both_switches_on_and_plays_nothing()
    {
        using var game = new AudioWorld(table: null);

        var audio = AudioModule.Instance;
        audio.Sound_Custom("ButtonClick");

        Assert.Equal((true, true), (audio.Audio, audio.Music));
        Assert.Empty(game.Backend.Voices);
        // The log isn't cleared in this test because the startup lines are what it checks; the
        // failed play adds none.
        Assert.Equal(
            [
                (LogLevel.Error, "SoundConfTable: no table at 'datasheet/sound_conf'; the table keeps its 0 rows"),
                (LogLevel.Info, "audio_switch: True"),
                (LogLevel.Info, "music_switch: True"),
            ],
            game.GameLines);
    }

    [Fact]
    public void A_negative_channel_is_an_ordinary_single_sound_channel()
    {
        using var game = new AudioWorld(Header + "Hum,0,-1,sounds/menu,1,1,true\n");
        var audio = AudioModule.Instance;
        game.Lines.Clear();

        audio.Sound_Custom("Hum");
        // The second call finds the same sound still playing, so it logs that the files are equal
        // and keeps the one source.
        audio.Sound_Custom("Hum");

        Assert.Single(game.Sources(-1));
        Assert.Equal([(LogLevel.Info, "声音文件相等")], game.GameLines);
    }
}
