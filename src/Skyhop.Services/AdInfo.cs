namespace Skyhop.Services;

/// <summary>What the mediation SDK tells about one advert: its unit, the network that filled it and the creative shown.</summary>
public sealed record AdInfo(string AdUnitId, string NetworkName, string CreativeId);
