namespace KivoGame;

/// <summary>
/// The hero with its movement hooks silenced, so a test world without a tower can run its
/// interstitial members alone. Going away it unhooks its advert handlers, as the hero does.
/// </summary>
public sealed class QuietHero : CharacterMoving
{
    public override void OnHostAwake()
    {
    }

    public override void OnHostStart()
    {
    }

    public override void OnHostEnable()
    {
    }

    public override void OnHostDisable()
    {
    }

    public override void OnHostDestroy() => RemoveInterstitialHandlers();
}
