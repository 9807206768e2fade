using System.Net.NetworkInformation;

namespace Skyhop.Engine.Platform;

/// <summary>What reachability needs to know of one network interface.</summary>
public readonly record struct NetworkInterfaceState(NetworkInterfaceType Type, OperationalStatus Status);
