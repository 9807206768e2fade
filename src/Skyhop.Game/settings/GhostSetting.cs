namespace KivoGame;

/// <summary>Whether the ghost of the best run climbs beside the hero; on until the player turns it off on the settings screen.</summary>
public static class GhostSetting
{
    public const string OnTerm = "settings.ghost.on";
    public const string OffTerm = "settings.ghost.off";

    public static bool Shown
    {
        get => StoredValues.Load(StorageKey.ShowGhost, true, nameof(GhostSetting));
        set => StorageModule.Save(StorageKey.ShowGhost, value);
    }

    public static string Term => Shown ? OnTerm : OffTerm;
}
