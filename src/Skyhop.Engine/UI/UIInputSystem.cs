using System.Numerics;
using Skyhop.Engine.Core;
using Skyhop.Engine.Rendering;

namespace Skyhop.Engine.UI;

/// <summary>
/// Routes pointers and menu keys to the UI at the start of each frame, from the events
/// <see cref="Input"/> applied for the frame.
/// <list type="bullet">
/// <item>A press goes to the topmost raycast-target graphic under the pointer in the frame
///   the player last saw: the last drawn wins (canvas order, then hierarchy order), and a
///   graphic clipped away by a mask is not there. From the hit, each kind of event (down,
///   up, click, drag) goes to the nearest object, the hit one or a parent, that has a live
///   handler of that kind.</item>
/// <item>A non-interactable button still has its graphic, so it takes the hit and ignores
///   it: nothing below it gets the press. A graphic that should let presses through turns
///   its raycast target off. Inactive objects and disabled graphics are never hit.</item>
/// <item>Up goes to the object that took the down, wherever the pointer is then; a click
///   needs the release to find the same click handler the press found.</item>
/// <item>Menu focus: the navigation actions move focus between the navigable buttons drawn last frame
///   inside the window, to the nearest one within 45 degrees of that direction; with nothing focused the
///   first of them goes to the screen's main button (<see cref="Button.primary"/>), or else to the
///   top-left one. A button moved out of the window (parked off screen) is no target, and the focus
///   leaves one that goes there. Left and right move a focused slider instead. Confirm presses the focused button as a pointer would (down while
///   held, click on release).</item>
/// <item>A modal layer (<see cref="Modal"/>, e.g. a full-screen advert) takes every press:
///   presses outside its tree go nowhere, and whatever was held outside it when it came is
///   let go without a click. Keys are taken by the layer itself (<see cref="Input.CaptureKeys"/>).</item>
/// <item>A suspended world (<see cref="World.IsSuspended"/>) with no modal layer takes no presses,
///   neither of pointers nor of keys: whatever holds the game still is all there is. Releases still
///   come through, so nothing stays held.</item>
/// </list>
/// The event data objects are kept per pointer and reused; handlers copy what they keep.
/// </summary>
public sealed class UIInputSystem : IWorldSystem
{
    /// <summary>The pointer id confirm presses the focused button with.</summary>
    public const int FocusPointerId = int.MinValue;

    private readonly World world;
    private readonly Dictionary<int, PointerState> pointers = [];
    private readonly List<KeyToPointer> keyPointers = [];
    private KeyToPointer[] keyPointerSnapshot = [];
    private bool keyPointersDirty;
    private int nextVirtualId = -1;
    private RenderSystem? render;
    private SceneObject? modal;

    public UIInputSystem(World world)
    {
        this.world = world;
    }

    /// <summary>The object whose tree alone gets pointer presses while it is alive and active; null for none.</summary>
    public SceneObject? Modal
    {
        get => modal is { IsDestroyed: false, ActiveInHierarchy: true } ? modal : null;
        set
        {
            modal = value;
            if (Modal is not null)
            {
                ReleaseOutsideModal();
            }
        }
    }

    /// <summary>The look of the focus frame; null draws the plain one.</summary>
    public FocusStyle? Style { get; internal set; }

    /// <summary>The button menu keys act on, or null.</summary>
    public Button? Focused { get; private set; }

    /// <summary>Moves focus to <paramref name="button"/> (null clears it).</summary>
    public void SetFocus(Button? button)
    {
        if (Focused == button)
        {
            return;
        }

        if (Focused is { } old)
        {
            old.IsFocused = false;
            old.ApplyTint();
        }

        Focused = button;
        if (button is not null)
        {
            button.IsFocused = true;
            button.ApplyTint();
        }
    }

    /// <summary>The topmost raycast-target graphic at <paramref name="screenPoint"/> (window pixels, y down) in the frame last drawn.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var targets = world.GetSystem<CanvasLayer>()?.HitTargets;
        if (targets is null)
        {
            return null;
        }

        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            if (target.Graphic is { IsActiveAndEnabled: true, raycastTarget: true } && target.Contains(screenPoint))
            {
                return target.Graphic;
            }
        }

        return null;
    }

    public void BeginFrame()
    {
        var shut = world.IsSuspended && Modal is null;
        var events = world.Input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerDown when shut:
                    break;
                case InputEventKind.PointerDown:
                    var hit = Raycast(e.Position);
                    Press(e.PointerId, e.Position, hit?.SceneObject, hit);
                    break;
                case InputEventKind.PointerUp:
                    Release(e.PointerId, e.Position, virtualTarget: false);
                    break;
                case InputEventKind.PointerMove:
                    Move(e.PointerId, e.Position);
                    break;
            }
        }

        if (shut)
        {
            return;
        }

        PollKeyPointers();
        Navigate();
    }

    /// <summary>Presses <paramref name="target"/> directly, as if pointer <paramref name="pointerId"/> had gone down on it.</summary>
    public void PressObject(SceneObject target, int pointerId)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        Press(pointerId, CenterOf(target), target, target.GetComponent<Graphic>());
    }

    /// <summary>Releases pointer <paramref name="pointerId"/> on the object it pressed, with a click (if wanted and that object can still take one).</summary>
    public void ReleaseObject(int pointerId, bool click = true)
    {
        if (pointers.TryGetValue(pointerId, out var state) && state.Pressed)
        {
            Release(pointerId, state.PressTarget is { } target ? CenterOf(target) : state.Data.Position, virtualTarget: true, click);
        }
    }

    /// <summary>
    /// Whether a pointer at the centre of <paramref name="target"/>, as drawn last frame, would
    /// land on it or inside its tree. Something not drawn last frame, or drawn with nothing over
    /// its centre, counts as uncovered.
    /// </summary>
    public bool IsUncovered(SceneObject target)
    {
        if (target.GetComponent<RectTransform>() is not { } rt || Render() is not { LastRenderedFrame: > 0 } render || rt.LayoutFrame != render.LastRenderedFrame)
        {
            return true;
        }

        return Raycast(rt.ScreenRect.Center) is not { } hit || IsInside(hit.SceneObject, target);
    }

    internal int Register(KeyToPointer keyPointer)
    {
        keyPointers.Add(keyPointer);
        keyPointersDirty = true;
        return nextVirtualId--;
    }

    internal void Unregister(KeyToPointer keyPointer)
    {
        keyPointers.Remove(keyPointer);
        keyPointersDirty = true;
    }

    private RenderSystem? Render() => render ??= world.GetSystem<RenderSystem>();

    private void Press(int pointerId, Vector2 position, SceneObject? hitObject, Graphic? hit)
    {
        if (Modal is { } layer && !IsInside(hitObject, layer))
        {
            hitObject = null;
            hit = null;
        }

        if (!pointers.TryGetValue(pointerId, out var state))
        {
            pointers[pointerId] = state = new PointerState();
        }

        var data = state.Data;
        data.PointerId = pointerId;
        data.Delta = Vector2.Zero;
        data.Position = position;
        data.PressPosition = position;
        data.Hit = hit;
        state.Pressed = true;
        state.PressTarget = hitObject;
        state.DownHandler = HandlerFor<IPointerDownHandler>(hitObject);
        state.ClickHandler = HandlerFor<IPointerClickHandler>(hitObject);
        state.DragHandler = HandlerFor<IDragHandler>(hitObject);
        data.PressTarget = state.DownHandler ?? state.ClickHandler;
        Send<IPointerDownHandler>(state.DownHandler, data, static (h, d) => h.OnPointerDown(d));
    }

    private void Release(int pointerId, Vector2 position, bool virtualTarget, bool click = true)
    {
        if (!pointers.TryGetValue(pointerId, out var state) || !state.Pressed)
        {
            return;
        }

        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        state.Pressed = false;
        if (!virtualTarget)
        {
            data.Hit = Raycast(position);
        }

        var clickHere = virtualTarget ? state.ClickHandler : HandlerFor<IPointerClickHandler>(data.Hit?.SceneObject);
        Send<IPointerUpHandler>(state.DownHandler, data, static (h, d) => h.OnPointerUp(d));
        if (click && clickHere is not null && clickHere == state.ClickHandler)
        {
            Send<IPointerClickHandler>(clickHere, data, static (h, d) => h.OnPointerClick(d));
        }

        state.PressTarget = null;
        state.DownHandler = null;
        state.ClickHandler = null;
        state.DragHandler = null;
    }

    private void Move(int pointerId, Vector2 position)
    {
        if (!pointers.TryGetValue(pointerId, out var state) || !state.Pressed)
        {
            return;
        }

        var data = state.Data;
        data.Delta = position - data.Position;
        data.Position = position;
        if (data.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(state.DragHandler, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void PollKeyPointers()
    {
        if (keyPointersDirty)
        {
            keyPointerSnapshot = [.. keyPointers];
            keyPointersDirty = false;
        }

        foreach (var keyPointer in keyPointerSnapshot)
        {
            if (keyPointer.IsActiveAndEnabled)
            {
                keyPointer.Poll(this);
            }
        }
    }

    private void Navigate()
    {
        var actions = world.Input.Actions;
        if (Focused is { } focused && (!focused.IsActiveAndEnabled || !focused.interactable || IsParked(focused)))
        {
            ReleaseObject(FocusPointerId, click: false);
            SetFocus(null);
        }

        if (actions.WasPressed(InputActions.NavigateUp))
        {
            MoveFocus(new Vector2(0, -1));
        }
        else if (actions.WasPressed(InputActions.NavigateDown))
        {
            MoveFocus(new Vector2(0, 1));
        }
        else if (actions.WasPressed(InputActions.NavigateLeft))
        {
            SlideOrMove(-1);
        }
        else if (actions.WasPressed(InputActions.NavigateRight))
        {
            SlideOrMove(1);
        }

        if (Focused is null)
        {
            return;
        }

        if (actions.WasPressed(InputActions.Confirm))
        {
            PressObject(Focused.SceneObject, FocusPointerId);
        }
        else if (actions.WasReleased(InputActions.Confirm))
        {
            ReleaseObject(FocusPointerId);
        }
    }

    // A focused slider takes left and right for its value; up and down still leave it.
    private void SlideOrMove(int direction)
    {
        if (Focused?.GetComponent<Slider>() is { IsActiveAndEnabled: true, interactable: true } slider)
        {
            slider.Nudge(direction);
            return;
        }

        MoveFocus(new Vector2(direction, 0));
    }

    /// <summary>Focus goes to the nearest drawn button in <paramref name="direction"/> (screen, y down); with none focused, to the main button or else the top-left one.</summary>
    private void MoveFocus(Vector2 direction)
    {
        Button? best = null;
        var bestScore = float.PositiveInfinity;
        var from = Focused is { } focused ? CenterOf(focused.SceneObject) : (Vector2?)null;
        foreach (var button in world.FindComponents<Button>())
        {
            if (button == Focused || !button.interactable || !button.navigable || !IsOnScreen(button))
            {
                continue;
            }

            var rt = button.GetComponent<RectTransform>()!;
            var center = rt.ScreenRect.Center;
            float score;
            if (from is { } origin)
            {
                var offset = center - origin;
                var along = Vector2.Dot(offset, direction);
                var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));

                // Only buttons within 45 degrees of the direction count as lying that way.
                if (along <= 0.5f || across > along)
                {
                    continue;
                }

                // Distance along the direction counts most, so focus goes to the next row (or column) first.
                score = along + (0.5f * across);
            }
            else
            {
                // The main button comes before every other one; among the rest, the top-left one.
                score = button.primary ? float.MinValue : (center.Y * 10_000f) + center.X;
            }

            if (score < bestScore)
            {
                bestScore = score;
                best = button;
            }
        }

        if (best is not null)
        {
            ReleaseObject(FocusPointerId, click: false);
            SetFocus(best);
        }
    }

    /// <summary>Drawn last frame, at least partly inside the window.</summary>
    private bool IsOnScreen(Button button) =>
        Render() is { } render && button.GetComponent<RectTransform>() is { } rt && rt.LayoutFrame == render.LastRenderedFrame && Overlaps(rt, render);

    /// <summary>Drawn last frame wholly outside the window, as a button moved out of the way is.</summary>
    private bool IsParked(Button button) =>
        Render() is { } render && button.GetComponent<RectTransform>() is { } rt && rt.LayoutFrame == render.LastRenderedFrame && !Overlaps(rt, render);

    private static bool Overlaps(RectTransform rt, RenderSystem render)
    {
        var inside = rt.ScreenRect.Intersect(new Rect(0, 0, render.TargetWidth, render.TargetHeight));
        return inside.Width > 0 && inside.Height > 0;
    }

    private static bool IsInside(SceneObject? obj, SceneObject root) => obj is not null && obj.Transform.IsChildOf(root.Transform);

    private void ReleaseOutsideModal()
    {
        foreach (var (id, state) in pointers.ToArray())
        {
            if (state.Pressed && !IsInside(state.PressTarget, modal!))
            {
                ReleaseObject(id, click: false);
            }
        }
    }

    private static Vector2 CenterOf(SceneObject obj) =>
        obj.GetComponent<RectTransform>() is { } rt ? rt.ScreenRect.Center : Vector2.Zero;

    /// <summary>The hit object or its nearest parent with a live component of kind <typeparamref name="T"/>.</summary>
    private static SceneObject? HandlerFor<T>(SceneObject? obj)
        where T : class
    {
        for (var at = obj; at is not null; at = at.Transform.Parent?.SceneObject)
        {
            var components = at.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return at;
                }
            }
        }

        return null;
    }

    private static void Send<T>(SceneObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    target.World.Log.Write(LogLevel.Error, $"{typeof(T).Name} on '{target.Name}' failed{Environment.NewLine}{e}");
                }
            }
        }
    }

    private sealed class PointerState
    {
        public PointerEventData Data { get; } = new();

        public bool Pressed { get; set; }

        public SceneObject? PressTarget { get; set; }

        public SceneObject? DownHandler { get; set; }

        public SceneObject? ClickHandler { get; set; }

        public SceneObject? DragHandler { get; set; }
    }
}
