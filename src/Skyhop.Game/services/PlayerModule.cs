using System.Reflection;
using KivoFramework;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace KivoGame;

/// <summary>
/// The player's anonymous user number and the version text. The user number is drawn once per
/// install, on first read, and kept under <see cref="StorageKey.UserID"/>; it is not sent to
/// either analytics service.
/// </summary>
public class PlayerModule : BaseModule
{
    public static PlayerModule Instance => Get<PlayerModule>();

    public static int UserID
    {
        get
        {
            if (StorageModule.Has(StorageKey.UserID))
            {
                try
                {
                    return StorageModule.Load<int>(StorageKey.UserID);
                }
                catch (InvalidCastException e)
                {
                    // Something else than a number sits under the key; the number it should have been is gone either way.
                    Log.Error($"The stored value UserID is not a user number ({e.Message}); a new user number replaces it");
                }
            }

            var id = Tools.GetRandomInt(0, int.MaxValue);
            StorageModule.Save(StorageKey.UserID, id);
            return id;
        }
    }

    /// <summary>"v" and the application's version as the platform reports it, nothing in between.</summary>
    public static string Version => "v" + AppVersion;

    private static string AppVersion =>
        World.Current?.Registry.Find<DeviceInfo>()?.AppVersion ?? DeviceInfo.VersionOf(Assembly.GetEntryAssembly());

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        // The module has nothing to set up: both of its values are read on demand.
    }
}
