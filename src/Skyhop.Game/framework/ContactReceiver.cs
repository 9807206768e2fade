/*
 * Passes four 2D physics callbacks on by handler name: each hands its argument to the inherited
 * Callback, which runs the actions registered under that name in order and does nothing when there
 * are none.
 */
using Skyhop.Engine.Physics;

/// <summary>Calls <c>OnZoneEnter</c>/<c>OnZoneStay</c>/<c>OnZoneExit</c> with the other collider and <c>OnContact</c> with the collision.</summary>
public sealed class ContactReceiver : BaseReceiver, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D, ICollisionEnter2D
{
    public void OnTriggerEnter2D(Collider2D other) => Callback("OnZoneEnter", other);

    public void OnTriggerStay2D(Collider2D other) => Callback("OnZoneStay", other);

    public void OnTriggerExit2D(Collider2D other) => Callback("OnZoneExit", other);

    public void OnCollisionEnter2D(Collision2D collision) => Callback("OnContact", collision);
}
