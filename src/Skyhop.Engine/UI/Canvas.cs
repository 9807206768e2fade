using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// The root of a tree of UI rectangles. Screen canvases scale by height: one canvas unit
/// is reference height / window height pixels, so a portrait layout keeps its proportions
/// on any window and only the width in canvas units changes. A world-space canvas is a
/// rectangle of <see cref="referenceResolution"/> world units centred on its object.
/// A canvas with <see cref="constantPixelSize"/> counts in target pixels instead, in every
/// mode: its rectangle is as big as the target. Seen through a camera (camera space or world
/// space) its object is scaled to the camera's world units per pixel, a pane of screen pixels
/// in front of the lens, so a camera-facing tree under the camera shows the same in both modes
/// and world positions inside it are where things are drawn. Such a tree is fitted to the
/// window by its own root (a scale on it).
/// Canvases draw in <see cref="sortOrder"/>, ties in hierarchy order; a canvas inside
/// another canvas is drawn as part of its parent.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(720, 1280);

    public CanvasRenderMode renderMode;

    public int sortOrder;

    public Vector2 referenceResolution = DefaultReferenceResolution;

    /// <summary>One canvas unit is one target pixel; the reference resolution is not used.</summary>
    public bool constantPixelSize;

    /// <summary>The camera a screen-space-camera or world-space canvas is drawn with; world space falls back to the first camera.</summary>
    public Camera? worldCamera;

    private Vector2? warnedFor;

    /// <summary>The reference resolution, or the default when the authored one cannot be used.</summary>
    public Vector2 EffectiveReferenceResolution
    {
        get
        {
            var r = referenceResolution;
            if (r.X > 0 && r.Y > 0 && float.IsFinite(r.X) && float.IsFinite(r.Y))
            {
                return r;
            }

            if (warnedFor != r)
            {
                warnedFor = r;
                Log.Warning($"Canvas on '{Name}' has reference resolution {r}; using {DefaultReferenceResolution}");
            }

            return DefaultReferenceResolution;
        }
    }

    /// <summary>Canvas units per target pixel on a screen canvas.</summary>
    public float UnitsPerPixel(int targetHeight) =>
        constantPixelSize ? 1f : EffectiveReferenceResolution.Y / Math.Max(1, targetHeight);

    protected override void OnEnable() => CanvasLayer.Of(World).Add(this);

    protected override void OnDisable() => World.GetSystem<CanvasLayer>()?.Remove(this);

    /// <summary>The canvas's own rectangle in canvas units, for a target of the given size.</summary>
    public Rect RectFor(int targetWidth, int targetHeight)
    {
        if (constantPixelSize)
        {
            return new Rect(0, 0, Math.Max(1, targetWidth), Math.Max(1, targetHeight));
        }

        if (renderMode == CanvasRenderMode.WorldSpace)
        {
            var size = EffectiveReferenceResolution;
            return new Rect(0, 0, size.X, size.Y);
        }

        var unitsPerPixel = UnitsPerPixel(targetHeight);
        return new Rect(0, 0, Math.Max(1, targetWidth) * unitsPerPixel, EffectiveReferenceResolution.Y);
    }
}
