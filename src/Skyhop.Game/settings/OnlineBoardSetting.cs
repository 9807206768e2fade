namespace KivoGame;

/// <summary>
/// Whether best runs go to the game server the build names and the board shows the server's; off
/// until the player turns it on in the play options, so no play talks to a network unasked.
/// </summary>
public static class OnlineBoardSetting
{
    public static bool On
    {
        get => StoredValues.Load(StorageKey.OnlineBoard, false, nameof(OnlineBoardSetting));
        set => StorageModule.Save(StorageKey.OnlineBoard, value);
    }

    /// <summary>Whether the build names a game server, without which the switch has nothing to turn on.</summary>
    public static bool Offered => BuildSettings.Current.GameServer is not null;
}
