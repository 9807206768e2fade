namespace Skyhop.Engine.UI;

/// <summary>A component told when the pointer that went down here moved while held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
