namespace Skyhop.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slows with the time scale and stops while paused.</summary>
    Normal,

    /// <summary>Real time: runs on while the game is paused or slowed.</summary>
    UnscaledTime,
}
