namespace Skyhop.Engine.Platform;

/// <summary>The language the player's system runs in, as far as the game tells languages apart.</summary>
public enum SystemLanguage
{
    Unknown,
    English,

    /// <summary>Chinese with no script or region that says which.</summary>
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    French,
    German,
    Spanish,
    Italian,
    Portuguese,
    Russian,
    Japanese,
    Korean,
    Dutch,
    Polish,
    Turkish,
    Arabic,
    Thai,
    Vietnamese,
    Indonesian,
}
