using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>On the wall-hit star: once it has nearly played out where the wall was hit, it goes back onto the hero for the next hit.</summary>
public sealed class HitWallController : Component
{
    public void animationAlmostFinished()
    {
        if (World.FindWithTag("Player") is not { } hero)
        {
            return;
        }

        Transform.SetParent(hero.Transform, worldPositionStays: false);
        Transform.LocalPosition = CharacterMoving.HitWallRestPosition;
    }
}
