using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Rendering;

/// <summary>
/// Draws the loaded scenes at the render moment of the frame. The camera with the lowest
/// depth clears the target; then the canvases draw, those seen through a camera first (in
/// camera depth order), the overlay canvases last, each group by sort order and ties in
/// hierarchy order. Inside a canvas, objects draw depth first, a parent before its
/// children; inactive objects, disabled graphics and disabled canvases draw nothing.
/// In a world-space canvas an object's transform also places it: its local position moves
/// its rectangle (on top of the layout) and its turn relative to the canvas turns its images,
/// so a body moved by physics, a piece placed by code and their pictures stay together.
/// Cameras that follow a target are moved after it before anything is drawn.
/// A camera's post-process pass runs right after the canvases seen through it, so the
/// overlay canvases drawn later are not touched by it. Masks clip their children with
/// scissor areas. Every raycast-target graphic drawn is kept, in draw order, with where it
/// was drawn and its clip, so pointer input hits exactly what the player saw last frame.
/// The walk reuses its lists, so a steady frame allocates nothing. Cameras and canvases are
/// known as they come and go, so only what is inside canvases is walked. Pictures lying wholly
/// outside the target (or their clip) cost no draw call, and a backend that takes no draws
/// (a headless run's) is sent none: the walk still lays out every rectangle and keeps the hit
/// targets, which input and the game's logic read.
/// </summary>
public sealed class RenderSystem : IWorldSystem
{
    private static readonly Color FocusRingColor = new(1f, 1f, 1f);
    private static readonly Color FocusEdgeColor = new(0.17f, 0.13f, 0.25f);

    private readonly World world;
    private readonly DrawRoots roots;
    private readonly Comparison<CanvasEntry> byDrawOrder;
    private readonly List<CanvasEntry> canvases = [];
    private readonly List<Canvas> outermost = [];
    private readonly List<Camera> cameras = [];
    private readonly List<HitTarget> hitTargets = [];

    // Whether this frame's backend takes draw calls at all.
    private bool sending;

    // The world-space canvas being drawn, if any: there the transforms place and turn what they carry.
    private Transform? worldCanvas;

    // The menu-focused button's object, where it was drawn this frame (if it was) and at what scale.
    private SceneObject? focusedObject;
    private Rect? focusedRect;
    private float focusedPixelsPerUnit = 1f;

    public RenderSystem(World world, IRenderBackend backend)
    {
        this.world = world;
        Backend = backend;
        roots = new DrawRoots(world);
        byDrawOrder = (a, b) =>
            a.Pass != b.Pass ? a.Pass.CompareTo(b.Pass)
            : a.CameraIndex != b.CameraIndex ? a.CameraIndex.CompareTo(b.CameraIndex)
            : a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder)
            : roots.CompareHierarchy(a.Canvas.SceneObject, b.Canvas.SceneObject);
    }

    /// <summary>The backend frames go to; the window host puts its own here.</summary>
    public IRenderBackend Backend { get; set; }

    public int TargetWidth { get; private set; } = 540;

    public int TargetHeight { get; private set; } = 960;

    public Color DefaultClearColor { get; set; } = Color.Black;

    /// <summary>The size of the frames to draw, in pixels; the window host sets it every frame.</summary>
    public void SetTargetSize(int width, int height)
    {
        TargetWidth = Math.Max(1, width);
        TargetHeight = Math.Max(1, height);
    }

    /// <summary>The camera that clears the frame: the active one with the lowest depth, if any.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    /// <summary>The raycast-target graphics of the last frame drawn, bottom first.</summary>
    internal IReadOnlyList<HitTarget> HitTargets => hitTargets;

    /// <summary>The frame number the last drawn frame had; 0 before the first.</summary>
    public int LastRenderedFrame { get; private set; }

    public void Render()
    {
        Collect();
        for (var i = 0; i < cameras.Count; i++)
        {
            cameras[i].Follow(TargetWidth, TargetHeight, world.Time.DeltaTime);
        }

        hitTargets.Clear();
        var input = world.GetSystem<UIInputSystem>();
        focusedObject = input?.Focused?.SceneObject;
        focusedRect = null;
        var backend = Backend;
        sending = backend.TakesDraws;
        backend.BeginFrame(TargetWidth, TargetHeight);
        if (sending)
        {
            backend.Clear(MainCamera?.backgroundColor ?? DefaultClearColor);
        }

        var next = 0;
        for (var c = 0; c < cameras.Count; c++)
        {
            for (; next < canvases.Count && canvases[next].Pass == 0 && canvases[next].CameraIndex == c; next++)
            {
                DrawCanvas(backend, canvases[next]);
            }

            RunPostProcess(backend, cameras[c]);
        }

        for (; next < canvases.Count; next++)
        {
            DrawCanvas(backend, canvases[next]);
        }

        if (focusedRect is { } focus && sending)
        {
            if (input?.Style is { IsActiveAndEnabled: true, sprite: not null } style)
            {
                var grown = Grown(focus, style.margin * focusedPixelsPerUnit);
                Image.DrawSprite(backend, style.sprite, grown, style.color, focusedPixelsPerUnit, 0f, false, null);
            }
            else
            {
                DrawFocusRing(backend, focus);
            }
        }

        backend.EndFrame();
        LastRenderedFrame = world.Time.FrameCount;
    }

    /// <summary>The render system a component's world draws with, if it has one yet.</summary>
    internal static DrawRoots? RootsOf(Component component) => component.World.GetSystem<RenderSystem>()?.roots;

    private void RunPostProcess(IRenderBackend backend, Camera camera)
    {
        var components = camera.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPostProcessPass pass and Component { IsActiveAndEnabled: true }
                && pass.PreparePass(out var frameInput) is { } material && sending)
            {
                backend.PostProcess(material, string.IsNullOrEmpty(frameInput) ? PostProcess.DefaultFrameInput : frameInput);
            }
        }
    }

    private void Collect()
    {
        roots.Cameras(cameras);
        roots.OutermostCanvases(outermost);
        canvases.Clear();
        for (var i = 0; i < outermost.Count; i++)
        {
            var canvas = outermost[i];
            var camera = CameraFor(canvas);
            canvases.Add(new CanvasEntry(
                canvas,
                canvas.sortOrder,
                camera,
                camera is null || canvas.renderMode == CanvasRenderMode.ScreenSpaceOverlay ? 1 : 0,
                camera is null ? 0 : cameras.IndexOf(camera)));
        }

        canvases.Sort(byDrawOrder);
    }

    private Camera? CameraFor(Canvas canvas) => canvas.renderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => null,
        CanvasRenderMode.ScreenSpaceCamera => canvas.worldCamera is { IsActiveAndEnabled: true } own ? own : null,
        _ => canvas.worldCamera is { IsActiveAndEnabled: true } own ? own : MainCamera,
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

        var rect = canvas.RectFor(TargetWidth, TargetHeight);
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
        var worldPerPixel = 1f / camera.PixelsPerUnit(TargetWidth, TargetHeight);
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
            var pixelsPerUnit = TargetHeight / rect.Height;
            return new CanvasMapping(new Vector2(0, TargetHeight), new Vector2(pixelsPerUnit, -pixelsPerUnit));
        }

        var transform = canvas.Transform;
        var scale = transform.LossyScale;

        // The canvas rectangle is centred on its object and scaled by it, then seen through the camera.
        var corner = transform.Position - (rect.Size * scale / 2f);
        var origin = camera.WorldToScreen(corner, TargetWidth, TargetHeight);
        var ppu = camera.PixelsPerUnit(TargetWidth, TargetHeight);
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

        return Overlaps(reach, new Rect(0, 0, TargetWidth, TargetHeight)) && (clip is not { } area || Overlaps(reach, area));
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rect Grown(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + (2 * by), rect.Height + (2 * by));

    private static Rect Moved(Rect rect, Vector2 by) => new(rect.X + by.X, rect.Y + by.Y, rect.Width, rect.Height);

    private readonly record struct CanvasEntry(Canvas Canvas, int SortOrder, Camera? Camera, int Pass, int CameraIndex);
}
