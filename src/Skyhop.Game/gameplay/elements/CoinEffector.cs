using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>The shine of a collected coin. Its animation's end event is kept so the clip can call it; the flight removes the coin.</summary>
public class CoinEffector : Component
{
    public SceneObject? coinObj;

    /// <summary>Animation event at the end of the shine.</summary>
    public void animationHasEnd()
    {
    }
}
