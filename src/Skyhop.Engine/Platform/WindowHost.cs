using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.Platform;

/// <summary>
/// Runs a world in a real window: one world frame per window frame, at the world's target
/// frame rate, with each frame's measured real time. Frames are drawn into a render texture
/// of the window's pixel size and then put on the screen, so screenshots read exactly
/// what was drawn. F11 and Alt+Enter toggle fullscreen; Esc is left to the game; the window
/// losing or regaining the input focus, or being minimised or hidden and brought back, is
/// queued as a focus event (<see cref="WindowAttention"/>); every press and release of the
/// mouse button is queued, even a click shorter than a frame (<see cref="PointerButtonEdges"/>);
/// closing the window ends the run cleanly. Sound goes to the audio device while the window is open,
/// from the moment the first frame is on the screen (what sounded before moves there, at its place);
/// with no device the run is silent after one warning. If no window can be opened, <see cref="Run"/> says so
/// in one line instead of throwing.
/// </summary>
public sealed class WindowHost : IWindowDisplay
{
    /// <summary>The start of the line logged once the first frame is presented.</summary>
    public const string FirstFrameMessage = "First frame on screen";

    private static readonly (KeyboardKey Raylib, Key Key)[] Keys =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftAlt, Key.LeftAlt),
        (KeyboardKey.RightAlt, Key.RightAlt),
        (KeyboardKey.B, Key.B),
        (KeyboardKey.C, Key.C),
        (KeyboardKey.E, Key.E),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.G, Key.G),
        (KeyboardKey.H, Key.H),
        (KeyboardKey.I, Key.I),
        (KeyboardKey.J, Key.J),
        (KeyboardKey.K, Key.K),
        (KeyboardKey.L, Key.L),
        (KeyboardKey.M, Key.M),
        (KeyboardKey.N, Key.N),
        (KeyboardKey.O, Key.O),
        (KeyboardKey.Q, Key.Q),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.T, Key.T),
        (KeyboardKey.U, Key.U),
        (KeyboardKey.V, Key.V),
        (KeyboardKey.X, Key.X),
        (KeyboardKey.Y, Key.Y),
        (KeyboardKey.Z, Key.Z),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift),
        (KeyboardKey.LeftControl, Key.LeftControl),
        (KeyboardKey.RightControl, Key.RightControl),
    ];

    private static readonly (GamepadButton Raylib, Key Key)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA),
        (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.RightFaceLeft, Key.GamepadX),
        (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftShoulder),
        (GamepadButton.RightTrigger1, Key.GamepadRightShoulder),
        (GamepadButton.MiddleLeft, Key.GamepadBack),
    ];

    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    private readonly WindowAttention attention = new();
    private readonly PointerButtonEdges buttonEdges = new();
    private readonly List<bool> rawTransitions = [];
    private readonly List<bool> edges = [];
    private RaylibRenderBackend? backend;
    private string? requestedScreenshot;
    private (int Width, int Height)? requestedSize;
    private bool? requestedFullscreen;
    private X11RawPointer? rawPointer;
    private RaylibAudioBackend? audioDevice;
    private Vector2 lastPointer = new(float.NaN);

    public WindowHost(World world, WindowOptions? options = null)
    {
        World = world;
        Options = options ?? new WindowOptions();
    }

    public World World { get; }

    public WindowOptions Options { get; }

    public bool IsFullscreen { get; private set; }

    public WindowPlacement? Placement { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Why the last screenshot could not be saved; null after a saved one.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>Why no window can be opened here before trying (no display at all), or null.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "cannot open a window: no display (neither DISPLAY nor WAYLAND_DISPLAY is set)"
            : null;
    }

    /// <summary>Saves the next frame drawn as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => requestedScreenshot = path;

    /// <summary>Resizes the window (screen units) before the next frame; ignored in fullscreen.</summary>
    public void RequestWindowSize(int width, int height) => requestedSize = (Math.Max(1, width), Math.Max(1, height));

    public void SetFullscreen(bool fullscreen) => requestedFullscreen = fullscreen;

    /// <summary>Opens the window and runs frames until it is closed or the frame limit is reached.</summary>
    public HostRunResult Run()
    {
        if (DisplayProblem() is { } problem)
        {
            return HostRunResult.Failure(problem);
        }

        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && GlxProbe.Problem() is { } glProblem)
        {
            return HostRunResult.Failure(glProblem);
        }

        if (!Options.TypedText)
        {
            ComposeTable.LeaveUnread();
        }

        var width = Math.Max(1, Options.Placement?.Width ?? Options.Width);
        var height = Math.Max(1, Options.Placement?.Height ?? Options.Height);
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Raylib stops the frame loop inside its poll while the window is minimised; the frames
            // must go on so the game hears of it and pauses.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(width, height, Options.Title);
        }
        catch (DllNotFoundException e)
        {
            return HostRunResult.Failure($"cannot open a window: the raylib library could not be loaded ({e.Message})");
        }
        finally
        {
            if (OperatingSystem.IsLinux())
            {
                GlxProbe.Release();
            }
        }

        if (!Raylib.IsWindowReady())
        {
            return HostRunResult.Failure($"cannot open a {width}x{height} window: the display gave no OpenGL 3.3 context");
        }

        if (Options.IconPath is { } icon && WindowIcon.Apply(icon) is { } iconProblem)
        {
            World.Log.Write(LogLevel.Warning, $"No window icon: {iconProblem}");
        }

        World.MakeCurrent();
        if (Options.Placement is { } placement)
        {
            Place(placement);
        }

        World.Registry.Set<IWindowDisplay>(this);
        backend = new RaylibRenderBackend();
        var render = World.GetSystem<RenderSystem>();
        var previousBackend = render?.Backend;
        if (render is null)
        {
            render = new RenderSystem(World, backend);
            World.AddSystem(render);
        }

        render.Backend = backend;
        var audio = AudioSystem.For(World);
        var previousAudio = audio.Backend;
        OpenRawPointer();
        try
        {
            return Loop(render);
        }
        finally
        {
            rawPointer?.Dispose();
            rawPointer = null;
            // The world may outlive the window; it must not draw into a closed context.
            render.Backend = previousBackend ?? new NullRenderBackend { Record = false, TakesDraws = false };
            backend.Dispose();
            backend = null;
            if (audioDevice is not null)
            {
                audio.UseBackend(previousAudio);
                audioDevice.Dispose();
                audioDevice = null;
            }

            Raylib.CloseWindow();
            World.Log.Flush();
        }
    }

    private RaylibAudioBackend? OpenAudio(AudioSystem audio)
    {
        var device = RaylibAudioBackend.TryCreate(out var problem);
        if (device is null)
        {
            World.Log.Write(LogLevel.Warning, $"No sound: {problem}; the game runs silent");
            return null;
        }

        audio.UseBackend(device);
        return device;
    }

    private void OpenRawPointer()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        rawPointer = X11RawPointer.TryOpen(out var problem);
        if (rawPointer is null)
        {
            World.Log.Write(LogLevel.Warning, $"Clicks shorter than a frame may be missed: {problem}");
        }
    }

    private HostRunResult Loop(RenderSystem render)
    {
        // Reads ahead and network requests the first frame sets off wait until it is on the
        // screen: on one core they would share it with the start-up the player is looking at.
        var firstFrameShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        World.MainThread.HoldBackgroundUntil(firstFrameShown.Task);
        try
        {
            return RunFrames(render, firstFrameShown);
        }
        finally
        {
            firstFrameShown.TrySetResult();
        }
    }

    private HostRunResult RunFrames(RenderSystem render, TaskCompletionSource firstFrameShown)
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(135, 240);
        if (Options.Fullscreen)
        {
            ToggleFullscreen();
        }

        var frameRate = 0;
        var last = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && (Options.FrameLimit <= 0 || FramesRun < Options.FrameLimit))
        {
            if (World.Time.TargetFrameRate != frameRate)
            {
                frameRate = Math.Max(1, World.Time.TargetFrameRate);
                Raylib.SetTargetFPS(frameRate);
            }

            if (requestedFullscreen is { } fullscreen)
            {
                requestedFullscreen = null;
                if (fullscreen != IsFullscreen)
                {
                    ToggleFullscreen();
                }
            }

            if (requestedSize is { } size)
            {
                requestedSize = null;
                if (!IsFullscreen)
                {
                    Raylib.SetWindowSize(size.Width, size.Height);
                }
            }

            ReadInput();
            RememberPlacement();

            // Some systems give a minimised window no pixels; the frames go on at the last size.
            if (Raylib.GetRenderWidth() > 0 && Raylib.GetRenderHeight() > 0)
            {
                render.SetTargetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                World.Registry.Find<DeviceInfo>()?.SetScreenSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            }

            var now = Stopwatch.GetTimestamp();
            var seconds = FramesRun == 0 ? 1f / frameRate : (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            World.RunFrame(Options.FixedStep ? HeadlessHost.FrameSeconds : seconds);
            FramesRun++;
            backend!.Present(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (FramesRun == 1)
            {
                // How long the player looked at nothing: the start-up benchmark reads this line.
                var sinceLaunch = DateTime.Now - Process.GetCurrentProcess().StartTime;
                World.Log.Write(LogLevel.Info, $"{FirstFrameMessage} {sinceLaunch.TotalMilliseconds:0} ms after launch");
                firstFrameShown.TrySetResult();

                // Opening the sound device can take a sound server a while; the first frame does not
                // wait for it, and what it started to play moves to the device where it has got to.
                if (Options.Audio && (Options.FrameLimit <= 0 || Options.FrameLimit > 1))
                {
                    audioDevice = OpenAudio(AudioSystem.For(World));
                }
            }

            if (requestedScreenshot is { } path)
            {
                requestedScreenshot = null;
                SaveScreenshot(path);
            }

            if (Options.StopAfterFrame?.Invoke() == true)
            {
                break;
            }
        }

        if (Options.ScreenshotPath is { } finalShot && !SaveScreenshot(finalShot))
        {
            return HostRunResult.Failure($"screenshot not saved: {ScreenshotError}", FramesRun);
        }

        return HostRunResult.Success(FramesRun);
    }

    private bool SaveScreenshot(string path)
    {
        if (backend!.SaveFrame(path, out var error))
        {
            ScreenshotError = null;
            World.Log.Write(LogLevel.Info, $"Screenshot saved to '{path}'");
            return true;
        }

        ScreenshotError = error;
        World.Log.Write(LogLevel.Error, $"Screenshot not saved: {error}");
        return false;
    }

    private void Place(WindowPlacement placement)
    {
        var screens = new List<WindowPlacement>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var kept = placement.KeepOnScreens(screens);
        Raylib.SetWindowSize(kept.Width, kept.Height);
        Raylib.SetWindowPosition(kept.X, kept.Y);
    }

    // Only a shown window's place is worth keeping: fullscreen and minimised ones say nothing of it.
    private void RememberPlacement()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden())
        {
            return;
        }

        var at = Raylib.GetWindowPosition();
        Placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
    }

    private void ReadInput()
    {
        var input = World.Input;

        // Told once per change, so the game hears the player switch away however long it lasts.
        if (attention.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), Raylib.IsWindowHidden()) is { } presence)
        {
            input.Queue(presence);
        }

        // The key queue keeps every press since the last frame, so a tap shorter than a frame still counts.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = ToKey((KeyboardKey)code);
            if (key == Key.F11
                || (key == Key.Enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
            {
                ToggleFullscreen();
            }

            Press(input, key);
        }

        foreach (var (raylibKey, key) in Keys)
        {
            if (held[(int)key] && !Raylib.IsKeyDown(raylibKey) && !OtherKeyHolds(raylibKey, key))
            {
                Release(input, key);
            }
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            foreach (var (button, key) in PadButtons)
            {
                if (Raylib.IsGamepadButtonPressed(0, button))
                {
                    Press(input, key);
                }

                if (Raylib.IsGamepadButtonReleased(0, button))
                {
                    Release(input, key);
                }
            }
        }

        // Pointer positions are in the pixels the frame is drawn in, which differ from screen units on HiDPI.
        var screenWidth = Math.Max(1, Raylib.GetScreenWidth());
        var screenHeight = Math.Max(1, Raylib.GetScreenHeight());
        var scale = new Vector2((float)Raylib.GetRenderWidth() / screenWidth, (float)Raylib.GetRenderHeight() / screenHeight);
        var pointer = Raylib.GetMousePosition() * scale;
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            input.Queue(InputEvent.PointerMove(pointer));
        }

        rawTransitions.Clear();
        rawPointer?.Drain(rawTransitions);
        edges.Clear();
        buttonEdges.Update(rawPointer is null ? null : rawTransitions, Raylib.IsCursorOnScreen(), Raylib.IsMouseButtonDown(MouseButton.Left), edges);
        foreach (var down in edges)
        {
            input.Queue(down ? InputEvent.PointerDown(pointer) : InputEvent.PointerUp(pointer));
        }
    }

    private void Press(Input input, Key key)
    {
        if (key != Key.None && !held[(int)key])
        {
            held[(int)key] = true;
            input.Queue(InputEvent.Down(key));
        }
    }

    private void Release(Input input, Key key)
    {
        if (held[(int)key])
        {
            held[(int)key] = false;
            input.Queue(InputEvent.Up(key));
        }
    }

    // Two physical keys (Enter and keypad Enter) share one engine key: it is held while either is.
    private static bool OtherKeyHolds(KeyboardKey except, Key key)
    {
        foreach (var (raylibKey, mapped) in Keys)
        {
            if (mapped == key && raylibKey != except && Raylib.IsKeyDown(raylibKey))
            {
                return true;
            }
        }

        return false;
    }

    private static Key ToKey(KeyboardKey code)
    {
        foreach (var (raylibKey, key) in Keys)
        {
            if (raylibKey == code)
            {
                return key;
            }
        }

        return Key.None;
    }
}
