using System.Globalization;

namespace KivoGame;

/// <summary>
/// The logic of the first scene: the menu music, the defaults of every saved value on a fresh
/// install, and, as the scene is left, the attribution id for analytics and the start of the
/// ad-mediation SDK. A first run that was cut short before the pre-loader chose the opening
/// (the returning-player flag still false) is treated as fresh again.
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

        StorageModule.Save(StorageKey.Audio, true);
        StorageModule.Save(StorageKey.Music, true);
        StorageModule.Save(StorageKey.TotalCoins, 0);
        StorageModule.Save(StorageKey.CurrentChapter, "1");
        StorageModule.Save(StorageKey.CurrentHero, "1");
        StorageModule.Save(StorageKey.IsOldPlayer, false);
        StorageModule.Save(StorageKey.ProgressPerChapter, PerChapter(0f));
        StorageModule.Save(StorageKey.ScoresPerChapter, PerChapter(0));
        StorageModule.Save(StorageKey.HasFinishChapter, PerChapter(0));
    }

    public override void OnHostDestroy()
    {
        AnalyticsChannel.SendAttributionId();
        AdMediation.Start();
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
