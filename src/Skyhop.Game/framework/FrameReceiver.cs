using Skyhop.Engine.Core;

/// <summary>Calls <c>OnFrame()</c> every frame.</summary>
public sealed class FrameReceiver : BaseReceiver, IUpdatable
{
    public void Update() => Callback("OnFrame", NoArguments);
}
