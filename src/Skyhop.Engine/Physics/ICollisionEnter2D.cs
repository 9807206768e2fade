namespace Skyhop.Engine.Physics;

/// <summary>
/// A solid contact of one of this object's colliders began in the last physics step. Components on the collider's object receive it, and so do components on the
/// rigid body's object when the collider sits on one of its children.
/// </summary>
public interface ICollisionEnter2D
{
    void OnCollisionEnter2D(Collision2D collision);
}
