namespace Skyhop.Engine.Platform;

/// <summary>Whether the machine has a network to reach servers through.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaLocalAreaNetwork,
}
