using System.Text;
using KivoFramework;
using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The notice bus: a broadcast calls every handler registered for the notice at once, on the
/// caller's thread, from the last registered to the first. Handlers stay registered (and keep
/// their objects alive) until unregistered; the bus never clears itself, also not between scenes.
/// </summary>
public static class NoticeUI
{
    public static void RegisterNotice(NoticeID noticeId, NoticeCall onEvent)
    {
        var calldict = WorldState.Of<NoticeBoard>().g_calldict;
        if (!calldict.TryGetValue(noticeId, out var handlers))
        {
            handlers = new NoticeHandlers();
            handlers.Calls.Add(onEvent);
            calldict[noticeId] = handlers;
            return;
        }

        if (KivoBehaviourExtension.ContainsEqual(handlers.Calls, onEvent) < 0)
        {
            handlers.Calls.Add(onEvent);
        }
    }

    public static void UnRegisterNotice(NoticeID noticeId, NoticeCall onEvent)
    {
        var calldict = WorldState.Of<NoticeBoard>().g_calldict;
        if (!calldict.TryGetValue(noticeId, out var handlers))
        {
            return;
        }

        var index = KivoBehaviourExtension.ContainsEqual(handlers.Calls, onEvent);
        Log.Info("UnRegisterNotice eventList " + Describe(handlers.Calls) + " index " + index);
        if (index >= 0)
        {
            handlers.RemoveAt(index);
        }

        if (handlers.Calls.Count == 0)
        {
            calldict.Remove(noticeId);
        }
    }

    public static void Broadcast(NoticeID noticeId, object?[]? objects)
    {
        if (!WorldState.Of<NoticeBoard>().g_calldict.TryGetValue(noticeId, out var handlers))
        {
            return;
        }

        // Handlers registered during the walk land behind it and first hear the next broadcast.
        var slot = handlers.BeginWalk();
        try
        {
            for (var i = handlers.Current(slot); i >= 0; i = handlers.Current(slot))
            {
                try
                {
                    handlers.Calls[i](noticeId, objects);
                }
                catch (Exception e)
                {
                    Log.Error(e.Message + e.StackTrace);
                }

                handlers.Step(slot);
            }
        }
        finally
        {
            handlers.EndWalk();
        }
    }

    /// <summary>Whether any handler is registered for the notice.</summary>
    internal static bool HasHandlers(NoticeID noticeId) => WorldState.Of<NoticeBoard>().g_calldict.ContainsKey(noticeId);

    private static string Describe(List<NoticeCall> calls)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < calls.Count; i++)
        {
            text.Append(i == 0 ? string.Empty : ", ")
                .Append(calls[i].Target?.GetType().Name ?? calls[i].Method.DeclaringType?.Name)
                .Append('.')
                .Append(calls[i].Method.Name);
        }

        return text.Append(']').ToString();
    }
}
