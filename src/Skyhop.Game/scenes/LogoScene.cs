using System.Globalization;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The logic of the first scene: the menu music, the defaults of every saved value on a fresh
/// install, and, as the scene is left, the attribution id for analytics and the start of the
/// ad-mediation SDK. A defaults write only fills keys that are missing, so it never takes back
/// anything stored. A save that holds coins, heroes, scores or progress belongs to a returning
/// player whatever the returning-player flag says (a damaged flag must not cost the save); the
/// flag is then set again, so the pre-loader goes home.
/// </summary>
public class LogoScene : KivoBehaviour
{
    // Every dictionary saved per chapter is made with these keys on the first run.
    private const int ChapterKeys = 10;

    public AudioModule? audioModule;

    public override void OnHostStart()
    {
        audioModule = AudioModule.Instance;
        audioModule.Sound_Custom("UIBGM");
        if (StorageModule.Has(StorageKey.IsOldPlayer) && StoredValues.Load(StorageKey.IsOldPlayer, false, nameof(LogoScene)))
        {
            return;
        }

        // A first start writes every default: one commit on the disk rather than one each.
        using var defaults = StorageModule.Batch();
        if (StoredValues.HoldsPlay(nameof(LogoScene)))
        {
            Log.Warning("LogoScene: the save holds coins, heroes, scores or progress but does not say the player is returning; it is kept and marked as a returning player's");
            StorageModule.Save(StorageKey.IsOldPlayer, true);
        }

        SaveIfMissing(StorageKey.Audio, true);
        SaveIfMissing(StorageKey.Music, true);
        SaveIfMissing(StorageKey.TotalCoins, 0);
        SaveIfMissing(StorageKey.CurrentChapter, "1");
        SaveIfMissing(StorageKey.CurrentHero, "1");
        SaveIfMissing(StorageKey.IsOldPlayer, false);
        SaveIfMissing(StorageKey.ProgressPerChapter, PerChapter(0f));
        SaveIfMissing(StorageKey.ScoresPerChapter, PerChapter(0));
        SaveIfMissing(StorageKey.HasFinishChapter, PerChapter(0));
    }

    public override void OnHostDestroy()
    {
        AnalyticsChannel.SendAttributionId();
        AdMediation.Start();
    }

    private static void SaveIfMissing<T>(StorageKey key, T value)
        where T : notnull
    {
        if (!StorageModule.Has(key))
        {
            StorageModule.Save(key, value);
        }
    }

    private static Dictionary<string, T> PerChapter<T>(T value)
    {
        var map = new Dictionary<string, T>();
        for (var i = 0; i < ChapterKeys; i++)
        {
            map[i.ToString(CultureInfo.InvariantCulture)] = value;
        }

        return map;
    }
}
