namespace KivoGame;

/// <summary>
/// A source of rewarded ads, reached by its source name. It reports back, with its own name
/// and the key concerned, through the three callbacks it was bound with: an ad shown to the
/// end, an ad that failed to show (with details for the log), an ad that finished loading.
/// </summary>
public interface RewardAdInterface
{
    void InitData(string appID);

    void GetReward(string key);

    bool ReadyReward(string key);

    void ShowReward(string key);

    void BindingRewardCallback(string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback);
}
