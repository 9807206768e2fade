using Skyhop.Engine.Core;

/// <summary>
/// Carries one kind of engine event to logic objects: each moment of a derived receiver calls
/// the callables registered under its handler name, in registration order. Receivers are
/// attached only when a logic class has the matching handler, and are never removed.
/// </summary>
public class BaseReceiver : Component
{
    /// <summary>The argument list of moments that carry nothing.</summary>
    protected static readonly object?[] NoArguments = [];

    private readonly Dictionary<string, List<Action<object?[]>>> funcdict = [];

    // Reused for one-argument moments: a handler receives the argument, never the list.
    private readonly object?[] single = new object?[1];

    public void RegistFunc(string name, Action<object?[]> action)
    {
        if (!funcdict.TryGetValue(name, out var actions))
        {
            funcdict[name] = actions = [];
        }

        actions.Add(action);
    }

    protected void Callback(string callname, object?[] param)
    {
        if (!funcdict.TryGetValue(callname, out var actions))
        {
            return;
        }

        for (var i = 0; i < actions.Count; i++)
        {
            actions[i](param);
        }
    }

    protected void Callback(string callname, object argument)
    {
        single[0] = argument;
        try
        {
            Callback(callname, single);
        }
        finally
        {
            single[0] = null;
        }
    }
}
