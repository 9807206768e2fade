using Skyhop.Engine.Core;

namespace Skyhop.Engine.Samples;

/// <summary>Demo: turns its object at a steady rate of game time.</summary>
public sealed class Spin : Component, IUpdatable
{
    public float degreesPerSecond = 90f;

    public void Update() => Transform.LocalRotation += degreesPerSecond * World.Time.DeltaTime;
}
