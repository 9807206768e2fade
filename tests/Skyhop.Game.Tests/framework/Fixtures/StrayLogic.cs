using KivoGame;

namespace Skyhop.Game.Tests.framework.Fixtures;

/// <summary>A logic class outside the game's namespace: hosts added at run time cannot name it.</summary>
public sealed class StrayLogic : KivoBehaviour
{
}
