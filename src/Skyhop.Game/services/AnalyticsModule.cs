namespace KivoGame;

/// <summary>
/// A facade with the shape of an analytics interface whose operations send nothing. The
/// reports themselves go straight to the two services at the places where things happen (see
/// <see cref="AnalyticsEvents"/> and <see cref="AnalyticsChannel"/>); callers of this facade
/// keep working, and its one lasting effect is that the first use makes the user number.
/// </summary>
public class AnalyticsModule : BaseModule
{
    public static AnalyticsModule Instance => Get<AnalyticsModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            Init();
        }
    }

    /// <summary>Reading the user number makes it on a fresh install; no account is set on either service with it.</summary>
    public void Init() => _ = PlayerModule.UserID;

    public void SetAccount(string accountID, string accountName)
    {
        // No account id is set on either service.
    }

    public void OnEvent(string key, Dictionary<string, object> dict)
    {
        // Sends nothing, like every operation of the facade.
    }

    /// <summary>The death logic's "DIE" report with the height as text; it reaches no service.</summary>
    public void OnEvent(string key, string localtion)
    {
        // Sends nothing, like every operation of the facade.
    }

    public void OnEvent(string key)
    {
        // Sends nothing, like every operation of the facade.
    }

    public void OnBeginLevel(int level)
    {
        // Sends nothing, like every operation of the facade.
    }

    public void OnCompleted(int level, bool success, string reason)
    {
        // Sends nothing, like every operation of the facade.
    }
}
