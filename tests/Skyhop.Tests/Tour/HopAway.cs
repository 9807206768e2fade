using Skyhop.Engine.Core;

namespace Skyhop.Tests.Tour;

/// <summary>Leaves its scene for <see cref="to"/> at its first frame, as a screen that moves on by itself does.</summary>
public sealed class HopAway : Component, IUpdatable
{
    public string to = string.Empty;

    public void Update() => World.Scenes.LoadScene(to);
}
