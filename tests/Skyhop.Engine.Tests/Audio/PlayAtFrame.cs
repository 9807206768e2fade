using Skyhop.Engine.Audio;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Tests.Audio;

/// <summary>Plays the source beside it from its per-frame call in one chosen frame, as game code does.</summary>
public sealed class PlayAtFrame : Component, IUpdatable
{
    public int frame;

    public void Update()
    {
        if (World.Time.FrameCount == frame)
        {
            GetComponent<AudioSource>()!.Play();
        }
    }
}
