using Skyhop.Engine.Core;

namespace Skyhop.Engine.UI;

/// <summary>
/// Listeners of one kind of pointer event on a <see cref="PointerTrigger"/>. Adding or
/// removing during <see cref="Invoke"/> takes effect from the next call; one failing
/// listener is logged and the others still run.
/// </summary>
public sealed class PointerEvent
{
    private readonly List<Action<PointerEventData>> listeners = [];
    private Action<PointerEventData>[] snapshot = [];
    private bool dirty;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<PointerEventData> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        dirty = true;
    }

    public void RemoveListener(Action<PointerEventData> listener)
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

    public void Invoke(PointerEventData eventData)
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
                listener(eventData);
            }
            catch (Exception e)
            {
                Log.Error($"A pointer listener failed{Environment.NewLine}{e}");
            }
        }
    }
}
