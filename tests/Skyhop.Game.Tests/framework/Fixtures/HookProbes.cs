/*
 * Logic classes that turn the calls they receive into lines of HookJournal, so a test can compare
 * the calls and their order with a plain list. They differ in which handlers they have: the full
 * set, a single one, one with a parameter, an overloaded one, one that throws, or none. The
 * journal is static and shared by the probes on a thread, so a test resets it before it starts.
 */
using Skyhop.Engine.Physics;
using Skyhop.Engine.UI;
using Skyhop.Game.Tests.framework.Fixtures;

namespace KivoGame;

/// <summary>Records its hooks under its object's name.</summary>
public class HookProbe : KivoBehaviour
{
    public override void OnHostAwake() => HookJournal.Add($"{sceneObject.Name} awake");

    public override void OnHostStart() => HookJournal.Add($"{sceneObject.Name} start");

    public override void OnHostEnable() => HookJournal.Add($"{sceneObject.Name} enable");

    public override void OnHostDisable() => HookJournal.Add($"{sceneObject.Name} disable");

    public override void OnHostDestroy() => HookJournal.Add($"{sceneObject.Name} destroy");
}

/// <summary>Has every handler a receiver can carry.</summary>
public sealed class AllHandlersProbe : KivoBehaviour
{
    /// <summary>
    /// The handlers here override nothing, unlike the hooks of HookProbe, so the compiler does not
    /// notice when a name or parameter stops matching what the caller looks for.
    /// </summary>
    public void OnFrame() => HookJournal.Add($"{sceneObject.Name} frame");

    public void OnLateFrame() => HookJournal.Add($"{sceneObject.Name} late");

    /// <summary>
    /// The argument goes to the journal's payloads as well, so a test can check the object itself
    /// and not only its name.
    /// </summary>
    public void OnContact(Collision2D collision) => HookJournal.Add($"{sceneObject.Name} contact {collision.OtherObject.Name}", collision);

    public void OnZoneEnter(Collider2D other) => HookJournal.Add($"{sceneObject.Name} enter {other.SceneObject.Name}", other);

    public void OnZoneStay(Collider2D other) => HookJournal.Add($"{sceneObject.Name} stay {other.SceneObject.Name}", other);

    public void OnZoneExit(Collider2D other) => HookJournal.Add($"{sceneObject.Name} exit {other.SceneObject.Name}", other);

    public void OnPressDown(PointerEventData data) => HookJournal.Add($"{sceneObject.Name} down", data);

    public void OnPressUp(PointerEventData data) => HookJournal.Add($"{sceneObject.Name} up", data);

    public void OnDragMove(PointerEventData data) => HookJournal.Add($"{sceneObject.Name} drag", data);
}

public sealed class ContactOnlyProbe : KivoBehaviour
{
    public void OnContact(Collision2D collision) => HookJournal.Add($"contact {collision.OtherObject.Name}");
}

/// <summary>A per-frame handler that names itself, so two on one object can be told apart.</summary>
public sealed class FirstFrameProbe : KivoBehaviour
{
    public void OnFrame() => HookJournal.Add("first");
}

public sealed class SecondFrameProbe : KivoBehaviour
{
    public void OnFrame() => HookJournal.Add("second");
}

public sealed class FrameWithParameterProbe : KivoBehaviour
{
    public void OnFrame(int frame) => HookJournal.Add($"frame {frame}");
}

/// <summary>
/// Two methods share the name, so a lookup by name alone finds both; the line tells which ran,
/// "frame" or, for 3, "frame 3".
/// </summary>
public sealed class TwoFramesProbe : KivoBehaviour
{
    public void OnFrame() => HookJournal.Add("frame");

    public void OnFrame(int frame) => HookJournal.Add($"frame {frame}");
}

public sealed class FailingFrameProbe : KivoBehaviour
{
    public void OnFrame()
    {
        // Written before the throw, so the journal counts the call although it fails.
        HookJournal.Add("frame");
        throw new InvalidOperationException("frame handler broke");
    }
}

public sealed class PlainProbe : KivoBehaviour
{
}

/// <summary>Derives from the root class directly, so it binds nothing.</summary>
public sealed class BareProbe : KivoBehaviourBase
{
    public string? label;
}

/// <summary>Not a logic class: the host cannot make it.</summary>
public sealed class NotLogic
{
}
