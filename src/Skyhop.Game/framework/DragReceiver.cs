using Skyhop.Engine.UI;

/// <summary>Calls <c>OnDragMove</c> with the pointer event.</summary>
public sealed class DragReceiver : BaseReceiver, IDragHandler
{
    public void OnDrag(PointerEventData eventData) => Callback("OnDragMove", eventData);
}
