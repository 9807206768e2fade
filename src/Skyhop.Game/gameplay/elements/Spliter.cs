using System.Collections.Concurrent;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace KivoGame;

/// <summary>
/// A platform that lets the watched collider through once and is solid from then on: its own
/// collider starts as a trigger and turns solid when the watched collider leaves the zone.
/// Nothing turns it back. A piece that cannot link the hero (it is placed after the tower is
/// built) leaves the link empty, and the platform watches the hero's own collider instead.
/// </summary>
public class Spliter : KivoBehaviour
{
    public const string PlayerTag = "Player";

    public Collider2D? thisCollider;
    public SceneObject? objToDetect;
    public Collider2D? colliderToDetect;

    public override void OnHostStart()
    {
        thisCollider = GetComponent<Collider2D>();
        colliderToDetect = objToDetect?.GetComponent<Collider2D>();
        Log.Info("thisCollider " + Flag(thisCollider));
        Log.Info("colliderToDetect " + Flag(colliderToDetect));
    }

    // The zone's lines name a tag of a few; each line is made once, not at every pass of the hero.
    private static readonly ConcurrentDictionary<string, string> EnterLines = new();
    private static readonly ConcurrentDictionary<string, string> ExitLines = new();

    public void OnZoneEnter(Collider2D other) => Log.Info(Line(EnterLines, "Spliter OnZoneEnter ", other.Tag));

    public void OnZoneExit(Collider2D other)
    {
        Log.Info(Line(ExitLines, "Spliter OnZoneExit ", other.AttachedRigidbody?.Tag ?? "(no rigid body)"));
        if (other != Watched())
        {
            return;
        }

        Log.Info("DETECTED!!!!!!!");
        if (thisCollider is not null)
        {
            thisCollider.isTrigger = false;
        }
    }

    private static string Line(ConcurrentDictionary<string, string> lines, string prefix, string tag) =>
        lines.GetOrAdd(tag, static (t, p) => p + t, prefix);

    private static string Flag(Collider2D? collider) => collider is null ? "(none)" : collider.isTrigger.ToString();

    private Collider2D? Watched()
    {
        if (colliderToDetect is { IsDestroyed: false } || objToDetect is not null)
        {
            return colliderToDetect;
        }

        return sceneObject.World.FindWithTag(PlayerTag)?.GetComponent<Collider2D>();
    }
}
