using System.Collections;
using System.Globalization;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// Plays every sound of the game by key, as the sound table describes it. Channels are child
/// objects "channel0", "channel1", … of the module's object, with sources that are used again
/// once their sound is over. Channel 0 carries effects that overlap freely, with as many
/// sources as have sounded at once; every other channel holds one sound at a time on one
/// source, a new clip replacing the old. A sound is over once its clip's length of real time
/// has passed (or never, when it loops). The effects switch turns channel 0 on and off, the
/// music switch channel 1; both are kept in storage, and a sound whose time ran out while its
/// channel was off does not come back with it.
/// </summary>
public class AudioModule : BaseModule
{
    private const string ChannelPrefix = "channel";

    private readonly SoundConfTable soundConfTable = new();

    // Each channel's sources with what they last played.
    private readonly Dictionary<int, List<ChannelSound>> sounds = [];

    // Channel objects by number, so a play does not build the channel's name every time.
    private readonly Dictionary<int, SceneObject> channels = [];

    private bool audio_switch;
    private bool music_switch;

    public static AudioModule Instance => Get<AudioModule>();

    /// <summary>The effects switch: off silences channel 0. Kept in storage under <see cref="StorageKey.Audio"/>.</summary>
    public bool Audio
    {
        get => audio_switch;
        set
        {
            audio_switch = value;
            Log.Info("audio_switch: " + value);
            StopEnded(0);
            GetChannel(0).SetActive(value);
            StorageModule.Save(StorageKey.Audio, value);
        }
    }

    /// <summary>The music switch: off silences channel 1. Kept in storage under <see cref="StorageKey.Music"/>.</summary>
    public bool Music
    {
        get => music_switch;
        set
        {
            music_switch = value;
            Log.Info("music_switch: " + value);
            StopEnded(1);
            GetChannel(1).SetActive(value);
            StorageModule.Save(StorageKey.Music, value);
        }
    }

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    /// <summary>Plays the sound of <paramref name="customkey"/>; a missing or empty key plays nothing.</summary>
    public void Sound_Custom(string? customkey)
    {
        if (!string.IsNullOrEmpty(customkey))
        {
            PlaySoundByKey(customkey);
        }
    }

    internal void PlaySoundByKey(string key)
    {
        var row = soundConfTable.Find_Key(key);
        if (row is null)
        {
            return;
        }

        if (!TryReadDecimal(row, nameof(SoundConfRow.Delay), row.Delay, out var delay))
        {
            return;
        }

        if (delay > 0)
        {
            StartTask(SoundLater(key, delay));
        }
        else
        {
            Sound(key);
        }
    }

    internal void Sound(string key)
    {
        var row = soundConfTable.Find_Key(key);
        if (row is null || !TryReadPlay(row, out var c, out var volume, out var pitch, out var loop))
        {
            return;
        }

        var now = sceneObject.World.Time.RealTimeSinceStartup;
        var list = SoundsOf(c);
        if (c != 0 && list.Count > 0 && list[0].SoundingAt(now) && list[0].Sound is { } owner)
        {
            if (owner.Length == 0)
            {
                Log.Error("没有声音文件");
            }
            else if (string.Equals(owner, row.Sound, StringComparison.Ordinal))
            {
                Log.Info("声音文件相等");
                return;
            }
            else
            {
                // Stopped now, so the two clips never sound together.
                list[0].Over();
            }
        }

        var clip = Resources.Load<AudioClip>(row.Sound);
        if (clip is null)
        {
            return;
        }

        var slot = FreeSource(c, list, now);
        var source = slot.Source;
        source.volume = volume;
        source.pitch = pitch;
        source.loop = loop;
        source.clip = clip;
        source.Play();
        slot.Sound = row.Sound;
        slot.EndsAt = loop ? double.PositiveInfinity : now + clip.Length;
    }

    private List<ChannelSound> SoundsOf(int c)
    {
        if (!sounds.TryGetValue(c, out var list))
        {
            list = [];
            sounds[c] = list;
        }

        // Sources go with the channel objects when those are destroyed.
        list.RemoveAll(static s => s.Source.IsDestroyed);
        return list;
    }

    // A source of the channel whose sound is over, or a new one; every channel but 0 has one.
    private ChannelSound FreeSource(int c, List<ChannelSound> list, double now)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (c != 0 || !list[i].SoundingAt(now))
            {
                return list[i];
            }
        }

        // It plays when asked, never by itself when its channel is switched on again.
        var source = GetChannel(c).AddComponent<AudioSource>();
        source.playOnAwake = false;
        var slot = new ChannelSound(source);
        list.Add(slot);
        return slot;
    }

    // Sounds whose time ran out while their channel was off end for good instead of resuming.
    private void StopEnded(int c)
    {
        if (!sounds.TryGetValue(c, out var list))
        {
            return;
        }

        var now = sceneObject.World.Time.RealTimeSinceStartup;
        foreach (var slot in list)
        {
            if (!slot.Source.IsDestroyed && !slot.SoundingAt(now))
            {
                slot.Over();
            }
        }
    }

    private void Init()
    {
        soundConfTable.Load();
        Audio = LoadSwitch(StorageKey.Audio);
        Music = LoadSwitch(StorageKey.Music);
        LoadClips();
    }

    // Every clip of the table is read now, in the background while the game starts, rather than
    // from disk at the moment its sound is first wanted (the first coin of a climb would wait on a
    // file read); the first frame does not wait for them either.
    private void LoadClips() =>
        Resources.ReadClipsAhead([.. soundConfTable.GetRowList().Select(row => row.Sound).Where(sound => !string.IsNullOrEmpty(sound))]);

    // A stored switch of another type than bool is a damaged save; the player gets the sound on again.
    private static bool LoadSwitch(StorageKey key)
    {
        try
        {
            return StorageModule.LoadDef(key, true);
        }
        catch (InvalidCastException e)
        {
            Log.Error($"AudioModule: the stored {key} switch cannot be read ({e.Message}); it is taken as on");
            return true;
        }
    }

    private SceneObject GetChannel(int c)
    {
        if (channels.TryGetValue(c, out var channel) && !channel.IsDestroyed)
        {
            return channel;
        }

        var name = ChannelPrefix + c.ToString(CultureInfo.InvariantCulture);
        channel = FindChild(name);
        if (channel is null)
        {
            channel = new SceneObject(name);
            channel.Transform.SetParent(transform, false);
        }

        channels[c] = channel;
        return channel;
    }

    private SceneObject? FindChild(string name)
    {
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.Name == name && !child.SceneObject.IsDestroyed)
            {
                return child.SceneObject;
            }
        }

        return null;
    }

    private IEnumerator SoundLater(string key, float delay)
    {
        // Real time: the hero's death slows game time almost to a stop, and its sounds must still come.
        yield return new WaitForSecondsRealtime(delay);
        Sound(key);
    }

    /// <summary>A source of a channel, the sound it was last given and when that sound is over.</summary>
    private sealed class ChannelSound(AudioSource source)
    {
        public AudioSource Source { get; } = source;

        public string? Sound { get; set; }

        public double EndsAt { get; set; }

        public bool SoundingAt(double now) => EndsAt > now;

        public void Over()
        {
            Source.Stop();
            Sound = null;
            EndsAt = 0;
        }
    }

    private static bool TryReadPlay(SoundConfRow row, out int channel, out float volume, out float pitch, out bool loop)
    {
        volume = 0;
        pitch = 0;
        loop = false;
        if (!int.TryParse(row.Channel, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out channel))
        {
            LogBadCell(row, nameof(SoundConfRow.Channel), row.Channel, "a whole number");
            return false;
        }

        if (!TryReadDecimal(row, nameof(SoundConfRow.Volume), row.Volume, out volume)
            || !TryReadDecimal(row, nameof(SoundConfRow.Pitch), row.Pitch, out pitch))
        {
            return false;
        }

        if (string.Equals(row.IsLoop, "true", StringComparison.OrdinalIgnoreCase))
        {
            loop = true;
        }
        else if (!string.Equals(row.IsLoop, "false", StringComparison.OrdinalIgnoreCase))
        {
            LogBadCell(row, nameof(SoundConfRow.IsLoop), row.IsLoop, "\"true\" or \"false\"");
            return false;
        }

        return true;
    }

    private static bool TryReadDecimal(SoundConfRow row, string column, string text, out float value)
    {
        if (float.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value))
        {
            return true;
        }

        LogBadCell(row, column, text, "a decimal number");
        return false;
    }

    private static void LogBadCell(SoundConfRow row, string column, string text, string wanted) =>
        Log.Error($"AudioModule: sound '{row.Key}' has {column} '{text}', which is not {wanted}; it is not played");
}
