using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>Clips this object's children to its rectangle, without needing a graphic; see <see cref="Mask"/>.</summary>
public sealed class RectMask2D : Component
{
}
