/*
 * Checks how the audio module turns a sound key into a playing source: the key picks a row of the
 * sound table in AudioWorld, the row picks a channel object, and the clip plays on an AudioSource
 * there. Each test asks for sounds, runs frames of a headless host, then compares the sources on
 * the channels with the voices of the null backend and the captured log. Effects on channel 0 may
 * overlap, while channel 1 holds one music at a time. Frame counts stand for real time, with half
 * a second falling between 28 and 31 frames.
 */
using KivoGame;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Game.Tests.audio;

public sealed class AudioModulePlayTests : IDisposable
{
    private readonly AudioWorld game = new();
    private readonly AudioModule audio;

    /// <summary>
    /// The field initialiser has already built the world and made it current, so the module asked
    /// for here belongs to it. Clearing the log drops the two switch lines written at
    /// initialisation; without that the tests expecting an empty GameLines would fail.
    /// </summary>
    public AudioModulePlayTests()
    {
        audio = AudioModule.Instance;
        game.Lines.Clear();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_sound_plays_its_row_s_clip_volume_pitch_and_looping_on_a_new_source_of_its_channel()
    {
        audio.Sound_Custom("ButtonClick");
        audio.Sound_Custom("Chapter01BGM");
        audio.Sound_Custom("Wind");
        game.Host.RunFrame();

        var click = Assert.Single(game.Sources(0));
        Assert.Equal(("sounds/click", 0.8f, 1.5f, false), (click.clip!.Path, click.volume, click.pitch, click.loop));
        var music = Assert.Single(game.Sources(1));
        Assert.Equal(("sounds/chapter1", 0.7f, 1f, true), (music.clip!.Path, music.volume, music.pitch, music.loop));
        Assert.True(Assert.Single(game.Sources(2)).loop);
        // Audible is sorted by path, not by the order of the requests, so chapter1 comes before
        // click.
        Assert.Equal(["sounds/chapter1", "sounds/click", "sounds/wind"], game.Audible);

        // The source holding the right values is not enough; the backend voice must have received
        // them too.
        var voice = game.Backend.Voices.Single(v => v.Clip.Path == "sounds/click");
        Assert.Equal((0.8f, 1.5f, false), (voice.Volume, voice.Pitch, voice.Looping));
        Assert.Empty(game.GameLines);
    }

    [Fact]
    public async Task Every_clip_of_the_table_is_read_in_the_background_when_the_module_starts_so_a_first_sound_needs_no_file()
    {
        await game.World.Registry.Find<ContentStore>()!.ClipsReadAhead.WaitAsync(TimeSpan.FromSeconds(30));

        // The test may go on on another thread, where another world could be current.
        game.World.MakeCurrent();
        // With the file gone, the clip can only come from what was read ahead. Deleting it before
        // the wait ends could pull it away from a read still under way.
        File.Delete(Path.Combine(game.Root, "sounds/die.wav"));

        // Sound gives Die a source at once, with no frame run, although its row has a delay of
        // 0.5. The same key through Sound_Custom waits for that delay.
        audio.Sound(key: "Die");

        Assert.Equal("sounds/die", Assert.Single(game.Sources(0)).clip!.Path);
        Assert.Empty(game.GameLines);
    }

    [Fact]
    public void Channels_are_made_once_under_the_module_and_named_by_number()
    {
        audio.Sound_Custom("Wind");
        audio.Sound_Custom("Wind");

        var module = game.World.Find("RootModule")!.Transform.Find("AudioModule")!;
        // Two requests for Wind leave a single channel2. Channel 3 appears in the table too, but
        // only in the second ButtonClick row, which is not played, so no object is made for it.
        Assert.Equal(["channel0", "channel1", "channel2"], module.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void The_first_row_of_a_key_is_the_one_played()
    {
        audio.Sound_Custom("ButtonClick");

        // The table has two ButtonClick rows: the upper one plays sounds/click on channel 0, the
        // lower one sounds/menu on channel 3. A lookup that took the last row would make channel
        // 3.
        Assert.Single(game.Sources(0));
        Assert.Null(game.Channel(3));
    }

    [Fact]
    public void Asking_twice_for_the_same_music_leaves_the_first_play_running_and_logs_that_it_is_the_same()
    {
        audio.Sound_Custom("UIBGM");
        game.Host.RunFrames(30);
        var first = Assert.Single(game.Sources(1));
        var position = first.time;

        audio.Sound_Custom("UIBGM");
        game.Host.RunFrame();

        Assert.Same(first, Assert.Single(game.Sources(1)));
        // The menu clip lasts 1 s and only about half of it has played, so looping cannot have
        // wrapped the time back. A smaller value would mean a restart.
        Assert.True(first.time > position);
        Assert.Equal(1, Assert.Single(game.Backend.Voices).Starts);
        Assert.Equal([(LogLevel.Info, "声音文件相等")], game.GameLines);
    }

    [Fact]
    public void A_different_music_stops_the_old_one_at_once_and_starts_the_new_one_on_the_channel_s_one_source()
    {
        audio.Sound_Custom("UIBGM");
        game.Host.RunFrames(10);
        var old = Assert.Single(game.Sources(1));

        audio.Sound_Custom("Chapter01BGM");

        // Checked before any frame runs, since the old music has to be silent as soon as the
        // request returns.
        Assert.Equal(["sounds/chapter1"], game.Audible);
        game.Host.RunFrame();
        Assert.Same(old, Assert.Single(game.Sources(1)));
        Assert.Equal("sounds/chapter1", old.clip!.Path);
        Assert.Equal(1, game.Backend.VoiceCount);
        Assert.Empty(game.GameLines);
    }

    [Fact]
    public void Two_quick_clicks_overlap_on_two_sources_that_later_clicks_use_again()
    {
        audio.Sound_Custom("ButtonClick");
        // Six frames are less than the sixth of a second a click is heard at pitch 1.5, so the
        // first one still sounds when the second starts.
        game.Host.RunFrames(6);
        audio.Sound_Custom("ButtonClick");
        game.Host.RunFrame();

        var sources = game.Sources(0);
        Assert.Equal(2, sources.Count);
        Assert.Equal(["sounds/click", "sounds/click"], game.Audible);

        // The clip is 0.25 s long: both have ended 16 frames later and leave no voice behind.
        game.Host.RunFrames(16);
        Assert.Empty(game.Audible);
        Assert.Equal(0, game.Backend.VoiceCount);

        // Both requests come without a frame between them, so the second cannot reuse the first
        // one's source. Together they take the two existing sources, and the list stays equal.
        audio.Sound_Custom("ButtonClick");
        audio.Sound_Custom("ButtonClick");
        Assert.Equal(sources, game.Sources(0));
        Assert.Equal(["sounds/click", "sounds/click"], game.Audible);
    }

    [Fact]
    public void Overlapping_clicks_and_a_change_of_music_allocate_nothing_once_warm()
    {
        // One round lasts 23 frames, and the last 20 outlast the 0.25 s click, so both effect
        // sources are free again for the next round. It uses only fields and its argument, so
        // calling it needs no closure object.
        void Round(int i)
        {
            audio.Sound_Custom("ButtonClick");
            game.Host.RunFrames(3);
            audio.Sound_Custom("ButtonClick");
            audio.Sound_Custom(i % 2 == 0 ? "Chapter01BGM" : "UIBGM");
            game.Host.RunFrames(20);
        }

        // The first rounds make the sources and voices; only the repeats are counted.
        for (var i = 0; i < 3; i++)
        {
            Round(i);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter restarts at 0, so the first counted round asks for Chapter01BGM, which
        // warm-up round 2 left playing. The other nine rounds each change the music.
        for (var i = 0; i < 10; i++)
        {
            Round(i);
        }

        // The second reading is taken before Assert.Equal runs, so the assertion's own allocations
        // are not counted. Both readings cover this thread alone, so the test has to stay
        // synchronous.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, game.Sources(0).Count);
        Assert.Single(game.Sources(1));
    }

    [Fact]
    public void A_source_is_busy_for_the_clip_s_nominal_length_whatever_the_pitch()
    {
        // ButtonClick plays at pitch 1.5, so it is heard for a sixth of a second; its source is taken for the clip's quarter.
        audio.Sound_Custom("ButtonClick");
        // Twelve frames lie between the sixth of a second the click is heard and the quarter its
        // source stays taken, so nothing sounds and yet the next click needs a second source.
        game.Host.RunFrames(12);
        Assert.Empty(game.Audible);
        audio.Sound_Custom("ButtonClick");
        Assert.Equal(2, game.Sources(0).Count);

        game.Host.RunFrames(16);
        audio.Sound_Custom("ButtonClick");
        audio.Sound_Custom("ButtonClick");
        Assert.Equal(2, game.Sources(0).Count);
    }

    [Fact]
    public void A_delayed_sound_plays_half_a_real_second_later_even_while_the_game_is_almost_stopped()
    {
        // If the delay followed game time, 0.5 s at this scale would take 500 real seconds, and
        // the sound would not appear within the 31 frames run below.
        game.World.Time.TimeScale = 0.001f;

        audio.Sound_Custom("Die");
        game.Host.RunFrames(28);
        Assert.Empty(game.Sources(0));

        game.Host.RunFrames(3);
        Assert.Equal("sounds/die", Assert.Single(game.Sources(0)).clip!.Path);
        Assert.Equal(["sounds/die"], game.Audible);

        game.RunSeconds(0.3f);
        Assert.Empty(game.Audible);
    }

    [Fact]
    public void A_music_that_does_not_loop_gives_its_channel_up_when_it_ends()
    {
        audio.Sound_Custom("SuccessJingle");
        game.RunSeconds(0.6f);
        Assert.Empty(game.Audible);

        // The jingle's 0.5 s have run out, so the same key starts it afresh. Had the channel still
        // been held, the request would have logged the "same" line instead.
        audio.Sound_Custom("SuccessJingle");

        Assert.Single(game.Sources(1));
        Assert.Single(game.Audible);
        Assert.Empty(game.GameLines);
    }

    [Fact]
    public void A_finished_sound_does_not_take_the_channel_from_the_music_that_replaced_it()
    {
        audio.Sound_Custom("SuccessJingle");
        // The jingle is cut off early in its 0.5 s, so its end falls inside the following second,
        // while the menu music is playing.
        game.Host.RunFrames(10);
        audio.Sound_Custom("UIBGM");
        game.RunSeconds(1f);

        // The jingle's clean-up has run by now; the menu music still owns the channel.
        audio.Sound_Custom("UIBGM");
        Assert.Equal([(LogLevel.Info, "声音文件相等")], game.GameLines);

        audio.Sound_Custom("Chapter01BGM");
        game.Host.RunFrame();
        Assert.Equal("sounds/chapter1", Assert.Single(game.Sources(1)).clip!.Path);
        Assert.Equal(["sounds/chapter1"], game.Audible);
    }

    [Fact]
    public void A_looping_music_is_never_removed_by_the_module()
    {
        audio.Sound_Custom("UIBGM");
        // Five seconds are five passes of the 1 s clip, so a clean-up timed by clip length would
        // have struck by now.
        game.RunSeconds(5f);

        Assert.Single(game.Sources(1));
        Assert.Equal(["sounds/menu"], game.Audible);
    }

    [Fact]
    public void Sounds_go_on_across_a_scene_change()
    {
        game.Write("scenes/next.json", """{ "kind": "scene", "objects": [{ "name": "Ground" }] }"""u8.ToArray());
        audio.Sound_Custom("UIBGM");
        var before = game.World.Scenes.ActiveScene;

        game.World.Scenes.LoadScene("next");
        game.Host.RunFrames(2);

        Assert.NotSame(before, game.World.Scenes.ActiveScene);
        Assert.NotNull(game.World.Find("Ground"));
        Assert.Same(audio, AudioModule.Instance);
        Assert.Equal(["sounds/menu"], game.Audible);
    }
}
