using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Tests.Rendering;

/// <summary>A headless world with a render system drawing into a recording null backend, and helpers to build UI trees.</summary>
public sealed class UiTestScene
{
    public UiTestScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost();
        Backend = new NullRenderBackend();
        Pointers = new UIInputSystem(World);
        World.AddSystem(Pointers);
        Render = new RenderSystem(World, Backend);
        Render.SetTargetSize(width, height);
        World.AddSystem(Render);
        World.Log.AddSink(LogLines);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public NullRenderBackend Backend { get; }

    public RenderSystem Render { get; }

    public UIInputSystem Pointers { get; }

    public MemoryLogSink LogLines { get; } = new();

    /// <summary>A root overlay canvas of 540x960 reference units, so one unit is one pixel at the default target size.</summary>
    public Canvas Canvas(string name, int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenSpaceOverlay)
    {
        World.MakeCurrent();
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.sortOrder = sortOrder;
        canvas.referenceResolution = new Vector2(540, 960);
        obj.AddComponent<RectTransform>();
        return canvas;
    }

    public RectTransform Rect(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 anchoredPosition = default, Vector2? pivot = null)
    {
        World.MakeCurrent();
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = sizeDelta;
        rt.anchoredPosition = anchoredPosition;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return rt;
    }

    /// <summary>An image filling its parent, tinted with a colour that names it in the recorded calls.</summary>
    public Image FillImage(string name, Component parent, Color color)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero);
        var image = rt.SceneObject.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A button of <paramref name="size"/> with its centre <paramref name="offset"/> from the parent's centre, drawn as a plain image.</summary>
    public Button Button(string name, Component parent, Vector2 size, Vector2 offset = default, Color? color = null)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, offset);
        var image = rt.SceneObject.AddComponent<Image>();
        image.color = color ?? Color.White;
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>Where a point <paramref name="offset"/> canvas units from the centre lands on the default target (y down).</summary>
    public static Vector2 Screen(Vector2 offset) => new(270 + offset.X, 480 - offset.Y);

    public void RenderFrame() => Host.RunFrame();

    /// <summary>Queues <paramref name="e"/> and runs the frame it takes effect in.</summary>
    public void Send(InputEvent e)
    {
        World.Input.Queue(e);
        Host.RunFrame();
    }

    /// <summary>A pointer press at <paramref name="down"/> and its release at <paramref name="up"/> (default the same place), each in its own frame.</summary>
    public void Tap(Vector2 down, Vector2? up = null, int pointerId = 0)
    {
        Send(InputEvent.PointerDown(down, pointerId));
        Send(InputEvent.PointerUp(up ?? down, pointerId));
    }

    public List<RecordedDraw> Quads() => [.. Backend.Calls.Where(c => c.Kind == DrawKind.Quad)];

    public List<RecordedDraw> Texts() => [.. Backend.Calls.Where(c => c.Kind == DrawKind.Text)];

    /// <summary>A distinct colour per index, so draw order can be read back from the tints.</summary>
    public static Color Tag(int index) => new(index / 255f, 0.5f, 0.25f);

    public static int TagOf(RecordedDraw call) => (int)MathF.Round(call.Color.R * 255f);
}
