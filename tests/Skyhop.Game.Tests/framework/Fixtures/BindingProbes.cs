using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace KivoGame;

public enum ProbeMood
{
    Calm,
    Angry,
}

public interface IProbeTarget
{
}

/// <summary>A logic class that others link to.</summary>
public class LinkTarget : KivoBehaviour, IProbeTarget
{
    public string? label;
}

public sealed class DerivedTarget : LinkTarget
{
}

/// <summary>Inherited public fields are bound like the class's own.</summary>
public class LinkHolderBase : KivoBehaviour
{
    public SceneObject? inherited;
}

/// <summary>One public field of each kind a link or value can fill.</summary>
public sealed class LinkHolder : LinkHolderBase
{
    public static SceneObject? shared;

    public LinkTarget? target;
    public LinkHolder? self;
    public IProbeTarget? anyTarget;
    public IUpdatable? ticker;
    public SceneObject? obj;
    public BoxCollider2D? box;
    public BoxCollider2D[]? boxes = [];
    public LinkTarget[]? targets;
    public SceneObject? notArray;
    public int count;
    public float speed = -1f;
    public bool flag;
    public string? title;
    public ProbeMood mood;
    private SceneObject? hidden = null;
    private int secret = 7;

    public SceneObject? Hidden => hidden;

    public int Secret => secret;

    public string? SeenAtAwake { get; private set; }

    public override void OnHostAwake() => SeenAtAwake = target?.label;
}

/// <summary>Not a logic class, with a constructor that leaves a mark: named in a scene, it must never be made.</summary>
public sealed class NotLogicProbe
{
    public NotLogicProbe() => Made++;

    public static int Made { get; set; }
}
