using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// The canvases of a world as the render system draws them: those seen through a camera with
/// that camera (in camera depth order), the overlay canvases last, each group by sort order
/// and ties in hierarchy order. Inside a canvas, objects draw depth first, a parent before its
/// children; inactive objects, disabled graphics and disabled canvases draw nothing.
/// In a world-space canvas an object's transform also places it: its local position moves
/// its rectangle (on top of the layout) and its turn relative to the canvas turns its images,
/// so a body moved by physics, a piece placed by code and their pictures stay together.
/// Masks clip their children with scissor areas. Every raycast-target graphic drawn is kept,
/// in draw order, with where it was drawn and its clip, so pointer input hits exactly what the
/// player saw last frame. The menu focus is drawn over everything.
/// <para>The walk reuses its lists, so a steady frame allocates nothing. Canvases are known as
/// they come and go (the first one enabled adds this system to its world), so only what is
/// inside canvases is walked. Pictures lying wholly outside the target (or their clip) cost no
/// draw call, and a backend that takes no draws (a headless run's) is sent none: the walk still
/// lays out every rectangle and keeps the hit targets, which input and the game's logic read.</para>
/// </summary>
public sealed class CanvasLayer : IDrawLayer
{
    private static readonly Color FocusRingColor = new(1f, 1f, 1f);
    private static readonly Color FocusEdgeColor = new(0.17f, 0.13f, 0.25f);

    private readonly World world;
    private readonly List<Canvas> liveCanvases = [];
    private readonly Comparison<CanvasEntry> byDrawOrder;
    private readonly List<CanvasEntry> canvases = [];
    private readonly List<HitTarget> hitTargets = [];

    // The next canvas of this frame to draw.
    private int next;

    // Whether this frame's backend takes draw calls at all.
    private bool sending;

    // The frame's target size, in pixels.
    private int targetWidth;
    private int targetHeight;

    // The world-space canvas being drawn, if any: there the transforms place and turn what they carry.
    private Transform? worldCanvas;

    // The menu-focused button's object, where it was drawn this frame (if it was) and at what scale.
    private SceneObject? focusedObject;
    private Rect? focusedRect;
    private float focusedPixelsPerUnit = 1f;

    private CanvasLayer(World world)
    {
        this.world = world;
        byDrawOrder = (a, b) =>
            a.Pass != b.Pass ? a.Pass.CompareTo(b.Pass)
            : a.CameraIndex != b.CameraIndex ? a.CameraIndex.CompareTo(b.CameraIndex)
            : a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder)
            : HierarchyOrder.Compare(world, a.Canvas.SceneObject, b.Canvas.SceneObject);
    }

    /// <summary>The raycast-target graphics of the last frame drawn, bottom first.</summary>
    internal IReadOnlyList<HitTarget> HitTargets => hitTargets;

    /// <summary>The world's canvas layer, added to it on first use.</summary>
    public static CanvasLayer Of(World world) => world.SystemOf(static w => new CanvasLayer(w));

    public void Prepare(RenderSystem render)
    {
        targetWidth = render.TargetWidth;
        targetHeight = render.TargetHeight;
        sending = render.Backend.TakesDraws;
        var cameras = render.Cameras;
        canvases.Clear();
        for (var i = 0; i < liveCanvases.Count; i++)
        {
            var canvas = liveCanvases[i];
            if (!IsOutermost(canvas))
            {
                continue;
            }

            var camera = CameraFor(canvas, render.MainCamera);
            canvases.Add(new CanvasEntry(
                canvas,
                canvas.sortOrder,
                camera,
                camera is null || canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0,
                camera is null ? 0 : IndexOf(cameras, camera)));
        }

        canvases.Sort(byDrawOrder);
        next = 0;
        hitTargets.Clear();
        focusedObject = world.GetSystem<UIInputSystem>()?.Focused?.SceneObject;
        focusedRect = null;
    }

    public void DrawSeenBy(RenderSystem render, IRenderBackend backend, int cameraIndex)
    {
        for (; next < canvases.Count && canvases[next].Pass == 0 && canvases[next].CameraIndex == cameraIndex; next++)
        {
            DrawCanvas(backend, canvases[next]);
        }
    }

    public void DrawRest(RenderSystem render, IRenderBackend backend)
    {
        for (; next < canvases.Count; next++)
        {
            DrawCanvas(backend, canvases[next]);
        }

        if (focusedRect is { } focus && sending)
        {
            if (world.GetSystem<UIInputSystem>()?.Style is { IsActiveAndEnabled: true, sprite: not null } style)
            {
                var grown = Grown(focus, style.margin * focusedPixelsPerUnit);
                Image.DrawSprite(backend, style.sprite, grown, style.color, focusedPixelsPerUnit, 0f, false, null);
            }
            else
            {
                DrawFocusRing(backend, focus);
            }
        }
    }

    internal void Add(Canvas canvas)
    {
        if (!liveCanvases.Contains(canvas))
        {
            liveCanvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => liveCanvases.Remove(canvas);

    private static int IndexOf(IReadOnlyList<Camera> cameras, Camera camera)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] == camera)
            {
                return i;
            }
        }

        return -1;
    }

    // The first canvas on an object makes its tree a canvas, enabled or not; anything below it belongs to that tree.
    private static bool IsOutermost(Canvas canvas)
    {
        var obj = canvas.SceneObject;
        if (obj.GetComponent<Canvas>() != canvas)
        {
            return false;
        }

        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not null)
            {
                return false;
            }
        }

        return true;
    }

    private static Camera? CameraFor(Canvas canvas, Camera? mainCamera) => canvas.renderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => null,
        CanvasRenderMode.ScreenSpaceCamera => canvas.worldCamera is { IsActiveAndEnabled: true } own ? own : null,
        _ => canvas.worldCamera is { IsActiveAndEnabled: true } own ? own : mainCamera,
    };

    private void DrawCanvas(IRenderBackend backend, in CanvasEntry entry)
    {
        var canvas = entry.Canvas;
        if (canvas.renderMode == CanvasRenderMode.WorldSpace && entry.Camera is null)
        {
            return;
        }

        if (canvas.constantPixelSize && entry.Camera is { } seenBy)
        {
            HoldPixelScale(canvas, seenBy);
        }

        var rect = canvas.RectFor(targetWidth, targetHeight);
        worldCanvas = canvas.renderMode == CanvasRenderMode.WorldSpace ? canvas.Transform : null;
        DrawObject(backend, canvas.SceneObject, rect, MappingFor(canvas, entry.Camera, rect), isCanvasRoot: true, clip: null);
        worldCanvas = null;
    }

    // A pixel canvas seen through a camera is a pane of screen pixels in front of it: its object is
    // scaled to the camera's world units per pixel, so world math inside it (positions kept across
    // a change of parent) agrees with where things are drawn, in camera space and once pinned.
    private void HoldPixelScale(Canvas canvas, Camera camera)
    {
        var transform = canvas.Transform;
        var parentScale = transform.Parent?.LossyScale ?? Vector2.One;
        var worldPerPixel = 1f / camera.PixelsPerUnit(targetWidth, targetHeight);
        var wanted = new Vector2(
            parentScale.X == 0 ? worldPerPixel : worldPerPixel / parentScale.X,
            parentScale.Y == 0 ? worldPerPixel : worldPerPixel / parentScale.Y);
        if (Vector2.DistanceSquared(transform.LocalScale, wanted) > 1e-12f)
        {
            transform.LocalScale = wanted;
        }
    }

    private CanvasMapping MappingFor(Canvas canvas, Camera? camera, Rect rect)
    {
        if (canvas.renderMode != CanvasRenderMode.WorldSpace || camera is null)
        {
            var pixelsPerUnit = targetHeight / rect.Height;
            return new CanvasMapping(new Vector2(0, targetHeight), new Vector2(pixelsPerUnit, -pixelsPerUnit));
        }

        var transform = canvas.Transform;
        var scale = transform.LossyScale;

        // The canvas rectangle is centred on its object and scaled by it, then seen through the camera.
        var corner = transform.Position - (rect.Size * scale / 2f);
        var origin = camera.WorldToScreen(corner, targetWidth, targetHeight);
        var ppu = camera.PixelsPerUnit(targetWidth, targetHeight);
        return new CanvasMapping(origin, new Vector2(scale.X * ppu, -scale.Y * ppu));
    }

    private void DrawObject(IRenderBackend backend, SceneObject obj, Rect parentRect, CanvasMapping mapping, bool isCanvasRoot, Rect? clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var rect = parentRect;
        var components = obj.Components;
        RectTransform? rectTransform = null;
        var masks = false;
        var showOwnGraphics = true;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isCanvasRoot && !nested.IsActiveAndEnabled:
                    return;
                case RectTransform rt when !rt.IsDestroyed:
                    rectTransform = rt;
                    break;
                case Mask { IsActiveAndEnabled: true } mask:
                    masks = true;
                    showOwnGraphics &= mask.showMaskGraphic;
                    break;
                case RectMask2D { IsActiveAndEnabled: true }:
                    masks = true;
                    break;
            }
        }

        if (rectTransform is not null)
        {
            // The canvas's own rectangle is the canvas; only the objects below it are laid out.
            if (!isCanvasRoot)
            {
                rect = rectTransform.ComputeRect(parentRect);
                if (worldCanvas is not null)
                {
                    rect = Moved(rect, obj.Transform.LocalPosition);
                }

                var scale = obj.Transform.LocalScale;
                if (scale != Vector2.One)
                {
                    mapping = mapping.ScaledAbout(rect.Min + (rect.Size * rectTransform.pivot), scale);
                }
            }

            rectTransform.SetLayout(rect, mapping.ToScreen(rect), world.Time.FrameCount);
        }
        else if (worldCanvas is not null && !isCanvasRoot)
        {
            rect = Moved(rect, obj.Transform.LocalPosition);
        }

        var rotation = worldCanvas is null ? 0f : obj.Transform.Rotation - worldCanvas.Rotation;

        var screenRect = mapping.ToScreen(rect);
        var pixelsPerUnit = mapping.PixelsPerUnit;
        if (obj == focusedObject)
        {
            focusedRect = screenRect;
            focusedPixelsPerUnit = pixelsPerUnit;
        }

        // Canvas mappings run left to right; a negative x scale on the way down reverses that.
        var mirrored = mapping.Scale.X < 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                if (graphic.raycastTarget)
                {
                    hitTargets.Add(new HitTarget(graphic, screenRect, clip));
                }

                if (showOwnGraphics && sending && (graphic is not Image || OnTarget(screenRect, rotation, clip)))
                {
                    graphic.Draw(backend, screenRect, pixelsPerUnit, rotation, mirrored);
                }
            }
        }

        var children = obj.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        if (masks)
        {
            clip = clip is { } outer ? outer.Intersect(screenRect) : screenRect;
            backend.PushScissor(screenRect);
        }

        for (var i = 0; i < children.Count; i++)
        {
            DrawObject(backend, children[i].SceneObject, rect, mapping, isCanvasRoot: false, clip);
        }

        if (masks)
        {
            backend.PopScissor();
        }
    }

    /// <summary>
    /// The keyboard and gamepad focus when no <see cref="FocusStyle"/> gives it a look: a white
    /// frame with a dark edge around the focused button, drawn over everything, since a tint
    /// alone is lost on a bright button.
    /// </summary>
    private static void DrawFocusRing(IRenderBackend backend, Rect around)
    {
        const float Gap = 6f;
        const float Line = 5f;
        const float Edge = 2f;
        var inner = new Rect(around.X - Gap, around.Y - Gap, around.Width + (2 * Gap), around.Height + (2 * Gap));
        Frame(backend, Grown(inner, Line + Edge), Line + (2 * Edge), FocusEdgeColor);
        Frame(backend, Grown(inner, Line), Line, FocusRingColor);
    }

    private static void Frame(IRenderBackend backend, Rect outer, float thickness, Color color)
    {
        backend.DrawQuad(new QuadDraw(new Rect(outer.X, outer.Y, outer.Width, thickness), color));
        backend.DrawQuad(new QuadDraw(new Rect(outer.X, outer.Y + outer.Height - thickness, outer.Width, thickness), color));
        backend.DrawQuad(new QuadDraw(new Rect(outer.X, outer.Y + thickness, thickness, outer.Height - (2 * thickness)), color));
        backend.DrawQuad(new QuadDraw(new Rect(outer.X + outer.Width - thickness, outer.Y + thickness, thickness, outer.Height - (2 * thickness)), color));
    }

    // Whether any of a picture can show: a turned one reaches as far as half its diagonal from its centre.
    private bool OnTarget(Rect screenRect, float rotation, Rect? clip)
    {
        var reach = screenRect;
        if (rotation != 0f)
        {
            var half = MathF.Sqrt((screenRect.Width * screenRect.Width) + (screenRect.Height * screenRect.Height)) / 2f;
            var centre = screenRect.Center;
            reach = new Rect(centre.X - half, centre.Y - half, 2f * half, 2f * half);
        }

        return Overlaps(reach, new Rect(0, 0, targetWidth, targetHeight)) && (clip is not { } area || Overlaps(reach, area));
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rect Grown(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + (2 * by), rect.Height + (2 * by));

    private static Rect Moved(Rect rect, Vector2 by) => new(rect.X + by.X, rect.Y + by.Y, rect.Width, rect.Height);

    private readonly record struct CanvasEntry(Canvas Canvas, int SortOrder, Camera? Camera, int Pass, int CameraIndex);
}
