namespace KivoGame;

/// <summary>
/// Every event and user property the game reports, with who sends it. Events go to both
/// services (first: track or timer, second: log event) unless noted; user properties go to the
/// first service's user set and the second's set user property, numbers as decimal text.
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>A chapter is loaded (play control).</summary>
    public const string ChallengeStart = "challenge_start";

    /// <summary>
    /// Timed: the first service's timer starts at the start of each play, pauses and resumes with
    /// the game and ends when the chapter is completed; the second service gets a log event with an
    /// explicit duration parameter. Duration and "revive_time" cover that play alone.
    /// </summary>
    public const string ChallengeSuccess = "challenge_success";

    /// <summary>Timed like <see cref="ChallengeSuccess"/>; ends when the hero is killed by a spike.</summary>
    public const string ChallengeFail = "challenge_fail";

    /// <summary>The hero touches a checkpoint object: every save attempt, also one that fails or whose advert is pending.</summary>
    public const string ChallengeSave = "challenge_save";

    /// <summary>A hero is bought in the shop.</summary>
    public const string BuyRole = "buy_role";

    /// <summary>User property: set when a chapter is completed and when the player leaves a chapter for the home screen.</summary>
    public const string LatestCoin = "latest_coin";

    /// <summary>User property: set when a chapter is completed for the first time.</summary>
    public const string LatestLevel = "latest_level";

    /// <summary>User property added to (first service only) when a chapter is completed for the first time: the time of the play that completed it.</summary>
    public const string TotalChallengeDuration = "total_challenge_duration";

    /// <summary>User property: set when a hero is bought.</summary>
    public const string LatestRoleNumber = "latest_role_number";

    /// <summary>User property: set when the chosen hero changes.</summary>
    public const string LatestRole = "latest_role";

    /// <summary>The death logic's facade event (<see cref="AnalyticsModule.OnEvent(string, string)"/>); it reaches no service.</summary>
    public const string Die = "DIE";
}
