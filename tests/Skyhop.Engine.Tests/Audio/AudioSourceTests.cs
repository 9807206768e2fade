/*
 * Checks how AudioSource behaves in a headless world that steps 60 frames a second and plays on a
 * silent backend. A test makes sources through the rig, steps a counted number of frames, then
 * compares what the source reports with the voice the backend holds for it. Ends are usually
 * pinned from both sides: still playing one frame early, stopped on the next. The rig is new for
 * each test case, while the half-second clip is shared by them all.
 */
using Skyhop.Engine.Audio;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Tests.Content;

namespace Skyhop.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    // Half a second: 30 headless frames at pitch 1.
    private static readonly AudioClip HalfSecond = AudioRig.Wav("sfx/half", 8000, 4000);

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so voices, log lines and the frame
    /// count start empty every time.
    /// </summary>
    private readonly AudioRig rig = new();

    /// <summary>
    /// The clip has 4000 samples at 8000 Hz, or 30 frames, so the expected count is 30 / pitch: 15
    /// at pitch 2 and 60 at 0.5. The time scales 0, 0.05 and 3 must leave that count alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)]
    [InlineData(0.5f, 1f, 60)]
    [InlineData(1f, 0f, 30)]
    [InlineData(2f, 0.05f, 15)]
    [InlineData(1f, 3f, 30)]
    public void A_sound_plays_for_its_length_over_pitch_in_real_time_whatever_the_time_scale(float pitch, float timeScale, int frames)
    {
        rig.World.Time.TimeScale = timeScale;
        var source = rig.Source(HalfSecond);
        source.pitch = pitch;
        source.Play();

        rig.Frames(frames - 1);
        Assert.True(source.isPlaying, $"stopped before frame {frames}");
        // The time is the place in the clip, not the time gone by: 14 frames at pitch 2 give 14 /
        // 60 * 2, about 0.467 s.
        Assert.Equal((frames - 1) / 60f * pitch, source.time, 4);
        Assert.True(rig.VoiceOf(source).Audible);

        // The last frame must rewind the source and give its voice back, both in the backend and
        // in the audio system's own count.
        rig.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.time);
        Assert.Equal(0, rig.Backend.VoiceCount);
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    /// <summary>
    /// The helper calls Play from its update in frame 10. That frame must not count towards the
    /// sound, so the time is still 0 when it is over and all 30 frames are left to play.
    /// </summary>
    [Fact]
    public void A_sound_started_during_a_frame_is_timed_from_the_end_of_that_frame()
    {
        var source = rig.Source(HalfSecond);
        source.SceneObject.AddComponent<PlayAtFrame>().frame = 10;

        rig.Frames(10);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.time);

        rig.Frames(29);
        Assert.True(source.IsPlaying);
        rig.Frames(1);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Takes the clip through the content store instead of building it by hand, so the length read
    /// from a real file decides when the sound ends: 30 frames for 0.5 s and 15 for 0.25 s.
    /// </summary>
    [Theory]
    [InlineData("sfx/pcm.wav", 2, 22050, 0.5f)]
    [InlineData("music/tone.ogg", 1, 8000, 0.25f)]
    public void Clips_from_content_have_their_length_and_play_for_it(string file, int channels, int rate, float seconds)
    {
        using var content = new ContentFolder();
        if (file.EndsWith(".ogg", StringComparison.Ordinal))
        {
            content.CopyFixture("tone.ogg", file);
        }
        else
        {
            // The sample count is the rate times the seconds, here 22050 * 0.5 = 11025.
            content.Write(file, TestFiles.Wav(channels, rate, 24, false, (int)(rate * seconds)));
        }

        // A second rig is needed because the clip belongs to the content folder's world, not to
        // the world of the shared field.
        var local = new AudioRig(content.World);
        var clip = content.Store.Load<AudioClip>(file[..file.LastIndexOf('.')]);
        Assert.Equal((channels, rate), (clip.Channels, clip.SampleRate));
        Assert.Equal(seconds, clip.Length, 4);

        var source = local.Source(clip);
        source.Play();
        // Rounded before the cast, because a cast alone would cut a product just under a whole
        // number down by one frame.
        var frames = (int)Math.Round(seconds * 60);
        local.Frames(frames - 1);
        Assert.True(source.IsPlaying);
        local.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Empty(content.Problems);
    }

    /// <summary>
    /// One hundred frames are about 1.667 s, three whole passes and 0.167 s of the fourth. The
    /// voice must still count a single start, so looping may not be done by starting it again.
    /// </summary>
    [Fact]
    public void A_looping_sound_plays_on_past_its_end_and_stops_at_the_next_end_once_looping_is_turned_off()
    {
        var source = rig.Source(HalfSecond);
        source.loop = true;
        source.Play();

        rig.Frames(100);
        Assert.True(source.IsPlaying);
        var voice = rig.VoiceOf(source);
        Assert.True(voice.Looping);
        Assert.Equal(1, voice.Starts);
        Assert.Equal(100 / 60f % 0.5f, source.time, 4);

        source.loop = false;
        // The voice learns of the change when the frame is run. After 101 frames the sound is 11
        // frames into its pass, so the 19 left fit within the limit of 30.
        rig.Frames(1);
        Assert.False(voice.Looping);
        Assert.True(rig.Host.RunUntil(() => !source.IsPlaying, 30), "a sound that no longer loops kept playing");
        Assert.Equal(0, rig.Backend.VoiceCount);
    }

    /// <summary>
    /// The word picks what is switched off in SetLive: the source's object, its parent or the
    /// component alone. All three must hold the sound in the same way.
    /// </summary>
    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    public void A_sound_going_out_of_play_holds_its_place_and_goes_on_from_there_when_back(string how)
    {
        var parent = new SceneObject("channel");
        var source = rig.Source(HalfSecond, parent: parent);
        source.Play();
        rig.Frames(10);

        SetLive(how, source, parent, false);
        Assert.False(source.IsPlaying);
        Assert.False(rig.VoiceOf(source).Audible);
        // Sixty frames are twice the clip's length, so a clock that kept running would have ended
        // the sound. The place stays at 10 / 60 s and the voice stays taken.
        rig.Frames(60);
        Assert.Equal(10 / 60f, source.time, 4);
        Assert.Equal(1, rig.Audio.VoiceCount);

        SetLive(how, source, parent, true);
        Assert.True(source.IsPlaying);
        Assert.True(rig.VoiceOf(source).Audible);
        // Still one start: the held voice went on, it was not started afresh.
        Assert.Equal(1, rig.VoiceOf(source).Starts);

        // Ten frames were heard before; twenty more finish the half second.
        rig.Frames(19);
        Assert.True(source.IsPlaying);
        rig.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);
    }

    /// <summary>
    /// A Play on a source that is not live takes no voice but is remembered, and going live carries
    /// it out. A Stop in between withdraws it, so nothing starts then.
    /// </summary>
    [Theory]
    [InlineData("object", true)]
    [InlineData("parent", true)]
    [InlineData("component", true)]
    [InlineData("object", false)]
    public void A_play_asked_for_while_silent_starts_from_the_beginning_once_live(string how, bool stopAfterwards)
    {
        var parent = new SceneObject("channel");
        var source = rig.Source(HalfSecond, parent: parent);
        // Switched off so that going live cannot start the sound by itself and only the Play below
        // can.
        source.playOnAwake = false;
        SetLive(how, source, parent, false);

        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);
        if (stopAfterwards)
        {
            source.Stop();
        }

        rig.Frames(5);
        SetLive(how, source, parent, true);

        Assert.Equal(!stopAfterwards, source.IsPlaying);
        Assert.Equal(stopAfterwards ? 0 : 1, rig.Backend.VoiceCount);
        if (!stopAfterwards)
        {
            // The five silent frames do not count: the voice starts at 0 and the full 30 frames
            // follow.
            Assert.Equal(0f, rig.VoiceOf(source).StartedAt);
            rig.Frames(29);
            Assert.True(source.IsPlaying);
            rig.Frames(1);
            Assert.False(source.IsPlaying);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Play_on_awake_starts_the_clip_when_the_source_first_goes_live(bool playOnAwake, bool plays)
    {
        var obj = new SceneObject("sleeper");
        // The object is put to sleep before the source is added, so the clip and the flag are both
        // set by the time the source first goes live.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = HalfSecond;
        source.playOnAwake = playOnAwake;

        rig.Frames(3);
        Assert.False(source.IsPlaying);
        obj.SetActive(true);

        // No frame is run after the switch: the sound must have started within SetActive itself.
        Assert.Equal(plays, source.IsPlaying);
        Assert.Equal(plays ? 1 : 0, rig.Backend.AudibleCount);
    }

    /// <summary>
    /// Twelve sources start two frames apart, at frames 0, 2 and so on up to 22, and each must end
    /// 30 frames after its own start.
    /// </summary>
    [Fact]
    public void Many_plays_of_one_clip_overlap_each_on_its_own_voice_and_each_ends_on_its_own_time()
    {
        var sources = new List<AudioSource>();
        for (var i = 0; i < 12; i++)
        {
            var source = rig.Source(HalfSecond, $"click{i}");
            source.Play();
            sources.Add(source);
            rig.Frames(2);
        }

        Assert.Equal(12, rig.Backend.AudibleCount);
        // Compares by reference, so the voices must hold the very same clip object.
        Assert.Equal(12, rig.Backend.Voices.Select(v => v.Clip).Count(c => ReferenceEquals(c, HalfSecond)));

        // The first was started 24 frames ago: it ends 6 frames from now, the next 2 frames later.
        rig.Frames(5);
        Assert.All(sources, s => Assert.True(s.IsPlaying));
        rig.Frames(1);
        Assert.False(sources[0].IsPlaying);
        Assert.True(sources[1].IsPlaying);
        Assert.Equal(11, rig.Backend.VoiceCount);

        // This makes 52 frames in all, which is when the last source, started at frame 22, has had
        // its 30.
        rig.Frames(22);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.Equal(0, rig.Backend.VoiceCount);
    }

    /// <summary>
    /// The sound loops, so it can never end by itself and a freed voice can only come from the stop
    /// or the destroy.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("destroy source")]
    [InlineData("destroy object")]
    [InlineData("destroy parent")]
    [InlineData("destroy while held")]
    public void Stopping_or_destroying_a_source_frees_its_voice(string how)
    {
        var parent = new SceneObject("channel");
        var source = rig.Source(HalfSecond, parent: parent);
        source.loop = true;
        source.Play();
        rig.Frames(3);
        Assert.Equal(1, rig.Backend.VoiceCount);

        switch (how)
        {
            case "stop":
                source.Stop();
                break;
            case "destroy source":
                rig.World.Destroy(source);
                break;
            case "destroy object":
                rig.World.Destroy(source.SceneObject);
                break;
            case "destroy parent":
                rig.World.Destroy(parent);
                break;
            // This is "destroy while held": the parent is switched off first, so the voice is
            // silent but still taken when the object goes.
            default:
                parent.SetActive(false);
                rig.World.Destroy(parent);
                break;
        }

        // The checks come after one more frame, so the voice need only be gone by the end of it,
        // not at the moment of the call.
        rig.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);
        Assert.Equal(0, rig.Audio.VoiceCount);
    }

    /// <summary>
    /// Music and Keeper start when the scene loads and Quiet does not, which gives two voices. Only
    /// Keeper is carried over to the empty scene, so one voice must be left.
    /// </summary>
    [Fact]
    public void A_scene_change_frees_the_voices_of_the_old_scene_and_survivors_play_on()
    {
        using var content = new ContentFolder();
        content.Write("sfx/hum.wav", TestFiles.Wav(1, 8000, 16, false, 8000));
        content.Write("scenes/level.json", """
            { "kind": "scene", "objects": [
              { "name": "Music", "components": [ { "type": "Skyhop.Engine.Audio.AudioSource", "fields": { "clip": "sfx/hum", "loop": true, "volume": 0.5 } } ] },
              { "name": "Keeper", "components": [ { "type": "Skyhop.Engine.Audio.AudioSource", "fields": { "clip": "sfx/hum", "loop": true } } ] },
              { "name": "Quiet", "components": [ { "type": "Skyhop.Engine.Audio.AudioSource", "fields": { "clip": "sfx/hum", "playOnAwake": false } } ] }
            ] }
            """);
        content.Write("scenes/empty.json", """{ "kind": "scene", "objects": [] }""");
        var local = new AudioRig(content.World);

        Assert.True(content.World.Scenes.LoadNow("level"));
        Assert.Empty(content.Problems);
        var music = content.World.Find("Music")!.GetComponent<AudioSource>()!;
        var keeper = content.World.Find("Keeper")!.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying);
        Assert.Equal(0.5f, local.VoiceOf(music).Volume);
        Assert.Equal(2, local.Backend.VoiceCount);
        // Has to come before the next scene is asked for, or Keeper would go with the old one.
        content.World.Scenes.DontDestroyOnLoad(keeper.SceneObject);
        local.Frames(3);

        content.World.Scenes.LoadScene("empty");
        // LoadNow above is checked straight away, but LoadScene is given a frame to make the
        // change.
        local.Frames(1);

        Assert.False(music.IsPlaying);
        Assert.True(keeper.IsPlaying);
        Assert.Equal(1, local.Backend.VoiceCount);
        Assert.Same(keeper.clip, local.Backend.Voices.Single().Clip);
    }

    [Theory]
    [InlineData("wav", "RIFF\0\0\0\0WAVEjunk", "no format chunk")]
    [InlineData("ogg", "OggS and then nothing", "Vorbis")]
    [InlineData("mp3", "ID3", "not a sound format")]
    public void A_clip_that_cannot_be_decoded_is_logged_once_and_its_sources_stay_silent(string format, string data, string reason)
    {
        // Built by hand, with believable channels and length, so that the broken data gets past
        // the content store and fails only when a voice is wanted for it.
        var broken = new AudioClip { Path = "sfx/broken", Data = System.Text.Encoding.ASCII.GetBytes(data), Format = format, Channels = 1, SampleRate = 8000, SampleFrames = 8000 };
        var first = rig.Source(broken, "first");
        var second = rig.Source(broken, "second");
        // A sound clip among the broken ones shows that a failure does not keep other sources from
        // playing.
        var good = rig.Source(HalfSecond, "good");

        first.Play();
        second.Play();
        good.Play();
        rig.Frames(2);

        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
        Assert.True(good.IsPlaying);
        Assert.Equal(1, rig.Backend.VoiceCount);
        // Two sources tried the same clip, yet one error is allowed: the failure is reported per
        // clip, not per play.
        var error = Assert.Single(rig.LogLines.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'sfx/broken'", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_plays_nothing()
    {
        var source = rig.Source(null, "empty");
        source.Play();
        rig.Frames(1);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);
        // The warning names the object, so that the source without a clip can be found.
        Assert.True(rig.LogLines.Contains(LogLevel.Warning, "AudioSource on 'empty' has no clip"));
    }

    /// <summary>
    /// The heard volume is volume times master, kept within 0 to 1: 0.5 * 0.5 gives 0.25, 3 gives 1
    /// and -1 gives 0. Mute makes it 0. Pitch is kept within 0.01 to 16. A volume that is not a
    /// number becomes 0, and such a pitch becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 1f, 1.5f, 0.5f, 1.5f)]
    [InlineData(0.5f, false, 0.5f, 1f, 0.25f, 1f)]
    [InlineData(0.8f, true, 1f, 1f, 0f, 1f)]
    [InlineData(3f, false, 1f, 40f, 1f, 16f)]
    [InlineData(-1f, false, 1f, -2f, 0f, 0.01f)]
    [InlineData(float.NaN, false, 1f, float.NaN, 0f, 1f)]
    public void Volume_master_volume_mute_and_pitch_reach_the_voice_within_bounds(float volume, bool mute, float master, float pitch, float heardVolume, float heardPitch)
    {
        rig.Audio.MasterVolume = master;
        var source = rig.Source(HalfSecond);
        source.volume = volume;
        source.mute = mute;
        source.pitch = pitch;
        source.Play();

        var voice = rig.VoiceOf(source);
        Assert.Equal((heardVolume, heardPitch), (voice.Volume, voice.Pitch));
        // A source that is muted or at volume 0 still counts as playing.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Settings_changed_while_playing_are_heard_from_the_end_of_the_frame()
    {
        var source = rig.Source(HalfSecond);
        source.Play();
        rig.Frames(1);
        var voice = rig.VoiceOf(source);

        source.volume = 0.3f;
        source.pitch = 2f;
        rig.Audio.MasterVolume = 0.5f;
        // The voice keeps the old values until a frame is run; after it, the volume is 0.3 * 0.5 =
        // 0.15.
        Assert.Equal((1f, 1f), (voice.Volume, voice.Pitch));
        rig.Frames(1);
        Assert.Equal((0.15f, 2f), (voice.Volume, voice.Pitch));

        // The clock runs at the new pitch: one frame at 1, then 2 per frame, to 0.5 s.
        Assert.True(rig.Host.RunUntil(() => !source.IsPlaying, 20));
        // Counted in frames at pitch 1, the clip is 30 long: 1 + 14 * 2 = 29 is still short of
        // that and 1 + 15 * 2 = 31 is past it, so the end falls in frame 16.
        Assert.Equal(16, rig.World.Time.FrameCount);
    }

    [Fact]
    public void Pause_holds_the_clock_unpause_goes_on_and_play_starts_over()
    {
        var source = rig.Source(HalfSecond);
        source.Play();
        rig.Frames(12);

        source.Pause();
        // Forty frames would outlast the clip if the pause did not hold the clock at 12 / 60 s.
        rig.Frames(40);
        Assert.False(source.IsPlaying);
        Assert.True(rig.VoiceOf(source).Paused);
        Assert.Equal(12 / 60f, source.time, 4);

        source.UnPause();
        Assert.True(source.IsPlaying);
        rig.Frames(6);
        Assert.Equal(18 / 60f, source.time, 4);

        // Play on a source that is already playing starts it over: the time is 0 again, the voice
        // counts a second start and a full 30 frames follow.
        source.Play();
        Assert.Equal(0f, source.time);
        Assert.Equal(2, rig.VoiceOf(source).Starts);
        rig.Frames(29);
        Assert.True(source.IsPlaying);
        rig.Frames(1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Setting_the_time_moves_the_voice_and_a_new_clip_stops_the_old_sound()
    {
        var source = rig.Source(HalfSecond);
        source.Play();
        // The voice is started again at 0.4 s, which leaves 0.1 s, or 6 frames, to play.
        source.time = 0.4f;
        Assert.Equal(0.4f, rig.VoiceOf(source).StartedAt);
        rig.Frames(5);
        Assert.True(source.IsPlaying);
        rig.Frames(1);
        Assert.False(source.IsPlaying);

        // A time past the end is cut to the clip's length, also on a source that has stopped.
        source.time = 9f;
        Assert.Equal(0.5f, source.time);

        source.Play();
        rig.Frames(1);
        // The new clip lasts 0.1 s, or 6 frames, so a stop after one frame comes from the change
        // of clip and not from reaching an end.
        source.clip = AudioRig.Wav("sfx/other", 8000, 800);
        rig.Frames(1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Backend.VoiceCount);

        source.Play();
        Assert.Same(source.clip, rig.VoiceOf(source).Clip);
    }

    /// <summary>
    /// Three looping sources, one playing, one paused and one on an inactive object, are moved
    /// after 6 frames. Each must get a voice on the new backend that starts at 6 / 60 = 0.1 s with
    /// its loop and volume, and the old backend must be left empty.
    /// </summary>
    [Fact]
    public void Moving_to_another_backend_keeps_each_sound_where_it_was()
    {
        var playing = rig.Source(HalfSecond, "playing");
        var paused = rig.Source(HalfSecond, "paused");
        var held = rig.Source(HalfSecond, "held");
        foreach (var source in new[] { playing, paused, held })
        {
            source.loop = true;
            source.volume = 0.25f;
            source.Play();
        }

        rig.Frames(6);
        paused.Pause();
        held.SceneObject.SetActive(false);

        var next = new NullAudioBackend();
        rig.Audio.UseBackend(next);

        Assert.Equal(0, rig.Backend.VoiceCount);
        Assert.Equal(3, next.VoiceCount);
        // The handles are read after the move, because each source now refers to a voice of the
        // new backend.
        var voices = new[] { playing, paused, held }.Select(s => next.Voice(s.Voice)!).ToArray();
        Assert.All(voices, v =>
        {
            Assert.Equal(0.1f, v.StartedAt, 4);
            Assert.Equal((true, 0.25f), (v.Looping, v.Volume));
        });
        // Paused and held sounds are moved too, but must stay silent.
        Assert.Equal([true, false, false], voices.Select(v => v.Audible));
    }

    [Fact]
    public void A_steady_frame_of_sound_allocates_nothing()
    {
        for (var i = 0; i < 16; i++)
        {
            var source = rig.Source(HalfSecond, $"loop{i}");
            source.loop = true;
            source.pitch = 1 + (i * 0.1f);
            source.Play();
        }

        // A few frames run first, so that what is allocated once at the start is not measured. The
        // sources loop, so none ends and frees its voice during the count.
        rig.Frames(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            // Render is called directly to measure the sound work alone, without the rest of a
            // host's frame.
            rig.Audio.Render();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, rig.Backend.AudibleCount);
    }

    /// <summary>
    /// Uses a bare host, because the rig puts in a backend of its own and would hide the host's
    /// choice.
    /// </summary>
    [Fact]
    public void Headless_hosts_run_on_the_silent_backend()
    {
        var host = new HeadlessHost();

        var audio = host.World.GetSystem<AudioSystem>();

        Assert.NotNull(audio);
        Assert.IsType<NullAudioBackend>(audio.Backend);
        Assert.Same(audio, AudioSystem.For(host.World));
    }

    /// <summary>
    /// Switches a source in or out of play in one of three ways. Any word other than "object" or
    /// "parent" acts on the component, and the parent passed in must be the one the source hangs
    /// under.
    /// </summary>
    private static void SetLive(string how, AudioSource source, SceneObject parent, bool live)
    {
        switch (how)
        {
            case "object":
                source.SceneObject.SetActive(live);
                break;
            case "parent":
                parent.SetActive(live);
                break;
            default:
                source.Enabled = live;
                break;
        }
    }
}
