/*
 * Logic classes with public fields for links and values, together with small records of the hooks
 * and handlers that ran. TowerLogic and HeroLogic link to each other, so filling them has to cope
 * with a cycle. The records live on the instance, so two objects never mix their entries.
 */
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace KivoGame;

public sealed class TowerLogic : KivoBehaviour
{
    public HeroLogic? hero;
    public FlagLogic? flag;
    public BoxCollider2D? floorBox;
    public SceneObject?[]? pieces;
    public int stageCount;
    public float gap;
    public bool hard;
    public string? title;
    public ProbeMood mood;
}

/// <summary>Keeps a journal of its frame, after-frame and contact calls.</summary>
public sealed class HeroLogic : KivoBehaviour
{
    public TowerLogic? tower;
    /// <summary>
    /// A count and not a flag, so a second awake would show.
    /// </summary>
    public int awakes;
    public readonly List<string> journal = [];

    public override void OnHostAwake() => awakes++;

    public void OnFrame() => journal.Add("frame");

    public void OnLateFrame() => journal.Add("late");

    public void OnContact(Collision2D collision) => journal.Add("contact " + collision.OtherObject.Name);
}

public sealed class FlagLogic : KivoBehaviour
{
    public bool awoken;

    public override void OnHostAwake() => awoken = true;
}

public sealed class ZoneLogic : KivoBehaviour
{
    /// <summary>
    /// Staying in a zone is not recorded, so one pass through gives two lines.
    /// </summary>
    public readonly List<string> visits = [];

    public void OnZoneEnter(Collider2D other) => visits.Add("enter " + other.SceneObject.Name);

    public void OnZoneExit(Collider2D other) => visits.Add("exit " + other.SceneObject.Name);
}
