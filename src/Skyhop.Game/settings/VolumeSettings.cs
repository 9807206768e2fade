using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>The stored music and effects volumes: whole percents, full on a fresh install.</summary>
public static class VolumeSettings
{
    public const int Full = 100;

    /// <summary>The stored volume of <paramref name="key"/>; one of another type or outside 0 to 100 is logged and full.</summary>
    public static int Load(StorageKey key)
    {
        var stored = StoredValues.Load(key, Full, nameof(VolumeSettings));
        if (stored is < 0 or > Full)
        {
            Log.Warning($"{nameof(VolumeSettings)}: the stored {key} {stored} is not a percent from 0 to {Full}; full volume is used");
            return Full;
        }

        return stored;
    }
}
