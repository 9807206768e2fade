namespace Skyhop.Engine.UI;

/// <summary>Where the lines of a text sit in its rectangle: vertically top, middle or bottom; each line left, centred or right.</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
