using System.Collections;

namespace Skyhop.Engine.Core;

/// <summary>A running cooperative task. Yield it from another task to wait until it ends.</summary>
public sealed class TaskHandle : IWaitable
{
    internal TaskHandle(Component owner, IEnumerator routine, TaskHandle? parent)
    {
        Owner = owner;
        Routine = routine;
        Parent = parent;
    }

    public Component Owner { get; }

    /// <summary>True once the routine ran to its end, threw, or was stopped.</summary>
    public bool IsDone { get; internal set; }

    public bool WasStopped { get; internal set; }

    internal IEnumerator Routine { get; }

    /// <summary>The task that yielded this one as a nested routine; stopping it stops this one too.</summary>
    internal TaskHandle? Parent { get; }

    internal TaskWait Wait;
    internal double ResumeAt;
    internal int YieldFrame;
    internal IWaitable? WaitingOn;

    /// <summary>True while the routine's own step runs.</summary>
    internal bool Stepping;
}

internal enum TaskWait
{
    NextFrame,
    GameTime,
    RealTime,
    EndOfFrame,
    Waitable,
}
