namespace Skyhop.Engine.Core;

/// <summary>
/// An engine system that takes part in the frame (input routing, physics, animation,
/// drawing). Each hook runs at its place in <see cref="World.RunFrame"/>; the default does nothing.
/// </summary>
public interface IWorldSystem
{
    /// <summary>Input and pointer routing, at the start of the frame.</summary>
    void BeginFrame()
    {
    }

    /// <summary>One physics step of <paramref name="dt"/> game seconds, with its callbacks.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After per-frame calls and frame tasks: animators advance and fire events.</summary>
    void AfterUpdate()
    {
    }

    /// <summary>Drawing, after the after-frame calls.</summary>
    void Render()
    {
    }
}
