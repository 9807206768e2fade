using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// Turns an input action (jump by default) into a pointer pressing this object: down when
/// the action is first held, up (and a click) when it is let go. Handlers cannot tell it
/// from a finger on the object. A tap shorter than a frame still arrives as a down in one
/// frame and an up in the next, because <see cref="Input"/> holds a release back a frame.
/// Needs a <see cref="UIInputSystem"/> in the world.
/// </summary>
public sealed class KeyToPointer : Component
{
    public string action = InputActions.Jump;

    private UIInputSystem? system;
    private bool down;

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
            down = true;
            from.PressObject(SceneObject, PointerId);
        }
        else if (!held && down)
        {
            down = false;
            from.ReleaseObject(PointerId);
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
