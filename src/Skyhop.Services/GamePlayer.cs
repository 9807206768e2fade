namespace Skyhop.Services;

/// <summary>A player of the platform's game service.</summary>
public sealed record GamePlayer(string Id, string DisplayName)
{
    public override string ToString() => $"{DisplayName} ({Id})";
}
