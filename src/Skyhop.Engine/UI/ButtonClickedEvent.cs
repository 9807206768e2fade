using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// The listeners of a button's click. Adding or removing during <see cref="Invoke"/> takes
/// effect from the next call; one failing listener is logged and the others still run.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> listeners = [];
    private Action[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>, the latest one.</summary>
    public void RemoveListener(Action listener)
    {
        var at = listeners.LastIndexOf(listener);
        if (at >= 0)
        {
            listeners.RemoveAt(at);
            dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    public void Invoke()
    {
        if (dirty)
        {
            snapshot = [.. listeners];
            dirty = false;
        }

        foreach (var listener in snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"A click listener failed{Environment.NewLine}{e}");
            }
        }
    }
}
