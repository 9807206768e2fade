using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// Pointer entries other components subscribe to: down, up, click and drag on this
/// object's rectangle (the object needs a raycast-target graphic, itself or a child).
/// </summary>
public sealed class PointerTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public readonly PointerEvent onPointerDown = new();

    public readonly PointerEvent onPointerUp = new();

    public readonly PointerEvent onPointerClick = new();

    public readonly PointerEvent onDrag = new();

    public void OnPointerDown(PointerEventData eventData) => onPointerDown.Invoke(eventData);

    public void OnPointerUp(PointerEventData eventData) => onPointerUp.Invoke(eventData);

    public void OnPointerClick(PointerEventData eventData) => onPointerClick.Invoke(eventData);

    public void OnDrag(PointerEventData eventData) => onDrag.Invoke(eventData);
}
