using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// Places its object by its transform at a point of its parent's rectangle, every frame after
/// the frame's movement: <see cref="anchor"/> is the point as fractions of the parent's
/// rectangle (0,0 bottom-left, 1,1 top-right) and <see cref="offset"/> is added in the parent's
/// units. In a world-space canvas a rectangle's anchors move only the picture, not the
/// transform, so code that works with transform positions (a pickup flying to a counter at
/// the top of the screen) needs the object placed this way: its rectangle stays centred on its
/// transform (centre anchors, no anchored position) and follows the parent's edges as the
/// parent is resized. The parent's rectangle is taken to be centred on its own transform.
/// </summary>
public sealed class TransformAnchor : Component, ILateUpdatable
{
    public Vector2 anchor = new(0.5f, 0.5f);

    public Vector2 offset;

    public void LateUpdate() => Place();

    protected override void OnEnable() => Place();

    private void Place()
    {
        if (Transform.Parent?.SceneObject.GetComponent<RectTransform>() is not { } parent)
        {
            return;
        }

        // Before the parent's first layout its authored size is all there is.
        var size = parent.LayoutFrame > 0 ? parent.Rect.Size : parent.sizeDelta;
        var at = ((anchor - new Vector2(0.5f)) * size) + offset;
        if (Transform.LocalPosition != at)
        {
            Transform.LocalPosition = at;
        }
    }
}
