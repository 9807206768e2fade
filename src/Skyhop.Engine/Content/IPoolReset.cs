namespace Skyhop.Engine.Content;

/// <summary>A component whose running state starts over when its object is taken again from a <see cref="TemplatePool"/>, as on a new copy.</summary>
public interface IPoolReset
{
    void OnTakenAgain();
}
