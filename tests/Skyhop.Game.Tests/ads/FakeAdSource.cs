/*
 * Plays the ad network for the rotation tests, for rewarded and insert ads alike. The module binds
 * its callbacks first, then its init, load and show calls are written to a journal list that the
 * caller owns and may share between sources, which keeps their calls in one order. Nothing is
 * reported by itself: a test triggers success, failure or loading afterwards, and doing so before
 * a binding throws, because the callbacks are still null.
 */
using KivoGame;

namespace Skyhop.Game.Tests.ads;

/// <summary>
/// An ad source for tests, of either kind: it journals every call, answers ready for the keys
/// it is told, and reports outcomes through the callbacks it was bound with when the test says.
/// </summary>
public sealed class FakeAdSource(string name, List<string> journal) : RewardAdInterface, InsertAdInterface
{
    private Action<string, string>? success;
    private Action<string, string, string>? fail;
    private Action<string, string>? ready;

    /// <summary>
    /// Tests fill this set directly. Loading a key or reporting it as loaded doesn't add it, and
    /// readiness queries leave no journal line.
    /// </summary>
    public HashSet<string> ReadyKeys { get; } = [];

    public void InitData(string appID) => journal.Add($"{name} init {appID}");

    public void GetReward(string key) => journal.Add($"{name} load {key}");

    public bool ReadyReward(string key) => ReadyKeys.Contains(key);

    public void ShowReward(string key) => journal.Add($"{name} show {key}");

    public void BindingRewardCallback(string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback) =>
        Bind(productorname, successcallback, failcallback, readycallback);

    /// <summary>
    /// The word "insert" in the line tells these calls from the rewarded ones when both kinds share
    /// a journal.
    /// </summary>
    public void GetInsert(string key) => journal.Add($"{name} insert load {key}");

    public bool ReadyInsert(string key) => ReadyKeys.Contains(key);

    public void ShowInsert(string key) => journal.Add($"{name} insert show {key}");

    public void BindingInsertCallback(string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback) =>
        Bind(productorname, successcallback, failcallback, readycallback);

    public void Completes(string key) => success!(name, key);

    public void Fails(string key) => fail!(name, key, "no fill");

    /// <summary>
    /// Unlike the two shortcuts above, this takes the name from the caller, so a test can report
    /// under a name or key the module doesn't know.
    /// </summary>
    public void Reports(string adname, string key, bool completed)
    {
        if (completed)
        {
            success!(adname, key);
        }
        else
        {
            fail!(adname, key, "no fill");
        }
    }

    public void HasLoaded(string key) => ready!(name, key);

    /// <summary>
    /// Both kinds of binding end here and share the three fields, so a later binding replaces the
    /// earlier one.
    /// </summary>
    private void Bind(string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback)
    {
        journal.Add($"{name} bind {productorname}");
        success = successcallback;
        fail = failcallback;
        ready = readycallback;
    }
}
