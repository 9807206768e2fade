using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// One textured or plain rectangle to draw: where on the target (screen space), the tint,
/// and optionally the region of a texture to show and a material to draw it through.
/// Without a texture the rectangle is filled with the tint. <see cref="Rotation"/> turns the
/// picture about the destination's centre, in degrees counter-clockwise as seen on screen;
/// <see cref="FlipX"/> shows the texture mirrored left to right.
/// </summary>
public readonly record struct QuadDraw(Rect Destination, Color Tint, Texture? Texture = null, PixelRect Source = default, Material? Material = null, float Rotation = 0f, bool FlipX = false);
