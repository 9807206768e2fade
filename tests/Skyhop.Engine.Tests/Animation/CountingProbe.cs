using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Animation;

/// <summary>Counts its enable and disable moments, to see what animation curves switch.</summary>
public sealed class CountingProbe : Component
{
    public int Enables { get; private set; }

    public int Disables { get; private set; }

    protected override void OnEnable() => Enables++;

    protected override void OnDisable() => Disables++;
}
