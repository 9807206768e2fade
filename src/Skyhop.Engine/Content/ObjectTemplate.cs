using Skyhop.Engine.Core;

namespace Skyhop.Engine.Content;

/// <summary>
/// An object template read from a file: a detached object tree that is never placed in a
/// scene itself, only copied. Game code may change the root (its position, say) before
/// copying it; later copies see the change.
/// </summary>
public sealed class ObjectTemplate : Asset
{
    public required SceneObject Root { get; init; }
}
