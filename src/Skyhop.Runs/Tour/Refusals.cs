using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Engine.UI;

namespace Skyhop.Runs.Tour;

/// <summary>A press that a screen refuses, so a stop shows the answer.</summary>
public static class Refusals
{
    /// <summary>Presses the card of chapter <paramref name="chapter"/>, which the tour's save keeps locked.</summary>
    public static Action<World> LockedChapter(int chapter) => world =>
    {
        if (world.Find("Chapter" + chapter)?.GetComponentInChildren<PressRelay>() is not { } relay)
        {
            Log.Warning($"Tour: chapter {chapter} is not locked on this save; nothing is pressed");
            return;
        }

        relay.OnPointerClick(new PointerEventData());
    };
}
