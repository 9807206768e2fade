using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// Keeps its rectangle as wide as its parent's, but no wider than <see cref="maxWidth"/>, centred
/// on the parent (every frame after the frame's movement, as the parent may be resized). Content
/// anchored to its sides then follows a column of the screen rather than the screen's corners:
/// on a narrow window the whole width, on a wide one a band in the middle.
/// </summary>
public sealed class WidthLimit : Component, ILateUpdatable
{
    public float maxWidth = 720f;

    public void LateUpdate() => Fit();

    protected override void OnEnable() => Fit();

    private void Fit()
    {
        if (GetComponent<RectTransform>() is not { } own || Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }

        // Before the parent's first layout its authored size is all there is.
        var parentWidth = parent.LayoutFrame > 0 ? parent.Rect.Width : parent.sizeDelta.X;
        var width = Math.Min(parentWidth, maxWidth);
        if (own.anchorMin.X != 0.5f || own.anchorMax.X != 0.5f || own.sizeDelta.X != width)
        {
            own.anchorMin = own.anchorMin with { X = 0.5f };
            own.anchorMax = own.anchorMax with { X = 0.5f };
            own.sizeDelta = own.sizeDelta with { X = width };
        }
    }
}
