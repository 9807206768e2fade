/*
 * Drives the startup components a frame at a time and checks which scene they lead to and what
 * they leave in storage. A test seeds StorageModule or the service registry first, then activates
 * an object hosting LogoScene, LoadData or Loading, and runs a frame so that the requested scene
 * becomes current. The order matters, because the components act on what is stored and registered
 * when they come on. Storage, scenes, log lines and analytics records are reached through the
 * MenuWorld of the test instance.
 */
using KivoGame;
using Skyhop.Engine.Core;
using Skyhop.Game.Tests.scenes;
using Skyhop.Services;
using static KivoGame.BagModule;

namespace Skyhop.Game.Tests.startup;

public sealed class StartupFlowTests : IDisposable
{
    private readonly MenuWorld menus = new();

    public void Dispose() => menus.Dispose();

    [Theory]
    // stored returning-player flag (null: none), scene the pre-loader loads
    [InlineData(null, "OP")]
    [InlineData(false, "OP")]
    [InlineData(true, "entry")]
    public void The_preloader_shows_the_opening_to_a_first_start_only_and_marks_the_player_as_returning(bool? isOldPlayer, string scene)
    {
        // With null nothing is written, which keeps a missing key apart from a stored false; both
        // must lead to the opening.
        if (isOldPlayer is { } stored)
        {
            StorageModule.Save(StorageKey.IsOldPlayer, stored);
        }

        var preloader = menus.Play.Game.InactiveHost(nameof(LoadData), "loaddata");
        preloader.SceneObject.SetActive(true);
        // Activation only asks for the scene, and the change comes with the frame, so the name is
        // taken in between to prove that the old scene was still current.
        var sceneBeforeTheFrameEnds = menus.Scene;
        menus.Host.RunFrame();

        Assert.NotEqual(scene, sceneBeforeTheFrameEnds);
        Assert.Equal(scene, menus.Scene);
        // Holds for all three cases: the flag is set on a first start and left true for a
        // returning player.
        Assert.True(StorageModule.Load<bool>(StorageKey.IsOldPlayer));
    }

    [Fact]
    public void The_loading_screen_logs_its_line_and_goes_on_to_the_play_scene()
    {
        menus.Play.Game.InactiveHost(nameof(Loading), "loading").SceneObject.SetActive(true);
        menus.Host.RunFrame();

        Assert.Contains("GMDBG: Loading scene: playscene1..", menus.Play.Game.Messages(LogLevel.Info));
        Assert.Equal("playscene1", menus.Scene);
    }

    [Fact]
    public void Starting_the_game_goes_through_the_loading_screen_when_the_content_has_one()
    {
        menus.Play.Play.StartLoadingGame();
        menus.Host.RunFrame();

        Assert.Equal("loading", menus.Scene);
        Assert.Empty(menus.Play.Warnings);
    }

    [Fact]
    public void A_fresh_install_gets_every_default_and_the_menu_music_and_the_preloader_then_chooses_the_opening()
    {
        // Only the logo scene runs inside the callback, so the menu music is tied to it and not to
        // the preloader.
        var sounds = menus.SoundsOf(() => StartLogoScene());
        var preloader = menus.Play.Game.InactiveHost(nameof(LoadData), "loaddata");
        preloader.SceneObject.SetActive(true);
        // Read before the frame runs: the logo scene has filled in the defaults but must leave
        // this flag false, or the preloader would go to "entry" instead of "OP".
        var flagBeforePreloader = StorageModule.Load<bool>(StorageKey.IsOldPlayer);
        menus.Host.RunFrame();

        Assert.Contains("UIBGM", sounds);
        Assert.Equal(
            (true, true, 0, "1", "1", false),
            (StorageModule.Load<bool>(StorageKey.Audio), StorageModule.Load<bool>(StorageKey.Music), StorageModule.Load<int>(StorageKey.TotalCoins),
                StorageModule.Load<string>(StorageKey.CurrentChapter), StorageModule.Load<string>(StorageKey.CurrentHero), flagBeforePreloader));
        // The per-chapter defaults have ten entries, keyed by the strings "0" to "9", each with
        // the value zero.
        var keys = Enumerable.Range(0, 10).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(keys.ToDictionary(k => k, _ => 0f), StorageModule.Load<Dictionary<string, float>>(StorageKey.ProgressPerChapter));
        Assert.Equal(keys.ToDictionary(k => k, _ => 0), StorageModule.Load<Dictionary<string, int>>(StorageKey.ScoresPerChapter));
        Assert.Equal(keys.ToDictionary(k => k, _ => 0), StorageModule.Load<Dictionary<string, int>>(StorageKey.HasFinishChapter));
        Assert.Equal("OP", menus.Scene);
        Assert.True(StorageModule.Load<bool>(StorageKey.IsOldPlayer));
    }

    [Theory]
    // stored returning-player flag: a false one with coins and progress beside it is damaged, not a first run
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_with_coins_heroes_and_progress_is_kept_whatever_the_returning_player_flag_says(bool isOldPlayer)
    {
        StorageModule.Save(StorageKey.IsOldPlayer, isOldPlayer);
        StorageModule.Save(StorageKey.TotalCoins, 750);
        StorageModule.Save(StorageKey.CurrentChapter, "3");
        StorageModule.Save(StorageKey.CurrentHero, "4");
        StorageModule.Save(StorageKey.ProgressPerChapter, new Dictionary<string, float> { ["1"] = 6023f });
        StorageModule.Save(StorageKey.Heros, new Dictionary<string, PurchaseType> { ["4"] = PurchaseType.purchased });
        // Taken after the seeding and before the logo scene runs, so any difference later is that
        // scene's doing.
        var saved = SavedExceptSwitchesAndFlag();

        StartLogoScene();

        Assert.Equal(
            (750, "3", "4", 6023f),
            (StorageModule.Load<int>(StorageKey.TotalCoins), StorageModule.Load<string>(StorageKey.CurrentChapter),
                StorageModule.Load<string>(StorageKey.CurrentHero), StorageModule.Load<Dictionary<string, float>>(StorageKey.ProgressPerChapter)["1"]));
        // A stored false is corrected to true here, since the coins and progress beside it show an
        // earlier player.
        Assert.True(StorageModule.Load<bool>(StorageKey.IsOldPlayer));
        // The stored hero remains the only entry, so no default heroes are merged into it.
        Assert.Single(StorageModule.Load<Dictionary<string, PurchaseType>>(StorageKey.Heros));

        // A flagged returning player gets no write at all; otherwise only missing keys are filled in.
        if (isOldPlayer)
        {
            Assert.Equal(saved, SavedExceptSwitchesAndFlag());
        }
        else
        {
            // Except gives the saved "key=value" lines that are gone or changed afterwards. Added
            // keys do not count, so filling in missing defaults passes while overwriting a saved
            // text does not.
            Assert.Empty(saved.Except(SavedExceptSwitchesAndFlag()));
        }
    }

    [Fact]
    public void The_first_run_defaults_fill_in_what_is_missing_and_leave_what_is_stored()
    {
        // Both switches are stored as false, the opposite of the fresh-install default, so an
        // overwrite would show.
        StorageModule.Save(StorageKey.Music, false);
        StorageModule.Save(StorageKey.Audio, false);
        StorageModule.Save(StorageKey.ScoresPerChapter, new Dictionary<string, int> { ["1"] = 0 });

        StartLogoScene();

        // The returning-player flag stays false, because two switches and a zero score are no sign
        // of earlier play, unlike the coins and progress in the test above.
        Assert.Equal((false, false, 0, false), (StorageModule.Load<bool>(StorageKey.Music), StorageModule.Load<bool>(StorageKey.Audio),
            StorageModule.Load<int>(StorageKey.TotalCoins), StorageModule.Load<bool>(StorageKey.IsOldPlayer)));
        // Defaults are filled in per storage key, not inside a stored value: the dictionary with
        // one chapter keeps its one entry, while the missing one gets all ten.
        Assert.Equal(["1"], StorageModule.Load<Dictionary<string, int>>(StorageKey.ScoresPerChapter).Keys);
        Assert.Equal(10, StorageModule.Load<Dictionary<string, int>>(StorageKey.HasFinishChapter).Count);
    }

    [Theory]
    // attribution id, what the first analytics service is told
    [InlineData("af-7", "first attribution af-7")]
    [InlineData("", null)]
    public void Leaving_the_logo_scene_passes_a_known_attribution_id_on_and_starts_the_ad_sdk_once_with_the_builds_key(string installId, string? told)
    {
        // A long, distinctive key of 14 x 6 + 2 = 86 characters, so the search of the log below
        // cannot match by chance.
        var key = string.Concat(Enumerable.Repeat("Kx7-q_", 14)) + "Zz";
        var settings = BuildSettings.Current;
        // Replaces only the SDK key and copies the other settings. This and the two services below
        // must be registered before the logo scene starts.
        menus.World.Registry.Set(new BuildSettings(settings.Scheme, settings.Host, key, settings.AdUnitId, settings.AttributionInstallId));
        menus.World.Registry.Set<IAttribution>(new Attribution(installId));
        var sdk = new RecordingMediation();
        menus.World.Registry.Set<IAdMediation>(sdk);
        StartLogoScene();

        menus.World.Scenes.LoadScene("OP");
        menus.Host.RunFrame();
        // A second start after the one made on leaving the logo scene; it must add no calls and no
        // second log line.
        AdMediation.Start();

        // An empty attribution id must send no event at all, not one with an empty id.
        Assert.Equal(told is null ? [] : [told], menus.Play.Analytics.Starting("first attribution"));
        // The list is compared in order, so the key must be set before the SDK is initialized.
        Assert.Equal(["key " + key, "initialize"], sdk.Calls);
        Assert.Single(menus.Play.Game.Lines.Entries, e => e.Message.StartsWith(AdMediation.InitializedLine, StringComparison.Ordinal));
        // The key may reach the SDK but must not appear in any log message.
        Assert.DoesNotContain(menus.Play.Game.Lines.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    // The audio module writes its two switches back whenever it is made, and a damaged flag is set
    // again, so only the rest tells whether the logo scene wrote.
    private List<string> SavedExceptSwitchesAndFlag() =>
        [.. menus.Play.Prefs.Keys.Where(k => k is not ("Audio" or "Music" or "IsOldPlayer")).Select(k => k + "=" + menus.Play.Prefs.GetString(k, "(number)"))];

    /// <summary>
    /// Activates the component on a prepared inactive object and runs one frame. Whatever a test
    /// wants the logo scene to find must be saved or registered before this call.
    /// </summary>
    private void StartLogoScene()
    {
        menus.Play.Game.InactiveHost(nameof(LogoScene), "logo").SceneObject.SetActive(true);
        menus.Host.RunFrame();
    }

    /// <summary>An ad-mediation SDK that writes down how it is started and says it has started at once.</summary>
    private sealed class RecordingMediation : IAdMediation
    {
        public event Action<string>? Initialized;

        /// <summary>
        /// The interstitial events have empty accessors: handlers can be attached but are dropped,
        /// as this SDK never raises them.
        /// </summary>
        public event Action<string, AdInfo>? InterstitialLoaded { add { } remove { } }

        public event Action<string, AdError>? InterstitialLoadFailed { add { } remove { } }

        public event Action<string, AdInfo>? InterstitialDisplayed { add { } remove { } }

        public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed { add { } remove { } }

        public event Action<string, AdInfo>? InterstitialClicked { add { } remove { } }

        public event Action<string, AdInfo>? InterstitialHidden { add { } remove { } }

        public List<string> Calls { get; } = [];

        public bool IsInitialized { get; private set; }

        public void SetSdkKey(string sdkKey) => Calls.Add("key " + sdkKey);

        public void Initialize()
        {
            Calls.Add("initialize");
            // Set before the event is raised, so a handler that looks at IsInitialized already
            // sees true. The event comes inside the Initialize call, with no frame in between.
            IsInitialized = true;
            Initialized?.Invoke("recorded");
        }

        public void LoadInterstitial(string adUnitId) => Calls.Add("load " + adUnitId);

        public bool IsInterstitialReady(string adUnitId) => false;

        public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Calls.Add("show " + adUnitId);
    }
}
