namespace KivoGame;

public static class ValueConfig
{
    /// <summary>Seconds between two readiness checks of an ad rotation module.</summary>
    public const float UpdateAdRate = 120f;
}
