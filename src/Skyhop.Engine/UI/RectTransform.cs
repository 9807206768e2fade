using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. The anchors are fractions of the
/// parent rectangle (0,0 bottom-left, 1,1 top-right): equal anchors pin a point and
/// <see cref="sizeDelta"/> is the size; apart, they stretch and <see cref="sizeDelta"/> is
/// what is added to the stretched size. <see cref="anchoredPosition"/> moves the
/// <see cref="pivot"/> away from its anchor point. Inside a screen canvas the rectangle
/// places the object: the transform's position and rotation are not used there; inside a
/// world-space canvas the transform's local position is added to the laid-out place and
/// its rotation turns the images. In both, its scale scales the rectangle and its children
/// about the pivot. The layout runs every frame
/// the canvas is drawn, so a new window size is picked up at once.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition;

    /// <summary>The rectangle of the last layout, in canvas units (before the scale of this object and its parents).</summary>
    public Rect Rect { get; private set; }

    /// <summary>Where the last layout put the rectangle on the target, in pixels (y down).</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>The frame the last layout ran in; 0 before the first.</summary>
    public int LayoutFrame { get; private set; }

    /// <summary>The point of the rectangle the pivot names, in the same space as <see cref="Rect"/>.</summary>
    public Vector2 PivotPoint => Rect.Min + (Rect.Size * pivot);

    /// <summary>The rectangle this transform takes inside <paramref name="parent"/>.</summary>
    public Rect ComputeRect(Rect parent)
    {
        var anchorLow = parent.Min + (parent.Size * anchorMin);
        var anchorHigh = parent.Min + (parent.Size * anchorMax);
        var size = anchorHigh - anchorLow + sizeDelta;
        var pivotAt = Vector2.Lerp(anchorLow, anchorHigh, pivot) + anchoredPosition;
        var min = pivotAt - (size * pivot);
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Fills the parent rectangle exactly.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    internal void SetLayout(Rect rect, Rect screenRect, int frame)
    {
        Rect = rect;
        ScreenRect = screenRect;
        LayoutFrame = frame;
    }
}
