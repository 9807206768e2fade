namespace Skyhop.Engine.Animation;

/// <summary>Which value an animation event was given in its file.</summary>
public enum AnimationEventArgument
{
    None,
    Float,
    Int,
    String,
}
