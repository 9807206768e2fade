using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace KivoGame;

/// <summary>
/// Hears the clicks of its object whether or not its button takes them: a button that is not
/// interactable still takes the hit and ignores it, and this is how a screen answers such a
/// press (a locked card saying why it stays shut).
/// </summary>
public sealed class PressRelay : Component, IPointerClickHandler
{
    public Action? pressed;

    public void OnPointerClick(PointerEventData eventData) => pressed?.Invoke();
}
