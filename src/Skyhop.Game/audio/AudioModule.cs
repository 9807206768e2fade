using System.Collections;
using System.Globalization;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// Plays every sound of the game by key, as the sound table describes it. Channels are child
/// objects "channel0", "channel1", … of the module's object, each sound its own source on its
/// channel. Channel 0 carries effects that overlap freely; every other channel holds one sound
/// at a time, a new clip replacing the old. The effects switch turns channel 0 on and off, the
/// music switch channel 1; both are kept in storage.
/// </summary>
public class AudioModule : BaseModule
{
    private const string ChannelPrefix = "channel";

    private readonly SoundConfTable soundConfTable = new();

    // The sound owning each channel but 0: its clip path and its source.
    private readonly Dictionary<int, (string Sound, AudioSource Source)> channelsounds = [];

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

        if (c != 0 && channelsounds.TryGetValue(c, out var owner))
        {
            if (owner.Sound.Length == 0)
            {
                Log.Error("没有声音文件");
            }
            else if (string.Equals(owner.Sound, row.Sound, StringComparison.Ordinal))
            {
                Log.Info("声音文件相等");
                return;
            }
            else
            {
                // Stopped now rather than at the end of the frame, so the two clips never sound together.
                owner.Source.Stop();
                Destroy(owner.Source);
                channelsounds.Remove(c);
            }
        }

        var clip = Resources.Load<AudioClip>(row.Sound);
        if (clip is null)
        {
            return;
        }

        var source = GetChannel(c).AddComponent<AudioSource>();
        source.volume = volume;
        source.pitch = pitch;
        source.loop = loop;
        source.clip = clip;
        source.Play();

        if (c != 0)
        {
            channelsounds[c] = (row.Sound, source);
        }

        if (!loop)
        {
            StartTask(CleanUpAfter(c, source, clip.Length));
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

    private IEnumerator CleanUpAfter(int c, AudioSource source, float length)
    {
        yield return new WaitForSecondsRealtime(length);

        // Only this sound's own record goes: a newer sound on the channel keeps owning it.
        if (c != 0 && channelsounds.TryGetValue(c, out var owner) && ReferenceEquals(owner.Source, source))
        {
            channelsounds.Remove(c);
        }

        Destroy(source);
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
