using System.Numerics;

namespace Skyhop.Engine.Core;

/// <summary>The keys the engine knows; hosts translate their own key codes to these.</summary>
public enum Key
{
    None,
    Space,
    Enter,
    Escape,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    P,
    F11,
    LeftAlt,
    RightAlt,
    GamepadA,
    GamepadB,
    GamepadStart,
    GamepadUp,
    GamepadDown,
    GamepadLeft,
    GamepadRight,
}

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
    PointerMove,
    FocusLost,
    FocusGained,
}

/// <summary>
/// One input event from a host: a key, a pointer at a position in window pixels (y down), or
/// the window losing or regaining the input focus (a minimised or hidden window has lost it
/// too, see the window host). The mouse is pointer 0; touches carry
/// their own ids so two fingers are told apart.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, Vector2 Position = default, int PointerId = 0)
{
    public static InputEvent Down(Key key) => new(InputEventKind.KeyDown, key);

    public static InputEvent Up(Key key) => new(InputEventKind.KeyUp, key);

    public static InputEvent PointerDown(Vector2 at, int pointerId = 0) => new(InputEventKind.PointerDown, Position: at, PointerId: pointerId);

    public static InputEvent PointerUp(Vector2 at, int pointerId = 0) => new(InputEventKind.PointerUp, Position: at, PointerId: pointerId);

    public static InputEvent PointerMove(Vector2 at, int pointerId = 0) => new(InputEventKind.PointerMove, Position: at, PointerId: pointerId);

    public static InputEvent FocusLost() => new(InputEventKind.FocusLost);

    public static InputEvent FocusGained() => new(InputEventKind.FocusGained);
}

/// <summary>
/// Input as the frame sees it. Hosts queue events as they arrive; the queue is applied at
/// the start of the next frame, so a press and its release inside one frame still show as
/// a press this frame and a release the frame after, and no tap is lost. The events applied
/// this frame stay readable in <see cref="FrameEvents"/> for routing.
/// A full-screen layer (an advert card) can take the keys for itself with
/// <see cref="CaptureKeys"/>: while it holds them everybody else sees no key held, pressed
/// or released, and a key still held when the capture ends stays hidden until it comes up,
/// so the press that closed the layer does not also land on the game under it.
/// Focus changes of the window come through the same queue, so a game can pause in the frame
/// the player switched away (<see cref="FocusLostThisFrame"/>).
/// </summary>
public sealed class Input
{
    private readonly HashSet<Key> held = [];
    private readonly HashSet<Key> pressed = [];
    private readonly HashSet<Key> released = [];
    private readonly HashSet<Key> hidden = [];
    private readonly List<KeyCapture> captures = [];
    private readonly List<InputEvent> queued = [];
    private readonly List<InputEvent> frameEvents = [];
    private readonly Lock gate = new();

    public Input()
    {
        Actions = new InputActions(this);
    }

    /// <summary>The keys and buttons behind each named action (jump, pause, confirm, back, navigation).</summary>
    public InputActions Actions { get; }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    /// <summary>Whether the window has the input focus; true until a host says otherwise.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the window lost the focus in the events applied this frame.</summary>
    public bool FocusLostThisFrame { get; private set; }

    /// <summary>The events that took effect this frame, in arrival order.</summary>
    public IReadOnlyList<InputEvent> FrameEvents => frameEvents;

    public void Queue(InputEvent e)
    {
        lock (gate)
        {
            queued.Add(e);
        }
    }

    /// <summary>Whether a layer holds the keys; while it does, the key queries below answer no.</summary>
    public bool KeysCaptured => captures.Count > 0;

    public bool IsKeyHeld(Key key) => captures.Count == 0 && held.Contains(key) && !hidden.Contains(key);

    public bool WasKeyPressed(Key key) => captures.Count == 0 && pressed.Contains(key) && !hidden.Contains(key);

    public bool WasKeyReleased(Key key) => captures.Count == 0 && released.Contains(key);

    /// <summary>Takes the keys until the capture is disposed; the newest capture is the one that reads them.</summary>
    public KeyCapture CaptureKeys()
    {
        var capture = new KeyCapture(this);
        captures.Add(capture);
        return capture;
    }

    internal bool Reads(KeyCapture capture) => captures.Count > 0 && captures[^1] == capture;

    internal bool HeldRaw(Key key) => held.Contains(key);

    internal bool PressedRaw(Key key) => pressed.Contains(key);

    internal bool ReleasedRaw(Key key) => released.Contains(key);

    internal void Release(KeyCapture capture)
    {
        if (captures.Remove(capture) && captures.Count == 0)
        {
            hidden.UnionWith(held);
        }
    }

    /// <summary>Applies the queued events. A release queued behind its own press waits a frame, so both are seen.</summary>
    internal void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        frameEvents.Clear();
        FocusLostThisFrame = false;
        lock (gate)
        {
            var taken = 0;
            for (; taken < queued.Count; taken++)
            {
                var e = queued[taken];
                if (e.Kind == InputEventKind.KeyUp && pressed.Contains(e.Key))
                {
                    break;
                }

                if (e.Kind == InputEventKind.PointerUp && PressedThisFrame(e.PointerId))
                {
                    break;
                }

                Apply(e);
            }

            queued.RemoveRange(0, taken);
        }
    }

    private bool PressedThisFrame(int pointerId)
    {
        foreach (var f in frameEvents)
        {
            if (f.Kind == InputEventKind.PointerDown && f.PointerId == pointerId)
            {
                return true;
            }
        }

        return false;
    }

    private void Apply(InputEvent e)
    {
        frameEvents.Add(e);
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
                if (held.Add(e.Key))
                {
                    pressed.Add(e.Key);
                }

                break;
            case InputEventKind.KeyUp:
                // A key the game never saw go down does not come up for it either.
                if (held.Remove(e.Key) && !hidden.Remove(e.Key))
                {
                    released.Add(e.Key);
                }

                break;
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                PointerHeld = true;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                PointerHeld = false;
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.FocusLost:
                FocusLostThisFrame |= HasFocus;
                HasFocus = false;
                break;
            case InputEventKind.FocusGained:
                HasFocus = true;
                break;
        }
    }
}
