namespace Skyhop.Engine.Animation;

/// <summary>
/// What an animator is playing. <see cref="NormalizedTime"/> counts clip lengths since the
/// state began: a looping clip in its third pass reads 2.x; a one-shot clip that has ended
/// reads 1 or more.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;
}
