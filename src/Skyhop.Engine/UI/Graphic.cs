using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// Something a canvas draws in the rectangle of its object. Graphics draw in hierarchy
/// order, a parent before its children, so later ones cover earlier ones.
/// </summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether pointer input can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Draws into <paramref name="screenRect"/> (target pixels); <paramref name="pixelsPerUnit"/> converts canvas sizes such as font sizes.</summary>
    internal abstract void Draw(IRenderBackend backend, Rect screenRect, float pixelsPerUnit);
}
