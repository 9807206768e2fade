using Skyhop.Engine.Core;

/// <summary>Calls <c>OnLateFrame()</c> every frame, after all per-frame calls.</summary>
public sealed class LateFrameReceiver : BaseReceiver, ILateUpdatable
{
    public void LateUpdate() => Callback("OnLateFrame", NoArguments);
}
