using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Engine.Samples;

/// <summary>Demo: keeps its object pressed with a pointer of its own, so the pressed look of a button can be seen and checked in a screenshot.</summary>
public sealed class HoldPressed : Component
{
    private const int PointerId = int.MinValue + 1;

    private UIInputSystem? system;

    protected override void Start()
    {
        system = World.GetSystem<UIInputSystem>();
        system?.PressObject(SceneObject, PointerId);
    }

    protected override void OnDisable()
    {
        system?.ReleaseObject(PointerId, click: false);
        system = null;
    }
}
