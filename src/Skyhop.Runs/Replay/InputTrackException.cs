namespace Skyhop.Runs.Replay;

/// <summary>A track file that cannot be used; the message says where and why, in one line.</summary>
public sealed class InputTrackException(string message) : Exception(message);
