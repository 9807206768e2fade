using System.Globalization;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Runs.Replay;

/// <summary>
/// One replay of a track in a world: a throw-away prefs store holding only the track's
/// chapter and hero (the player's save is never read or written, and every replay starts
/// from the same state), the track's language, the play scene, and the track's presses on
/// the jump button. It is over when the chapter is completed or the track has ended and a
/// grace of <see cref="GraceFrames"/> frames has passed with no completion; or, with a frame
/// limit, after exactly that many play frames, so a finished play can be watched on (the
/// success page) or a moment of it captured.
/// </summary>
public sealed class ReplayRun
{
    /// <summary>Three seconds after the last frame of the track for the hero to reach the chapter's end.</summary>
    public const int GraceFrames = 180;

    private readonly World world;
    private readonly TrackPlayer player;

    // Looked up once: the module lives as long as the world, and a lookup walks the module root.
    private PlayControlModule? play;

    /// <summary>Sets up <paramref name="world"/> (which must have content and a <see cref="Engine.UI.UIInputSystem"/>) for the track; call <see cref="Load"/> next.</summary>
    public ReplayRun(World world, InputTrack track, int graceFrames = GraceFrames, int? frameLimit = null)
    {
        this.world = world;
        Track = track;
        FrameLimit = frameLimit;
        StopFrame = frameLimit ?? Math.Min(InputTrack.MaxFrames, track.Length) + graceFrames;
        UseTrackSettings(world, track);
        player = new TrackPlayer(world, track);
        world.AddSystem(player);
    }

    public InputTrack Track { get; }

    /// <summary>The play frame after which a replay without completion gives up.</summary>
    public int StopFrame { get; }

    public int PlayFrames => player.PlayFrames;

    /// <summary>Play frames to run whatever happens, or null to stop at completion or after the grace.</summary>
    public int? FrameLimit { get; }

    public bool Completed { get; private set; }

    /// <summary>The play frame in which the chapter was completed, or 0.</summary>
    public int CompletedAt { get; private set; }

    public bool IsOver => (Completed && FrameLimit is null) || PlayFrames >= StopFrame;

    /// <summary>The prefs store made for this replay.</summary>
    public Prefs Prefs => world.Registry.Get<Prefs>();

    /// <summary>Spike deaths so far.</summary>
    public int Deaths => Play.GetCountOfRevive();

    /// <summary>The hero's height in the tower (the stages' frame), or null before it is placed and after it has gone.</summary>
    public float? HeroHeight => Hero?.Transform.LocalPosition.Y;

    /// <summary>The hero's object while it is in the play, or null.</summary>
    public SceneObject? Hero => Play.currentHeroObj is { IsDestroyed: false } hero ? hero : null;

    private PlayControlModule Play => play ??= PlayControlModule.Instance;

    /// <summary>
    /// Puts an in-memory prefs store holding the track's chapter and hero into the world in place
    /// of any other, and sets the device's language to the track's. Done before the first module
    /// exists, since the modules read both when they are made.
    /// </summary>
    public static void UseTrackSettings(World world, InputTrack track)
    {
        var device = world.Registry.Find<DeviceInfo>();
        if (device is null)
        {
            device = new DeviceInfo(environment: _ => null, interfaces: () => []);
            world.Registry.Set(device);
        }

        device.OverrideLanguage(track.Language);
        world.Registry.Set(Prefs.InMemory());
        var before = World.Current;
        world.MakeCurrent();
        StorageModule.Save(StorageKey.CurrentChapter, track.Chapter);
        StorageModule.Save(StorageKey.CurrentHero, track.Hero);
        before?.MakeCurrent();
    }

    /// <summary>Places the play scene; false (logged) when it cannot be built.</summary>
    public bool Load() => world.Scenes.LoadNow(PlayControlModule.PlayScene);

    /// <summary>Takes note of what the frame just run did; call after every frame.</summary>
    public void AfterFrame()
    {
        if (!Completed && PlayFrames > 0 && Play.succFlag)
        {
            Completed = true;
            CompletedAt = PlayFrames;
        }
    }

    /// <summary>The one line a replay ends with.</summary>
    public string Summary()
    {
        var bag = BagModule.Instance;
        var outcome = Completed
            ? $"completed in {CompletedAt} frames"
            : $"not completed after {PlayFrames} frames";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"replay: chapter {Track.Chapter} {outcome}, {Count(Deaths, "death", "deaths")}, {bag.numCoins} coins, {bag.numRadish} radish, score {bag.score}");
    }

    private static string Count(int n, string one, string many) => n == 1 ? $"1 {one}" : $"{n} {many}";
}
