using KivoGame;
using Skyhop.Engine.Core;

namespace Skyhop.Bench;

/// <summary>
/// A notice broadcast to 10 handlers, as the checkpoint road sends several per touch: the
/// cost of one broadcast and what it allocates (the goal is nothing; the argument list is
/// the sender's and is built once here).
/// </summary>
internal static class NoticeBenchmark
{
    private const int Handlers = 10;
    private const int Warmup = 100_000;
    private const int Measured = 2_000_000;

    public static void Run()
    {
        new World().MakeCurrent();
        var listeners = new Listener[Handlers];
        for (var i = 0; i < Handlers; i++)
        {
            listeners[i] = new Listener();
            NoticeUI.RegisterNotice(NoticeID.UPDATE_CHECKPOINT, listeners[i].OnNotice);
        }

        object?[] args = [1.5f, "stage1", 0];
        for (var i = 0; i < Warmup; i++)
        {
            NoticeUI.Broadcast(NoticeID.UPDATE_CHECKPOINT, args);
        }

        var broadcasts = Measurement.Of(Measured, () => NoticeUI.Broadcast(NoticeID.UPDATE_CHECKPOINT, args));
        var calls = listeners.Sum(l => l.Calls);
        Console.WriteLine(
            $"notice: broadcast to {Handlers} handlers, {broadcasts.NanosecondsEach:0.0} ns per broadcast, " +
            $"{broadcasts.BytesEach:0.000} bytes allocated per broadcast ({calls} handler calls)");
    }

    private sealed class Listener
    {
        public long Calls;

        public void OnNotice(NoticeID noticeId, object?[]? objects) => Calls++;
    }
}
