namespace Skyhop.Engine.Physics;

/// <summary>
/// A trigger overlap that began in an earlier step still holds; called once per step. Components on the collider's object receive it, and so do components on the
/// rigid body's object when the collider sits on one of its children.
/// </summary>
public interface ITriggerStay2D
{
    void OnTriggerStay2D(Collider2D other);
}
