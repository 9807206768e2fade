namespace Skyhop.Engine.Animation;

/// <summary>What an animation curve drives on its target object.</summary>
public enum CurveProperty
{
    /// <summary>Local x, or the anchored x of an object with a <see cref="UI.RectTransform"/>.</summary>
    PositionX,

    /// <summary>Local y, or the anchored y of an object with a <see cref="UI.RectTransform"/>.</summary>
    PositionY,
    ScaleX,
    ScaleY,

    /// <summary>Local rotation in degrees.</summary>
    Rotation,

    /// <summary>Channels of the first <see cref="UI.Graphic"/>'s colour.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    /// <summary>The sprite of the first <see cref="UI.Image"/>; always stepped.</summary>
    Sprite,

    /// <summary>The object's own active flag; always stepped.</summary>
    Active,

    /// <summary>The <c>Enabled</c> flag of a component named by type; always stepped.</summary>
    Enabled,
}
