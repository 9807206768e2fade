namespace Skyhop.Services;

/// <summary>
/// The attribution SDK on the desktop, where no store attributes installs: the id is whatever
/// the settings give (empty by default, meaning none).
/// </summary>
public sealed class Attribution : IAttribution
{
    private readonly string installId;

    public Attribution(string? installId = null) => this.installId = installId?.Trim() ?? "";

    public string GetInstallId() => installId;
}
