/*
 * Checks the local versions of four device services: the install id taken from a setting, sign-in
 * with friends and scores, haptics, and platform classes called by name. Each test builds its own
 * service, with no frames, files or shared state, and reads the result straight after the call, so
 * callbacks must have run before the call returns. Calls the platform helper lacks must raise
 * PlatformCallException with an exact text.
 */
namespace Skyhop.Services.Tests;

public sealed class DeviceServicesTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("  ", "")]
    [InlineData(" af-77 ", "af-77")]
    public void The_install_id_is_the_setting_trimmed_and_empty_when_unset(string? setting, string expected) =>
        Assert.Equal(expected, new Attribution(setting).GetInstallId());

    [Fact]
    public void A_signed_in_player_gets_its_friends_and_reports_scores_and_leaderboard_shows()
    {
        var friends = new[] { new GamePlayer("1", "Ann"), new GamePlayer("2", "Bo") };
        var service = new LocalGameService(new GamePlayer("me", "Me"), friends: friends);
        var results = new List<string>();

        service.Authenticate(ok => results.Add("auth " + ok));
        service.LoadFriends(ok => results.Add("friends " + ok));
        service.ReportScore(1500, "Chapter2", ok => results.Add("score " + ok));
        service.ShowLeaderboard();

        Assert.Equal(["auth True", "friends True", "score True"], results);
        Assert.True(service.IsAuthenticated);
        Assert.Equal(friends, service.Friends);
        // The report holds the board before the score, the reverse of the ReportScore arguments.
        Assert.Equal([new ScoreReport("Chapter2", 1500)], service.ScoreReports);
        Assert.Equal(1, service.LeaderboardShows);
        Assert.Equal("Ann (1)", service.Friends[0].ToString());
    }

    [Fact]
    public void Without_sign_in_nothing_is_reported_or_shown_and_friends_come_back_failed()
    {
        // Friends are handed in although sign-in fails, to show that the failed load answers false
        // and yet leaves the list as given.
        var service = new LocalGameService(signInSucceeds: false, friends: [new GamePlayer("1", "Ann")]);
        var results = new List<string>();

        service.Authenticate(ok => results.Add("auth " + ok));
        service.LoadFriends(ok => results.Add("friends " + ok));
        service.ReportScore(10, "Chapter1", ok => results.Add("score " + ok));
        service.ShowLeaderboard();

        // Each callback still comes, with False, so a caller waiting for an answer is not left
        // hanging.
        Assert.Equal(["auth False", "friends False", "score False"], results);
        Assert.Empty(service.ScoreReports);
        Assert.Equal(0, service.LeaderboardShows);
        Assert.Single(service.Friends);
    }

    [Fact]
    public void The_default_player_has_no_friends_and_friends_are_empty_before_a_load()
    {
        var service = new LocalGameService();
        Assert.Empty(service.Friends);
        service.Authenticate(_ => { });
        service.LoadFriends(_ => { });
        Assert.Empty(service.Friends);
        Assert.Equal("local", service.LocalPlayer.Id);
    }

    [Fact]
    public void Haptics_report_no_support()
    {
        IHaptics haptics = new NoHaptics();
        // Without support, these three calls must simply return.
        haptics.Impact(HapticImpact.Heavy);
        haptics.Notification(HapticNotification.Error);
        haptics.Selection();
        Assert.False(haptics.IsSupported);
    }

    [Fact]
    public void The_platform_helper_answers_false_and_takes_the_permission_request()
    {
        var helper = new DesktopPlatformClasses().Open(DesktopPlatformClasses.HelperClassName);

        Assert.False(helper.CallStatic<bool>("oneKeyGroupAndroid", "key"));
        Assert.False(helper.CallStatic<bool>("CanDrawOverlays"));
        // Nothing is returned to check; the call passes if the helper has a method of that name
        // without arguments and does not throw.
        helper.CallStatic("requestAlertWindowPermission");
    }

    /// <summary>
    /// Each row pairs a call with the message it must give. A call can go wrong on the class name,
    /// the method name, the argument list or the return type, and the types appear under their
    /// runtime names, so an int shows as Int32 and no result as Void.
    /// </summary>
    public static TheoryData<Action<IPlatformClasses>, string> RefusedCalls => new()
    {
        { p => p.Open("KivoExternIOS"), "there is no platform class 'KivoExternIOS'" },
        { p => p.Open("KivoExternAndroid").CallStatic("vibrate"), "KivoExternAndroid has no static method 'vibrate'" },
        { p => p.Open("KivoExternAndroid").CallStatic<bool>("oneKeyGroupAndroid"), "KivoExternAndroid.oneKeyGroupAndroid takes (String), not ()" },
        { p => p.Open("KivoExternAndroid").CallStatic<bool>("oneKeyGroupAndroid", 5), "KivoExternAndroid.oneKeyGroupAndroid takes (String), not (Int32)" },
        { p => p.Open("KivoExternAndroid").CallStatic<int>("CanDrawOverlays"), "KivoExternAndroid.CanDrawOverlays returns Boolean, not Int32" },
        { p => p.Open("KivoExternAndroid").CallStatic<bool>("requestAlertWindowPermission"), "KivoExternAndroid.requestAlertWindowPermission returns Void, not Boolean" },
    };

    [Theory]
    [MemberData(nameof(RefusedCalls))]
    public void Calls_the_platform_does_not_have_raise_its_error(Action<IPlatformClasses> call, string message)
    {
        var e = Assert.Throws<PlatformCallException>(() => call(new DesktopPlatformClasses()));
        Assert.Equal(message, e.Message);
    }
}
