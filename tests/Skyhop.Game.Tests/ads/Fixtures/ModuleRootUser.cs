using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// A scene's logic that uses the game's modules the way the first screen will: its first
/// frame asks for the player's number (which brings up the module root, and with it the two
/// ad rotation modules) and reports the start to both analytics services.
/// </summary>
public sealed class ModuleRootUser : KivoBehaviour
{
    public override void OnHostStart()
    {
        var user = PlayerModule.UserID;
        AnalyticsChannel.First?.Track("scene_start", new Dictionary<string, object> { ["user_id"] = user });
        AnalyticsChannel.Second?.LogEvent("scene_start", [new AnalyticsParameter("user_id", user)]);
    }
}
