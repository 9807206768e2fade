/*
 * A, B and C share the handler signature and go through Record, which notes the call and then runs
 * During. Recorders given the same list write into one sequence, which shows the order across
 * them.
 */
using KivoGame;

namespace Skyhop.Game.Tests.framework.Fixtures;

/// <summary>Handlers that write who was called, with what, into a shared list.</summary>
public sealed class NoticeRecorder(string name, List<string>? calls = null)
{
    public List<string> Calls { get; } = calls ?? [];

    public List<(NoticeID Id, object?[]? Objects)> Received { get; } = [];

    /// <summary>
    /// Runs inside the handler, after the call is recorded, so a test can act in mid-delivery.
    /// </summary>
    public Action? During { get; set; }

    public void A(NoticeID noticeId, object?[]? objects) => Record("A", noticeId, objects);

    public void B(NoticeID noticeId, object?[]? objects) => Record("B", noticeId, objects);

    public void C(NoticeID noticeId, object?[]? objects) => Record("C", noticeId, objects);

    private void Record(string method, NoticeID noticeId, object?[]? objects)
    {
        Calls.Add(name + "." + method);
        Received.Add((noticeId, objects));
        During?.Invoke();
    }
}
