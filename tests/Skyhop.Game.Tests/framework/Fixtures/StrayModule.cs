using KivoGame;

namespace Skyhop.Game.Tests.framework.Fixtures;

/// <summary>A module class outside the game's namespace: the root cannot make it.</summary>
public sealed class StrayModule : BaseModule
{
    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
    }
}
