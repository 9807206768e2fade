namespace Skyhop.Services;

/// <summary>The install-attribution SDK, as far as the game uses it.</summary>
public interface IAttribution
{
    /// <summary>The install id; empty while the SDK has none yet.</summary>
    string GetInstallId();
}
