namespace Skyhop.Engine.UI;

/// <summary>A component told when the pointer that went down here came up, wherever it is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
