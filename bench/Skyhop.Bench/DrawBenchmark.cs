/*
 * Compares the engine's cost of drawing many sprites with that of plain raylib calls. Run opens
 * the window, and Measure builds one pixel array and one list of places and gives both to the
 * engine scene and to BareLoop, so the two draw the same picture. After a shared warm-up, each
 * round times a batch of engine frames and then a batch of bare ones, adding to separate totals.
 * GPU resources on both sides exist only between InitWindow and CloseWindow, which fixes the order
 * of set-up and clean-up.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;
using Skyhop.Engine.Rendering;
using Skyhop.Engine.UI;
using EngineColor = Skyhop.Engine.Core.Color;
using EngineImage = Skyhop.Engine.UI.Image;
using EngineTexture = Skyhop.Engine.Content.Texture;

namespace Skyhop.Bench;

/// <summary>
/// A window frame of 2,000 sprite images drawn through our engine (layout, canvas walk,
/// backend) against a bare raylib loop drawing the same 2,000 textured quads into a render
/// texture and presenting it the same way. Both run in one window, in alternating rounds
/// so that a slow spell of the machine hits both alike. Reports frame times, their ratio
/// (our goal: at most 1.3) and what an engine frame allocates (goal: nothing).
/// Needs a display; under Xvfb it measures software OpenGL.
/// </summary>
internal static class DrawBenchmark
{
    private const int Images = 2_000;
    private const int Width = 540;
    private const int Height = 960;
    private const int SpriteSize = 32;
    private const int WarmupFrames = 60;
    private const int Rounds = 6;
    private const int FramesPerRound = 100;

    public static void Run()
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.WriteLine($"draw: skipped, {problem}");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "draw benchmark");
        // Returns before the try block, so CloseWindow is not called for a window that never
        // opened.
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("draw: skipped, no OpenGL 3.3 window");
            return;
        }

        // Zero lifts raylib's frame rate cap; with a cap, both sides would be timed waiting and
        // the ratio would drift towards 1.
        Raylib.SetTargetFPS(0);
        try
        {
            // Measure releases the backend, the texture and the render texture before it returns,
            // while the OpenGL context that CloseWindow destroys is still there.
            Measure();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Measure()
    {
        var pixels = SpritePixels();
        var places = Places();

        var world = new World();
        world.MakeCurrent();
        using var backend = new RaylibRenderBackend();
        var render = new RenderSystem(world, backend);
        render.SetTargetSize(Width, Height);
        // Once registered, the render system is driven by world.RunFrame, so EngineFrame does not
        // call it directly.
        world.AddSystem(render);
        BuildScene(new EngineTexture { Path = "bench/sprite", Width = SpriteSize, Height = SpriteSize, Pixels = pixels }, places);

        var bare = new BareLoop(pixels, places);
        try
        {
            for (var i = 0; i < WarmupFrames; i++)
            {
                EngineFrame(world, backend);
                bare.Frame();
            }

            double engineSeconds = 0, bareSeconds = 0;
            long allocated = 0;
            for (var round = 0; round < Rounds; round++)
            {
                // Counts this thread's allocations only. The difference is taken before the bare
                // batch starts, so the bare loop's bytes stay out of the engine's figure.
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < FramesPerRound; i++)
                {
                    EngineFrame(world, backend);
                }

                engineSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;

                start = Stopwatch.GetTimestamp();
                for (var i = 0; i < FramesPerRound; i++)
                {
                    bare.Frame();
                }

                bareSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
            }

            const int frames = Rounds * FramesPerRound;
            // Each side ran 6 x 100 = 600 frames, so a total of 1.2 s gives 2 ms per frame.
            var engineMs = engineSeconds * 1000 / frames;
            var bareMs = bareSeconds * 1000 / frames;
            Console.WriteLine($"draw: {Images} images of {SpriteSize}x{SpriteSize} px in a {Width}x{Height} window, {frames} frames each");
            Console.WriteLine($"draw: engine {engineMs:0.000} ms per frame, bare raylib {bareMs:0.000} ms per frame, ratio {engineMs / bareMs:0.00} (goal <= 1.3)");
            Console.WriteLine($"draw: engine frames allocate {(double)allocated / frames:0.0} bytes each");
        }
        finally
        {
            bare.Unload();
        }
    }

    private static void EngineFrame(World world, RaylibRenderBackend backend)
    {
        // The fixed step advances the world by the same amount however fast the frames really run.
        // Present is timed as well, because the bare frame also includes putting its picture on
        // screen.
        world.RunFrame(1f / 60f);
        backend.Present(Width, Height);
    }

    private static void BuildScene(EngineTexture texture, Vector2[] places)
    {
        var sprite = new Skyhop.Engine.Content.Sprite { Texture = texture, Rect = new Skyhop.Engine.Content.PixelRect(0, 0, SpriteSize, SpriteSize) };
        var root = new SceneObject("canvas");
        var canvas = root.AddComponent<Canvas>();
        // Equal to the render target's size, so that places given in pixels can serve as canvas
        // units.
        canvas.referenceResolution = new Vector2(Width, Height);
        root.AddComponent<RectTransform>().StretchToParent();
        foreach (var place in places)
        {
            var obj = new SceneObject("image");
            obj.Transform.SetParent(root.Transform, worldPositionStays: false);
            var rt = obj.AddComponent<RectTransform>();
            // With anchors and pivot at zero, the position is that of the image's lower left
            // corner, measured from the canvas's lower left. A place of (10, 20) becomes (10, 960
            // - 20 - 32) = (10, 908), which puts the image's top edge at 940, 20 below the canvas
            // top.
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(SpriteSize);

            // Canvas space is y up; the bare loop places the same quads from the top.
            rt.anchoredPosition = new Vector2(place.X, Height - place.Y - SpriteSize);
            var image = obj.AddComponent<EngineImage>();
            image.sprite = sprite;
            image.color = EngineColor.White;
        }
    }

    private static Vector2[] Places()
    {
        // The fixed seed repeats the same layout, and so the same overlap, from run to run on one
        // runtime.
        var random = new Random(7);
        var places = new Vector2[Images];
        for (var i = 0; i < Images; i++)
        {
            // Next excludes its upper bound, so x is at most 507 and y at most 927. The far edges
            // then reach 539 and 959, and no quad is clipped by the window.
            places[i] = new Vector2(random.Next(0, Width - SpriteSize), random.Next(0, Height - SpriteSize));
        }

        return places;
    }

    private static byte[] SpritePixels()
    {
        var pixels = new byte[SpriteSize * SpriteSize * 4];
        for (var y = 0; y < SpriteSize; y++)
        {
            for (var x = 0; x < SpriteSize; x++)
            {
                // Four bytes a pixel in the order red, green, blue, alpha, row after row: pixel
                // (1, 2) starts at (2 * 32 + 1) * 4 = 260.
                var i = ((y * SpriteSize) + x) * 4;
                // 15.5 is the middle of 0..31. The corner (0, 0) has a squared distance of 480.5,
                // above 225, and turns transparent, so the sprite is a disc that needs blending.
                var inside = ((x - 15.5f) * (x - 15.5f)) + ((y - 15.5f) * (y - 15.5f)) < 15f * 15f;
                // The largest value is 31 * 8 = 248, which still fits a byte.
                pixels[i] = (byte)(x * 8);
                pixels[i + 1] = (byte)(y * 8);
                pixels[i + 2] = 200;
                pixels[i + 3] = inside ? (byte)255 : (byte)0;
            }
        }

        return pixels;
    }

    /// <summary>The same picture with raylib alone: a render texture the size of the window, quads into it, then onto the screen.</summary>
    private sealed unsafe class BareLoop
    {
        private readonly Texture2D texture;
        private readonly RenderTexture2D target;
        private readonly Vector2[] places;

        public BareLoop(byte[] pixels, Vector2[] places)
        {
            this.places = places;
            // Pins the array while raylib reads it through a raw pointer. The upload copies the
            // pixels to the GPU, so the pointer is not needed after this block, and the image is
            // not unloaded because its memory belongs to the managed array.
            fixed (byte* data = pixels)
            {
                var image = new Raylib_cs.Image { Data = data, Width = SpriteSize, Height = SpriteSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            target = Raylib.LoadRenderTexture(Width, Height);
        }

        public void Frame()
        {
            var source = new Rectangle(0, 0, SpriteSize, SpriteSize);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            foreach (var place in places)
            {
                Raylib.DrawTexturePro(texture, source, new Rectangle(place.X, place.Y, SpriteSize, SpriteSize), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }

            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // OpenGL keeps a render texture's rows bottom up; the negative source height flips it,
            // without which the picture would show upside down.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            // Submits the batched quads and swaps the buffers, so the timed frame covers that work
            // too.
            Raylib.EndDrawing();
        }

        public void Unload()
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(texture);
        }
    }
}
