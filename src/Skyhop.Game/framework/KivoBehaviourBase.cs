using Skyhop.Engine.Core;

/// <summary>
/// Root of every logic class. A logic object is a plain object, not an engine component: its
/// host (<see cref="KivoBehaviourCreator"/>) creates it by class name, calls <see cref="Init"/>
/// (which binds the links) and then forwards the engine's five moments to the hooks below.
/// The optional handlers (<c>OnFrame</c>, <c>OnContact</c>, ...) are found by name when the
/// logic object is created, and reach it through receivers on the host's object.
/// </summary>
public class KivoBehaviourBase
{
    /// <summary>The scene object the logic belongs to: the host's object.</summary>
    public SceneObject sceneObject { get; private set; } = null!;

    public Transform transform => sceneObject.Transform;

    /// <summary>The host.</summary>
    public KivoBehaviourCreator behaviour { get; private set; } = null!;

    public virtual void OnHostAwake()
    {
    }

    public virtual void OnHostStart()
    {
    }

    public virtual void OnHostEnable()
    {
    }

    public virtual void OnHostDisable()
    {
    }

    public virtual void OnHostDestroy()
    {
    }

    public void Init(SceneObject sceneObject, KivoBehaviourCreator behaviour)
    {
        this.sceneObject = sceneObject;
        this.behaviour = behaviour;
        BindingLinks();
    }

    protected virtual void BindingLinks()
    {
    }
}
