using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// Turns an input action (jump by default) into a pointer pressing this object: down when
/// the action is first held, up (and a click) when it is let go. Handlers cannot tell it
/// from a finger on the object. A tap shorter than a frame still arrives as a down in one
/// frame and an up in the next, because <see cref="Input"/> holds a release back a frame.
/// The key presses only what a finger could: when something drawn over the object covers its
/// centre (a page opened on top of the pause button, say), the key does nothing here, and a
/// key pointer on the page's own button can take it. With <see cref="pressOnFocusLoss"/> the
/// window losing the focus, or being minimised or hidden, clicks the object once, as a pause
/// button wants; the window coming back clicks nothing. A focus loss while something covers
/// the object (an advert card over the play, say) is kept until the object is uncovered, and
/// clicks it then if the window is still away.
/// Needs a <see cref="UIInputSystem"/> in the world.
/// </summary>
public sealed class KeyToPointer : Component
{
    public string action = InputActions.Jump;

    /// <summary>Also click the object when the window loses the input focus (if nothing covers it).</summary>
    public bool pressOnFocusLoss;

    private UIInputSystem? system;
    private bool down;

    // The window went away while the object was covered, and has not come back since.
    private bool awayUnanswered;

    /// <summary>The pointer id this object's presses carry (negative, unlike real pointers).</summary>
    public int PointerId { get; private set; }

    internal void Poll(UIInputSystem from)
    {
        // Keys taken by a layer over the game let go of the object without pressing it.
        if (World.Input.KeysCaptured)
        {
            if (down)
            {
                down = false;
                from.ReleaseObject(PointerId, click: false);
            }

            return;
        }

        var held = World.Input.Actions.IsHeld(action);
        if (held && !down)
        {
            // A key that went down while the object was covered stays unused until it is let go.
            if (World.Input.Actions.WasPressed(action) && from.IsUncovered(SceneObject))
            {
                down = true;
                from.PressObject(SceneObject, PointerId);
            }
        }
        else if (!held && down)
        {
            down = false;
            from.ReleaseObject(PointerId);
        }

        if (!pressOnFocusLoss)
        {
            return;
        }

        if (World.Input.HasFocus)
        {
            awayUnanswered = false;
        }
        else if (World.Input.FocusLostThisFrame || awayUnanswered)
        {
            awayUnanswered = down || !from.IsUncovered(SceneObject);
            if (!awayUnanswered)
            {
                from.PressObject(SceneObject, PointerId);
                from.ReleaseObject(PointerId);
            }
        }
    }

    protected override void OnEnable()
    {
        system = World.GetSystem<UIInputSystem>();
        if (system is null)
        {
            Log.Warning($"KeyToPointer on '{Name}' does nothing: the world has no UIInputSystem");
            return;
        }

        PointerId = system.Register(this);
    }

    protected override void OnDisable()
    {
        if (system is null)
        {
            return;
        }

        if (down)
        {
            down = false;
            system.ReleaseObject(PointerId, click: false);
        }

        system.Unregister(this);
        system = null;
    }
}
