using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>The effect of a collected radish. Its animation's end event is kept so the clip can call it; the flight removes the radish.</summary>
public class RadishEffector : Component
{
    public SceneObject? radishObj;

    /// <summary>Animation event at the end of the effect.</summary>
    public void animationHasEnd()
    {
    }
}
