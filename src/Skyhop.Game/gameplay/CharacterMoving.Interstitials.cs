namespace KivoGame;

// In-play interstitial adverts of the hero.
public partial class CharacterMoving
{
    private void InitializeInterstitialAds()
    {
    }

    private void ShowAd()
    {
    }
}
