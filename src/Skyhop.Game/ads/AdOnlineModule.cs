/*
 * Plugs rewarded ad sources into the shared rotation, which decides when to load and what to show;
 * the outcome of a show comes back through the callbacks handed over in SourceBind.
 */
namespace KivoGame;

/// <summary>Rotates the rewarded ads: the checkpoint ad asks it with <see cref="Reason.CkpSave"/>.</summary>
public sealed class AdOnlineModule : AdRotationModule<RewardAdInterface, AdOnlineModule.Reason>
{
    public enum Reason
    {
        None = 0,
        CkpSave = 1,
        ShortAd = 2,
    }

    public static AdOnlineModule Instance => Get<AdOnlineModule>();

    protected override string Prefix => "AdOnlineModule";

    protected override string StrategyUrl => SDK_Configs.rewardurlfile;

    protected override string KeysUrl => SDK_Configs.rewardkeysfile;

    protected override void SourceInit(RewardAdInterface source, string appID) => source.InitData(appID);

    protected override void SourceLoad(RewardAdInterface source, string key) => source.GetReward(key);

    /// <summary>
    /// Asked once a candidate has passed the source and ID repeat rules; false drops it from the
    /// draw.
    /// </summary>
    protected override bool SourceReady(RewardAdInterface source, string key) => source.ReadyReward(key);

    protected override void SourceShow(RewardAdInterface source, string key) => source.ShowReward(key);

    /// <summary>
    /// The name and key passed back must match an ID list entry exactly, or the outcome does not
    /// reach ShowAdID's caller.
    /// </summary>
    protected override void SourceBind(RewardAdInterface source, string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback) =>
        source.BindingRewardCallback(productorname, successcallback, failcallback, readycallback);
}
