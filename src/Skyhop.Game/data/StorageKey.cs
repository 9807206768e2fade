namespace KivoGame;

/// <summary>
/// The persisted values. Each member's name is its preference name in the store, so members
/// are never renamed; the numbers are fixed too (9 and 10 are unused on purpose).
/// </summary>
public enum StorageKey
{
    IsOldPlayer = 0,
    TotalCoins = 1,
    Heros = 2,
    ScoresPerChapter = 3,
    ProgressPerChapter = 4,
    CurrentHero = 5,
    CurrentChapter = 6,
    Audio = 7,
    Music = 8,
    HasFinishChapter = 11,
    UserID = 12,
    IntTotalRetryCount = 13,
    IntBeginLevelTime = 14,

    // The settings screen's choices beyond the two sound switches.
    Language = 15,
    Fullscreen = 16,
    WindowPlacement = 17,
    MusicVolume = 18,
    EffectsVolume = 19,
    JumpKeys = 20,
    JumpButton = 21,
    PauseKeys = 22,
    PauseButton = 23,

    // The play options: the running timer and the assists.
    ShowTimer = 24,
    GameSpeed = 25,
    Invincible = 26,

    /// <summary>Indexed by chapter × 10 + hero: the best unassisted time of that chapter and hero, with its splits.</summary>
    BestTime = 27,

    // Racing against the best run and practising.
    ShowGhost = 40,
    FlagKeys = 41,
    FlagButton = 42,
}
