using System.Collections;
using Skyhop.Engine.Core;
using Skyhop.Engine.Platform;

namespace Skyhop.Engine.Tests.Platform;

/// <summary>Waits for a request inside a task and notes the frame it resumed in.</summary>
internal sealed class Fetcher : Component
{
    public int ResumedInFrame { get; private set; }

    public TaskHandle Fetch(WebRequest request) => StartTask(WaitFor(request));

    private IEnumerator WaitFor(WebRequest request)
    {
        yield return request;
        ResumedInFrame = World.Time.FrameCount;
    }
}
