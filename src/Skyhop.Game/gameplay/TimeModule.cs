namespace KivoGame;

/// <summary>Stops and restarts game time.</summary>
public class TimeModule : BaseModule
{
    public bool pauseFlag;

    public static TimeModule Instance => Get<TimeModule>();

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        // Nothing to set up: the module only flips the clock.
    }

    public void Pause()
    {
        pauseFlag = true;
        sceneObject.World.Time.TimeScale = 0f;
    }

    public void Resume()
    {
        pauseFlag = false;
        sceneObject.World.Time.TimeScale = 1f;
    }
}
