/*
 * Plugs insert ad sources into the shared rotation: the base class downloads the two files, draws
 * an ID by weight and calls these overrides to bind, start, load, check and show.
 */
namespace KivoGame;

/// <summary>Rotates the insert ads: the short ads ask it with <see cref="Reason.ShortAd"/>.</summary>
public sealed class AdOnlineInsertModule : AdRotationModule<InsertAdInterface, AdOnlineInsertModule.Reason>
{
    /// <summary>
    /// Labels the play log line and is kept in the base's reason field; the draw does not look at
    /// it.
    /// </summary>
    public enum Reason
    {
        None = 0,
        CkpSave = 1,
        ShortAd = 2,
    }

    public static AdOnlineInsertModule Instance => Get<AdOnlineInsertModule>();

    protected override string Prefix => "AdOnlineInsertModule";

    protected override string StrategyUrl => SDK_Configs.inserturlfile;

    protected override string KeysUrl => SDK_Configs.insertkeysfile;

    /// <summary>
    /// InitAds calls this once per source name, after SourceBind, however many keys the name has.
    /// </summary>
    protected override void SourceInit(InsertAdInterface source, string appID) => source.InitData(appID);

    protected override void SourceLoad(InsertAdInterface source, string key) => source.GetInsert(key);

    protected override bool SourceReady(InsertAdInterface source, string key) => source.ReadyInsert(key);

    protected override void SourceShow(InsertAdInterface source, string key) => source.ShowInsert(key);

    protected override void SourceBind(InsertAdInterface source, string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback) =>
        source.BindingInsertCallback(productorname, successcallback, failcallback, readycallback);
}
