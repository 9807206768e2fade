using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// How the menu focus looks while this component is enabled: its sprite, nine-sliced like an
/// <see cref="Image"/>, drawn over everything around the focused button and <see cref="margin"/>
/// design units outside it, so the frame grows and shrinks with the canvas like the art it
/// surrounds. Without a style the render system draws a plain two-tone frame.
/// Needs a <see cref="UIInputSystem"/> in the world.
/// </summary>
public sealed class FocusStyle : Component
{
    public Sprite? sprite;

    public Color color = Color.White;

    /// <summary>How far the frame reaches outside the button on each side, in design units.</summary>
    public float margin = 10f;

    protected override void OnEnable()
    {
        if (World.GetSystem<UIInputSystem>() is { } system)
        {
            system.Style = this;
        }
    }

    protected override void OnDisable()
    {
        if (World.GetSystem<UIInputSystem>() is { Style: var style } system && style == this)
        {
            system.Style = null;
        }
    }
}
