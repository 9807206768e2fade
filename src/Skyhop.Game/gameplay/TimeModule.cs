namespace KivoGame;

/// <summary>Stops and restarts game time.</summary>
public class TimeModule : BaseModule
{
    public bool pauseFlag;

    public static TimeModule Instance => Get<TimeModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data) => throw new NotImplementedException();

    public void Pause() => throw new NotImplementedException();

    public void Resume() => throw new NotImplementedException();
}
