namespace Skyhop.Engine.Physics;

/// <summary>
/// A trigger overlap ended: the two moved apart, or the other was disabled or destroyed. Components on the collider's object receive it, and so do components on the
/// rigid body's object when the collider sits on one of its children.
/// </summary>
public interface ITriggerExit2D
{
    void OnTriggerExit2D(Collider2D other);
}
