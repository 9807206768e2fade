namespace KivoGame;

/// <summary>
/// A source of insert (short) ads, reached by its source name; it reports back as a
/// <see cref="RewardAdInterface"/> does.
/// </summary>
public interface InsertAdInterface
{
    void InitData(string appID);

    void GetInsert(string key);

    bool ReadyInsert(string key);

    void ShowInsert(string key);

    void BindingInsertCallback(string productorname, Action<string, string> successcallback, Action<string, string, string> failcallback, Action<string, string> readycallback);
}
