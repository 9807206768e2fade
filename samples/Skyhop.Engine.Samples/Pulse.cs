using System.Numerics;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Samples;

/// <summary>Demo: breathes its object's scale in and out with game time, so a pause or slow motion shows.</summary>
public sealed class Pulse : Component, IUpdatable
{
    public float amplitude = 0.15f;
    public float cyclesPerSecond = 1f;

    public void Update()
    {
        var phase = (float)(World.Time.GameTime * cyclesPerSecond * Math.Tau);
        Transform.LocalScale = new Vector2(1f + (amplitude * MathF.Sin(phase)));
    }
}
