using Skyhop.Engine.Animation;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// A checkpoint refused for want of radish says so on its price badge: the checkpoint's
/// animator shakes the badge and flashes it red, and at the end of that goes back to its bob.
/// </summary>
public class CheckpointRefusal : Component
{
    public const string RefusedState = "refused";
    public const string WaitingState = "bob";

    /// <summary>Shows the refusal; a refusal while one is showing starts it over.</summary>
    public void Refuse()
    {
        if (GetComponent<Animator>() is { } animator)
        {
            animator.Play(RefusedState, 0, 0f);
        }
        else
        {
            Log.Warning($"CheckpointRefusal: '{Name}' has no animator to show the refusal with");
        }
    }

    /// <summary>Animation event at the end of the refusal.</summary>
    public void refusalHasEnd() => GetComponent<Animator>()?.Play(WaitingState);
}
