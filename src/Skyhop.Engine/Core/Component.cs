using System.Collections;

namespace Skyhop.Engine.Core;

/// <summary>
/// Base of everything that sits on a scene object. The engine calls the moments below,
/// each at most when it says:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first finds itself on an object that
///   is active in the hierarchy (during <c>AddComponent</c> on an active object, or when the
///   object first becomes active). An object that is never active gets no moments at all.</item>
/// <item><see cref="OnEnable"/>: each time the component becomes enabled on an active object
///   (right after <see cref="Awake"/> the first time).</item>
/// <item><see cref="Start"/>: once, at the start of the first frame after the component went
///   live, before its first <see cref="IUpdatable.Update"/>.</item>
/// <item><see cref="IUpdatable.Update"/> / <see cref="ILateUpdatable.LateUpdate"/>: every frame,
///   only for components that implement those interfaces; others cost nothing per frame.</item>
/// <item><see cref="OnDisable"/>: when disabled, deactivated, or before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, last, for components that were awoken.</item>
/// </list>
/// An exception thrown from any moment is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Live;
    internal bool Started;
    internal bool PendingStart;
    internal bool Destroyed;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int TaskCount;

    /// <summary>Whether a task started on this component has not ended yet.</summary>
    public bool HasTasks => TaskCount > 0;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    /// <summary>Whether the component wants its moments. Setting it on an active object runs <see cref="OnEnable"/> or <see cref="OnDisable"/> at once.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            SceneObject?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and past <see cref="OnEnable"/>.</summary>
    public bool IsActiveAndEnabled => Live;

    public bool IsDestroyed => Destroyed;

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>
    /// Starts a cooperative task on this component. The routine runs at once up to its first
    /// <c>yield</c>; it then resumes as its yielded value says (see <see cref="TaskScheduler"/>).
    /// The task stops when the object is deactivated or destroyed.
    /// </summary>
    public TaskHandle StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    public void StopTask(TaskHandle? handle) => World.Tasks.Stop(handle);

    public void StopAllTasks() => World.Tasks.StopAll(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();
}

/// <summary>A component that wants a call every frame.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>A component that wants a call every frame after all <see cref="IUpdatable.Update"/> calls and animation.</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}
