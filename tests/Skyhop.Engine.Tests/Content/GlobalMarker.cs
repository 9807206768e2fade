using Skyhop.Engine.Core;

/// <summary>A component outside any namespace, as some of the game's classes are; files name it by its short name.</summary>
public sealed class GlobalMarker : Component
{
    public string note = string.Empty;
}
