using Skyhop.Engine.Core;

namespace KivoGame;

/// <summary>
/// The play options: the running timer shown in play, and the assists, a slower game and a
/// hero no hazard kills. Each is read from storage when the module starts and saved the moment
/// it changes; a stored speed that is not one of the steps is logged and reads as full speed.
/// A play with any assist keeps its coins but sets no best time.
/// </summary>
public sealed class PlayOptionsModule : BaseModule
{
    public const int FullSpeed = 100;
    public const int SlowestSpeed = 50;
    public const int SpeedStep = 10;

    public static PlayOptionsModule Instance => Get<PlayOptionsModule>();

    /// <summary>Whether the play shows its running time and the split deltas; off unless chosen.</summary>
    public bool ShowTimer { get; private set; }

    /// <summary>The game's speed in percent, 50 to 100 in steps of 10.</summary>
    public int GameSpeed { get; private set; } = FullSpeed;

    public bool Invincible { get; private set; }

    /// <summary>Whether a play started now runs with any assist.</summary>
    public bool Assisted => GameSpeed != FullSpeed || Invincible;

    /// <summary>The time scale of running play, which a pause or a death goes back to: the game speed as a share.</summary>
    public float PlayTimeScale => GameSpeed / (float)FullSpeed;

    public override void Notify(RootModule.ModuleEvent ev, int data)
    {
        if (ev == RootModule.ModuleEvent.InitModule)
        {
            ShowTimer = StoredValues.Load(StorageKey.ShowTimer, false, nameof(PlayOptionsModule));
            Invincible = StoredValues.Load(StorageKey.Invincible, false, nameof(PlayOptionsModule));
            var speed = StoredValues.Load(StorageKey.GameSpeed, FullSpeed, nameof(PlayOptionsModule));
            if (IsSpeedStep(speed))
            {
                GameSpeed = speed;
            }
            else
            {
                Log.Warning($"{nameof(PlayOptionsModule)}: the stored game speed {speed} is not 50 to 100 in steps of 10; the game runs at full speed");
            }
        }
    }

    public void SetShowTimer(bool show)
    {
        ShowTimer = show;
        StorageModule.Save(StorageKey.ShowTimer, show);
    }

    public void SetInvincible(bool invincible)
    {
        Invincible = invincible;
        StorageModule.Save(StorageKey.Invincible, invincible);
    }

    /// <summary>The next slower step, from the slowest back to full speed.</summary>
    public void NextGameSpeed()
    {
        GameSpeed = GameSpeed <= SlowestSpeed ? FullSpeed : GameSpeed - SpeedStep;
        StorageModule.Save(StorageKey.GameSpeed, GameSpeed);
    }

    private static bool IsSpeedStep(int speed) => speed is >= SlowestSpeed and <= FullSpeed && speed % SpeedStep == 0;
}
