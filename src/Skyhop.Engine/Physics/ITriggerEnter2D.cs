namespace Skyhop.Engine.Physics;

/// <summary>
/// Another collider started to overlap a trigger, one of the two being this object's. Components on the collider's object receive it, and so do components on the
/// rigid body's object when the collider sits on one of its children.
/// </summary>
public interface ITriggerEnter2D
{
    void OnTriggerEnter2D(Collider2D other);
}
