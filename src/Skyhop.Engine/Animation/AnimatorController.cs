using Skyhop.Engine.Content;

namespace Skyhop.Engine.Animation;

/// <summary>
/// The states an animator can play, by name, and the one it starts in. Loaded from
/// "name.controller.json" (see docs/content-format.md). One controller serves any number
/// of animators; the playing time lives in each animator.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly Dictionary<string, AnimatorState> byName = [];
    private readonly List<AnimatorState> states = [];

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state an animator plays when it first comes alive; null for a controller without states.</summary>
    public AnimatorState? DefaultState { get; private set; }

    public AnimatorState? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Adds a state; the first one added is the default until <see cref="SetDefault"/> names another. A taken name is refused.</summary>
    public bool Add(AnimatorState state)
    {
        if (!byName.TryAdd(state.Name, state))
        {
            return false;
        }

        states.Add(state);
        DefaultState ??= state;
        return true;
    }

    public bool SetDefault(string name)
    {
        if (Find(name) is not { } state)
        {
            return false;
        }

        DefaultState = state;
        return true;
    }
}
