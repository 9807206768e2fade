namespace Skyhop.Engine.Animation;

/// <summary>
/// A call at <see cref="Time"/> seconds into a clip: the method named <see cref="Function"/>
/// on the components of the animator's object. A method with one float, int or string
/// parameter receives the matching value; <see cref="Argument"/> says which one the file
/// gave, which picks among overloads.
/// </summary>
public sealed record AnimationEvent(
    float Time,
    string Function,
    AnimationEventArgument Argument = AnimationEventArgument.None,
    float FloatParameter = 0f,
    int IntParameter = 0,
    string StringParameter = "");
