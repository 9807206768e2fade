namespace Skyhop.Engine.Animation;

/// <summary>A named state of a controller: the clip it plays and a speed of its own, multiplied with the animator's.</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed = 1f);
