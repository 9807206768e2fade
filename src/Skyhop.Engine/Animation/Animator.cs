using Skyhop.Engine.Content;
using Skyhop.Engine.Core;

namespace Skyhop.Engine.Animation;

/// <summary>
/// Plays the states of its <see cref="controller"/> on this object and its descendants,
/// one state at a time (a single layer, 0). It comes alive in the controller's default
/// state. Each frame, after the per-frame calls and tasks, the <see cref="AnimationSystem"/>
/// moves it on by the frame's game time (or real time, see <see cref="updateMode"/>) times
/// <see cref="speed"/> and the state's own speed, poses the objects and fires the events
/// passed on the way, each exactly once per pass of the clip.
/// <para>Turning the component off freezes it where it is; turning it on again goes on
/// from there. Values the curves wrote stay when another state takes over.</para>
/// </summary>
public sealed class Animator : Component, IPoolReset
{
    /// <summary>More passes of a looping clip in one frame than this fire only the latest ones' events.</summary>
    public const int MaxPassesPerFrame = 1000;

    public AnimatorController? controller;

    /// <summary>Multiplies the clock. 0 freezes; negative values count as 0.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    internal int SystemSlot = -1;

    private readonly Dictionary<AnimationClip, ClipBinding> bindings = [];
    private AnimatorController? boundController;
    private AnimatorState? state;
    private ClipBinding? binding;

    // Seconds into the state, growing past the clip's length (double: long loops at tiny steps keep their precision).
    private double time;
    private float posedAt = float.NaN;
    private bool fireAtStart;
    private int playSerial;
    private HashSet<string>? unknownStates;
    private bool reportedNoController;
    private bool reportedLayer;
    private bool reportedSpeed;
    private bool reportedTime;

    /// <summary>The playing state's name; null before anything plays.</summary>
    public string? CurrentState => state?.Name;

    /// <summary>Whether a one-shot state has reached its end (a looping state never does).</summary>
    public bool IsFinished => state is not null && !state.Clip.Loop && time >= state.Clip.Length;

    public bool IsPlaying(string stateName) => state is not null && state.Name == stateName;

    public bool HasState(string stateName) => controller?.Find(stateName) is not null;

    /// <summary>A pooled copy taken again starts at the beginning of its controller's first state, as a new copy would.</summary>
    void IPoolReset.OnTakenAgain()
    {
        if (controller?.DefaultState is { } first)
        {
            Play(first.Name, 0, 0f);
        }
    }

    public AnimatorStateInfo GetCurrentStateInfo() => state is null
        ? new AnimatorStateInfo(string.Empty, 0f, 0f, false, 0f)
        : new AnimatorStateInfo(state.Name, (float)(time / state.Clip.Length), state.Clip.Length, state.Clip.Loop, state.Speed);

    /// <summary>
    /// Plays <paramref name="stateName"/>. With a <paramref name="normalizedTime"/> (clip lengths:
    /// 0 the start, 0.5 the middle, 1 the end) the state starts there, its curves are posed
    /// there at once and events fire from that point on (one exactly there included). Without
    /// one (negative infinity) the state starts from 0, unless it is already playing and not
    /// finished: then it runs on untouched, so asking for the current state every frame is
    /// harmless, while a one-shot state that has ended starts over.
    /// <paramref name="layer"/> is -1 (the default layer) or 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (layer is not (-1 or 0))
        {
            if (!reportedLayer)
            {
                reportedLayer = true;
                World.Log.Write(LogLevel.Warning, $"Animator on '{SceneObject.Name}': Play(\"{stateName}\") asked for layer {layer}; there is only layer 0, the call is ignored");
            }

            return;
        }

        SyncController();
        if (controller?.Find(stateName) is not { } next)
        {
            ReportUnknown(stateName);
            return;
        }

        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (next == state && !IsFinished)
            {
                return;
            }

            normalizedTime = 0f;
        }
        else if (!(normalizedTime >= 0f) || float.IsPositiveInfinity(normalizedTime))
        {
            if (!reportedTime)
            {
                reportedTime = true;
                World.Log.Write(LogLevel.Warning, $"Animator on '{SceneObject.Name}': Play(\"{stateName}\") at normalized time {normalizedTime}; starting at 0");
            }

            normalizedTime = 0f;
        }

        Enter(next, normalizedTime);
    }

    protected override void OnEnable()
    {
        AnimationSystem.Of(World).Add(this);
        SyncController();
    }

    protected override void OnDisable() => AnimationSystem.Of(World).Remove(this);

    /// <summary>One frame: moves the state on, poses the objects, fires the events passed.</summary>
    internal void Advance(float scaledSeconds, float realSeconds)
    {
        SyncController();
        if (state is null || binding is null)
        {
            return;
        }

        var rate = speed * state.Speed;
        if (!(rate >= 0f) || float.IsPositiveInfinity(rate))
        {
            if (!reportedSpeed)
            {
                reportedSpeed = true;
                World.Log.Write(LogLevel.Warning, $"Animator on '{SceneObject.Name}': speed {speed} cannot be played; it counts as 0");
            }

            rate = 0f;
        }

        var from = time;
        var to = from + ((double)rate * (updateMode == AnimatorUpdateMode.UnscaledTime ? realSeconds : scaledSeconds));
        var inclusive = fireAtStart;
        fireAtStart = false;
        time = to;
        Pose();
        FireEvents(from, to, inclusive);
    }

    private void Enter(AnimatorState next, float normalizedTime)
    {
        state = next;
        if (!bindings.TryGetValue(next.Clip, out binding))
        {
            binding = new ClipBinding(this, next.Clip);
            bindings[next.Clip] = binding;
        }

        binding.Resolve();
        time = (double)normalizedTime * next.Clip.Length;
        fireAtStart = true;
        playSerial++;
        posedAt = float.NaN;
        Pose();
    }

    /// <summary>Follows a controller swapped at run time: the new one starts in its default state.</summary>
    private void SyncController()
    {
        if (controller == boundController)
        {
            return;
        }

        boundController = controller;
        state = null;
        binding = null;
        bindings.Clear();

        // Every state is bound now, while the animator comes alive (a piece when its chapter is
        // built), so that playing a state later in play binds nothing.
        if (controller is not null)
        {
            foreach (var each in controller.States)
            {
                if (!bindings.ContainsKey(each.Clip))
                {
                    bindings[each.Clip] = new ClipBinding(this, each.Clip);
                }
            }
        }

        if (controller?.DefaultState is { } first)
        {
            Enter(first, 0f);
        }
    }

    private void Pose()
    {
        var clip = state!.Clip;
        var at = clip.Loop ? (float)(time % clip.Length) : (float)Math.Min(time, clip.Length);

        // A frozen or ended state holds its pose without writing it again, so code may move what it left.
        if (at == posedAt)
        {
            return;
        }

        posedAt = at;
        binding!.Apply(at);
    }

    private void FireEvents(double from, double to, bool inclusive)
    {
        var clip = state!.Clip;
        if (clip.Events.Count == 0)
        {
            return;
        }

        var serial = playSerial;
        if (!clip.Loop)
        {
            FirePass(0d, from, to, inclusive, serial);
            return;
        }

        // One pass either side of the computed ones: rounding in time / length must not hide an event at a pass boundary.
        var length = (double)clip.Length;
        var last = (long)Math.Floor(to / length) + 1;
        var first = Math.Max(Math.Max(0L, (long)Math.Floor(from / length) - 1), last - MaxPassesPerFrame);
        for (var pass = first; pass <= last; pass++)
        {
            if (!FirePass(pass * length, from, to, inclusive, serial))
            {
                return;
            }
        }
    }

    /// <summary>Fires the events of the pass starting at <paramref name="offset"/> that lie in (from, to], or [from, to] right after a Play. False once an event stopped the state.</summary>
    private bool FirePass(double offset, double from, double to, bool inclusive, int serial)
    {
        var events = state!.Clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var at = offset + events[i].Time;
            if (at < from || (at == from && !inclusive))
            {
                continue;
            }

            if (at > to)
            {
                return true;
            }

            binding!.Fire(i);

            // An event that played another state, or turned this animator off, ends this pass.
            if (playSerial != serial || !IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    private void ReportUnknown(string stateName)
    {
        if (controller is null)
        {
            if (!reportedNoController)
            {
                reportedNoController = true;
                World.Log.Write(LogLevel.Warning, $"Animator on '{SceneObject.Name}' has no controller; Play(\"{stateName}\") is ignored");
            }

            return;
        }

        unknownStates ??= [];
        if (unknownStates.Add(stateName))
        {
            World.Log.Write(LogLevel.Warning, $"Animator on '{SceneObject.Name}': controller '{controller.Path}' has no state \"{stateName}\"; Play is ignored");
        }
    }
}
