using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// What a pointer handler is told: which pointer (0 the mouse, touches their own ids,
/// keys standing in for a pointer negative ids), where it is now and where it went down,
/// in window pixels (y down), and the object the press went to.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>How far the pointer moved since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The object whose handler took the press, or null.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The graphic the pointer is over for this event, or null.</summary>
    public Graphic? Hit { get; internal set; }
}
