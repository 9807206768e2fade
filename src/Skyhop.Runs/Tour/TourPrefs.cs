using System.Globalization;
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Runs.Tour;

/// <summary>
/// The save the tour shows: a returning player with coins to spend, chapter 1 done, chapter 2
/// on its way and a second hero bought, so every screen has something to show. It lives in
/// memory only; the player's own save is never opened.
/// </summary>
public static class TourPrefs
{
    public const int TotalCoins = 85;
    public const float Chapter2Progress = 0.37f;

    /// <summary>Puts a seeded in-memory prefs store into <paramref name="world"/> in place of any other; done before the first module exists, since modules read the store when they are made.</summary>
    public static Prefs Use(World world)
    {
        var prefs = Prefs.InMemory();
        world.Registry.Set(prefs);
        var before = World.Current;
        world.MakeCurrent();
        try
        {
            Seed();
        }
        finally
        {
            before?.MakeCurrent();
        }

        return prefs;
    }

    // In the order the first run writes its defaults.
    private static void Seed()
    {
        StorageModule.Save(StorageKey.Audio, true);
        StorageModule.Save(StorageKey.Music, true);
        StorageModule.Save(StorageKey.TotalCoins, TotalCoins);
        StorageModule.Save(StorageKey.CurrentChapter, "1");
        StorageModule.Save(StorageKey.CurrentHero, "1");
        StorageModule.Save(StorageKey.IsOldPlayer, true);

        // Stored progress is the best height reached; the chapter select divides by the chapter's height.
        var progress = PerChapter(0f);
        progress["1"] = PlayControlModule.ChapterHeight;
        progress["2"] = PlayControlModule.ChapterHeight * Chapter2Progress;
        StorageModule.Save(StorageKey.ProgressPerChapter, progress);
        StorageModule.Save(StorageKey.ScoresPerChapter, PerChapter(0));
        var finished = PerChapter(0);
        finished["1"] = 1;
        StorageModule.Save(StorageKey.HasFinishChapter, finished);

        var heroes = new Dictionary<string, BagModule.PurchaseType>();
        for (var hero = 1; hero <= 6; hero++)
        {
            heroes[hero.ToString(CultureInfo.InvariantCulture)] = hero <= 2 ? BagModule.PurchaseType.purchased : BagModule.PurchaseType.notHave;
        }

        StorageModule.Save(StorageKey.Heros, heroes);
    }

    private static Dictionary<string, T> PerChapter<T>(T value)
    {
        var map = new Dictionary<string, T>();
        for (var key = 0; key <= 9; key++)
        {
            map[key.ToString(CultureInfo.InvariantCulture)] = value;
        }

        return map;
    }
}
