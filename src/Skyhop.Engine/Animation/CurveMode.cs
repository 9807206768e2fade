namespace Skyhop.Engine.Animation;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveMode
{
    /// <summary>Straight from one key's value to the next.</summary>
    Linear,

    /// <summary>Each key's value holds until the next key.</summary>
    Constant,
}
