using Skyhop.Engine.UI;

/// <summary>Calls <c>OnPressDown</c> and <c>OnPressUp</c> with the pointer event.</summary>
public sealed class PressReceiver : BaseReceiver, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData) => Callback("OnPressDown", eventData);

    public void OnPointerUp(PointerEventData eventData) => Callback("OnPressUp", eventData);
}
