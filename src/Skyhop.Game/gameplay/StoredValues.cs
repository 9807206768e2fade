namespace KivoGame;

/// <summary>Stored values read by the play modules, where a value of the wrong type is a damaged save, kept aside, and not a reason to stop.</summary>
internal static class StoredValues
{
    // The hero owned from the start and the chapter open from the start.
    private const string FirstID = "1";

    public static T Load<T>(StorageKey key, T def, string owner)
    {
        try
        {
            return StorageModule.LoadDef(key, def);
        }
        catch (InvalidCastException e)
        {
            // Kept aside, not left in place: the default saved back later would otherwise replace it for good.
            StorageModule.KeepAside(key, owner + " reads it as another type: " + e.Message);
            return def;
        }
    }

    /// <summary>
    /// Whether the save holds anything only play brings: coins, a hero bought, a chapter or hero
    /// chosen, a score, progress or a finished chapter. The first-run defaults hold none of it.
    /// </summary>
    public static bool HoldsPlay(string owner) =>
        Load(StorageKey.TotalCoins, 0, owner) != 0
        || Load(StorageKey.Heros, new Dictionary<string, BagModule.PurchaseType>(), owner).Any(h => h.Key != FirstID && h.Value == BagModule.PurchaseType.purchased)
        || Load(StorageKey.CurrentChapter, FirstID, owner) != FirstID
        || Load(StorageKey.CurrentHero, FirstID, owner) != FirstID
        || Load(StorageKey.ScoresPerChapter, new Dictionary<string, int>(), owner).Values.Any(v => v != 0)
        || Load(StorageKey.ProgressPerChapter, new Dictionary<string, float>(), owner).Values.Any(v => v != 0)
        || Load(StorageKey.HasFinishChapter, new Dictionary<string, int>(), owner).Values.Any(v => v != 0);
}
