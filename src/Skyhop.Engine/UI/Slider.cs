using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// A horizontal value from 0 to 1 on a track: a press or a drag on the track sets the value
/// where the pointer is, and while a button on the same object has the menu focus, left and
/// right move it by <see cref="step"/> (see <see cref="UIInputSystem"/>). The fill stretches
/// from the track's left edge to the value and the handle sits on it: both are laid out by
/// their anchors, so they follow the track at any window size.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    /// <summary>Stretched from the left of the track to the value (its right anchor is moved).</summary>
    public RectTransform? fillRect;

    /// <summary>Pinned at the value (both horizontal anchors are moved).</summary>
    public RectTransform? handleRect;

    /// <summary>How far one left or right press moves the value.</summary>
    public float step = 0.1f;

    private float value = 1f;

    /// <summary>Told the new value each time the player moves it; setting <see cref="Value"/> from code tells nobody.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Whether the player may move the value.</summary>
    public bool interactable = true;

    public float Value
    {
        get => value;
        set
        {
            this.value = Clamp(value);
            Place();
        }
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    /// <summary>Moves the value by <paramref name="steps"/> times <see cref="step"/>, as the player.</summary>
    public void Nudge(int steps) => Change(value + (steps * step));

    protected override void Start() => Place();

    private void SetFromPointer(PointerEventData eventData)
    {
        // Keys standing in for a pointer press the focused slider where it already is.
        if (eventData.PointerId < 0 || GetComponent<RectTransform>() is not { } track)
        {
            return;
        }

        var rect = track.ScreenRect;
        if (rect.Width <= 0)
        {
            return;
        }

        Change((eventData.Position.X - rect.X) / rect.Width);
    }

    private void Change(float to)
    {
        // Steps land on round values, so ten presses from the top reach 0 exactly.
        var next = MathF.Round(Clamp(to) * 1000f) / 1000f;
        if (!interactable || next == value)
        {
            return;
        }

        value = next;
        Place();
        try
        {
            ValueChanged?.Invoke(value);
        }
        catch (Exception e)
        {
            SceneObject.World.Log.Write(LogLevel.Error, $"Slider on '{SceneObject.Name}': a listener failed{Environment.NewLine}{e}");
        }
    }

    private void Place()
    {
        if (fillRect is not null)
        {
            fillRect.anchorMax = fillRect.anchorMax with { X = value };
        }

        if (handleRect is not null)
        {
            handleRect.anchorMin = handleRect.anchorMin with { X = value };
            handleRect.anchorMax = handleRect.anchorMax with { X = value };
        }
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
