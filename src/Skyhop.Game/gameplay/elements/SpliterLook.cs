using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Engine.Physics;

namespace KivoGame;

/// <summary>
/// Shows a passable platform as a dashed ghost and, once its <see cref="Spliter"/> has made its
/// collider solid, as a plain shelf, so the player sees what will carry the hero.
/// </summary>
public class SpliterLook : Component, IUpdatable
{
    public SceneObject? ghost;
    public SceneObject? solid;

    [NotPersisted]
    public Collider2D? zone;

    public void Update()
    {
        if (zone is null)
        {
            return;
        }

        var passable = zone.isTrigger;
        if (ghost is not null && ghost.ActiveSelf != passable)
        {
            ghost.SetActive(passable);
        }

        if (solid is not null && solid.ActiveSelf == passable)
        {
            solid.SetActive(!passable);
        }
    }

    protected override void Start() => zone = GetComponent<Collider2D>();
}
