using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.UI;

namespace Skyhop.Runs.Replay;

/// <summary>
/// Records each play of the play scene as a track: every time the jump button goes down or
/// comes up, in play frames (frames whose clock runs, counted from the play scene's first
/// frame). The play is handed on when the play scene is left or the run ends: written to a
/// file, so the file holds the last play, or given to whoever keeps plays. Added to the world
/// after its <see cref="UIInputSystem"/>: presses reach the recorder during that system's
/// routing, before this frame is counted, so a press belongs to the frame it happened in, or
/// to the next running one while paused.
/// </summary>
public sealed class TrackRecorder : IWorldSystem
{
    private readonly World world;
    private readonly Action<RecordedPlay> finished;
    private InputTrack? track;
    private int playFrames;
    private int completedAt;
    private bool practice;
    private bool assisted;

    // Looked up once a play: the module lives as long as the world, and a lookup walks the module root.
    private PlayControlModule? play;
    private int held;
    private bool headerTaken;
    private string chapter = "1";
    private string hero = "1";

    /// <summary>A recorder that writes each play to <paramref name="path"/>.</summary>
    public TrackRecorder(World world, string path)
        : this(world, play => SaveTo(world, path, play.Track))
    {
    }

    /// <summary>A recorder that hands each play, once it is over, to <paramref name="finished"/>.</summary>
    public TrackRecorder(World world, Action<RecordedPlay> finished)
    {
        this.world = world;
        this.finished = finished;
        world.Scenes.SceneLoaded += OnSceneLoaded;
        world.Scenes.SceneUnloading += OnSceneUnloading;
        world.Quitting += Finish;
    }

    public void BeginFrame()
    {
        if (track is not null && world.Time.DeltaTime > 0f)
        {
            playFrames++;
        }
    }

    public void AfterUpdate()
    {
        // The play scene's first frame has started the play: the chapter and hero are known now,
        // and are taken before a later button can change them (the next-chapter button does).
        if (track is not null && !headerTaken)
        {
            headerTaken = true;
            play = PlayControlModule.Instance;
            chapter = InputTrack.IsId(play.currentChapter) ? play.currentChapter : "1";
            hero = InputTrack.IsId(play.currentHeroID) ? play.currentHeroID : "1";
            practice = PracticeSession.IsOn(world);
            assisted = PlayOptionsModule.Instance.Assisted;
            track = track.Copy(chapter, hero);
        }

        if (track is not null && completedAt == 0 && play?.succFlag == true)
        {
            completedAt = playFrames;
        }
    }

    internal void ButtonDown()
    {
        if (track is not null && ++held == 1)
        {
            track.Press(NextFrame());
        }
    }

    internal void ButtonUp()
    {
        if (track is not null && held > 0 && --held == 0)
        {
            track.Release(NextFrame());
        }
    }

    // A press in a frame that does not run (paused) takes effect in the next frame that does;
    // two events squeezed into one frame keep their order one frame apart.
    private int NextFrame() => Math.Max(playFrames + 1, track!.LastEventFrame + 1);

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name != PlayControlModule.PlayScene)
        {
            return;
        }

        track = new InputTrack(chapter, hero, LanguageTag());
        playFrames = 0;
        completedAt = 0;
        held = 0;
        headerTaken = false;
        if (world.FindWithTag(TrackPlayer.JumpButtonTag) is { } button)
        {
            button.AddComponent<JumpButtonProbe>().Recorder = this;
        }
        else
        {
            world.Log.Write(LogLevel.Warning, $"Recording: the play scene has no object tagged '{TrackPlayer.JumpButtonTag}'; the track will hold no presses");
        }
    }

    private void OnSceneUnloading(Scene scene)
    {
        if (scene.Name == PlayControlModule.PlayScene)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (track is null)
        {
            return;
        }

        var done = track;
        track = null;
        done.Length = Math.Max(playFrames, done.LastEventFrame);
        finished(new RecordedPlay(done, completedAt, practice, assisted));
    }

    private static void SaveTo(World world, string path, InputTrack done)
    {
        try
        {
            done.Save(path);
            world.Log.Write(LogLevel.Info, $"Recording: chapter {done.Chapter} saved to '{path}' ({done.Length} frames, {(done.Events.Count + 1) / 2} presses)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Write(LogLevel.Error, $"Recording: the track could not be saved to '{path}' ({e.Message})");
        }
    }

    private string LanguageTag() => world.Registry.Find<DeviceInfo>()?.SystemLanguage switch
    {
        SystemLanguage.ChineseSimplified => "zh-Hans",
        SystemLanguage.ChineseTraditional => "zh-Hant",
        _ => "en",
    };

    /// <summary>Sits on the jump button beside the game's own handlers and tells the recorder what they are told.</summary>
    private sealed class JumpButtonProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public TrackRecorder? Recorder { get; set; }

        public void OnPointerDown(PointerEventData eventData) => Recorder?.ButtonDown();

        public void OnPointerUp(PointerEventData eventData) => Recorder?.ButtonUp();
    }
}
