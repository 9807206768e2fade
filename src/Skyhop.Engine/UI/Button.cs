using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// A pressable rectangle. A click is a press and a release on the same button (see
/// <see cref="UIInputSystem"/>); it calls the <see cref="onClick"/> listeners while the
/// button is <see cref="interactable"/>. The button shows its state by multiplying the
/// colour of its target graphic (its own graphic when none is set): pressed while any
/// pointer holds it, focused while menu keys point at it, disabled while not interactable.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ILateUpdatable
{
    public bool interactable = true;

    /// <summary>Whether menu keys can move the focus here; off for buttons played with keys of their own (jump, pause).</summary>
    public bool navigable = true;

    /// <summary>The screen's main button: with nothing focused, the first menu key focuses it.</summary>
    public bool primary;

    /// <summary>The graphic the state tints go on; none means the first graphic on this object.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;

    public Color pressedColor = new(0.7f, 0.7f, 0.7f);

    public Color focusedColor = new(1f, 0.9f, 0.55f);

    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    public readonly ButtonClickedEvent onClick = new();

    private readonly List<int> heldBy = [];
    private Graphic? tinted;

    /// <summary>Held down by at least one pointer, and interactable.</summary>
    public bool IsPressed => interactable && heldBy.Count > 0;

    public bool IsFocused { get; internal set; }

    public Graphic? TargetGraphic => targetGraphic ?? GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (interactable && !heldBy.Contains(eventData.PointerId))
        {
            heldBy.Add(eventData.PointerId);
            ApplyTint();
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (heldBy.Remove(eventData.PointerId))
        {
            ApplyTint();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (interactable)
        {
            onClick.Invoke();
        }
    }

    public void LateUpdate() => ApplyTint();

    /// <summary>Puts the tint of the current state on the target graphic.</summary>
    internal void ApplyTint()
    {
        var target = TargetGraphic;
        if (tinted is not null && tinted != target)
        {
            tinted.StateTint = Color.White;
        }

        tinted = target;
        if (target is null)
        {
            return;
        }

        target.StateTint = !IsActiveAndEnabled ? Color.White
            : !interactable ? disabledColor
            : IsPressed ? pressedColor
            : IsFocused ? focusedColor
            : normalColor;
    }

    protected override void OnEnable() => ApplyTint();

    protected override void OnDisable()
    {
        heldBy.Clear();
        ApplyTint();
    }
}
