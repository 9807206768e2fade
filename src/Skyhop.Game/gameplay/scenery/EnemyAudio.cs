using Skyhop.Engine.Content;
using Skyhop.Engine.Core;
using Skyhop.Services;

namespace KivoGame;

/// <summary>
/// The sounds of a hazard's animation, heard only while the hero is near: at most 300 below and
/// at most 100 above the point the event names (the piece's height plus the event's
/// <c>compareY</c>). The cannon's shots also shake the device, and only when they are heard.
/// </summary>
public class EnemyAudio : Component
{
    public const float HeardBelow = 300f;
    public const float HeardAbove = 100f;

    [NotPersisted]
    public AudioModule? audioModule;

    [NotPersisted]
    public PlayControlModule? playControlModule;

    [NotPersisted]
    public float stagePositionY;

    public void PlaySpikeSound(float compareY) => Play("SpikeAudio", compareY, shake: false);

    public void PlayRollingSound(float compareY) => Play("RollingAudio", compareY, shake: false);

    public void PlayLaserSound(float compareY) => Play("LaserAudio", compareY, shake: false);

    public void PlayLaserWarnSound(float compareY) => Play("WarnLaserAudio", compareY, shake: false);

    public void PlayFireSound(float compareY) => Play("FireAudio", compareY, shake: false);

    public void PlayCannonSound(float compareY) => Play("CannonAudio", compareY, shake: true);

    public void PlayCannonBallSound(float compareY) => Play("CannonBallAudio", compareY, shake: true);

    /// <summary>Whether a hero at <paramref name="heroY"/> hears a sound made at <paramref name="soundY"/>.</summary>
    public static bool Hears(float? heroY, float soundY) =>
        heroY is { } h && h - soundY <= HeardAbove && h >= soundY - HeardBelow;

    protected override void Start()
    {
        audioModule = AudioModule.Instance;
        playControlModule = PlayControlModule.Instance;
        stagePositionY = Transform.LocalPosition.Y;
    }

    private void Play(string key, float compareY, bool shake)
    {
        if (!Hears(TowerHeight.Hero(playControlModule ??= PlayControlModule.Instance), stagePositionY + compareY))
        {
            return;
        }

        (audioModule ??= AudioModule.Instance).Sound_Custom(key);
        if (shake)
        {
            HapticFeedback.Impact(HapticImpact.Heavy);
        }
    }
}
