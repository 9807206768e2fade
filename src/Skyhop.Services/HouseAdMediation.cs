using Skyhop.Engine.Core;

namespace Skyhop.Services;

/// <summary>
/// The ad-mediation SDK on the desktop, where no ad network reaches us: it fills interstitials
/// with house adverts for our own game. A load answers after <see cref="LoadSeconds"/> of real
/// time, as a network round trip would; with <see cref="HouseAdFill.None"/> every load fails
/// with a no-fill error instead. Showing a loaded advert puts a <see cref="HouseAdCard"/> over
/// the game. Every event of the SDK can happen: a show with nothing loaded fails to display, a
/// click on the poster is a click, closing the card hides the advert. Interstitials are paced as
/// a network's server caps pace them (<see cref="HouseAdPacing"/>): while a cap holds, a loaded
/// advert is not ready and a show of it fails to display.
/// <para>
/// Events are raised from the frame loop (main thread) in a frame after the call that caused
/// them, each handler on its own, so a failing handler neither stops the others nor the frame.
/// Timing follows the world's real-time clock, so a headless run is the same run every time; the
/// pacing can be given a clock of its own, so its minutes need not be waited for.
/// </para>
/// </summary>
public sealed class HouseAdMediation : IAdMediation
{
    public const float DefaultLoadSeconds = 1.5f;
    public const float DefaultCountdownSeconds = 5f;
    public const string NetworkName = "house";

    /// <summary>The house posters, taken in turn, one per loaded advert.</summary>
    public static readonly IReadOnlyList<string> PosterPaths = ["art/ui/ad_card_0", "art/ui/ad_card_1", "art/ui/ad_card_2"];

    private static readonly AdError NotInitializedError = new(AdError.NotInitialized, "The SDK is not initialised");
    private static readonly AdError EmptyUnitError = new(AdError.InvalidAdUnit, "The ad unit id is empty");
    private static readonly AdError NoFillError = new(AdError.NoFill, "No fill");

    private readonly World world;
    private readonly Dictionary<string, AdUnit> units = [];
    private readonly List<Action> due = [];
    private readonly List<Action> raising = [];

    // A refused load is answered again and again (an uninitialised or empty unit, no fill), so
    // each unit's answer to each refusal is made once and queued as it is.
    private readonly Dictionary<string, Dictionary<AdError, Action>> loadFailures = [];
    private readonly Func<double> pacingNow;
    private string sdkKey = "";
    private bool initializing;
    private int nextPoster;
    private string? showingUnit;
    private AdInfo? showingInfo;
    private double startedAt;
    private double? lastClosedAt;

    /// <param name="pacing">The caps; <see cref="HouseAdPacing.Default"/> when none are given.</param>
    /// <param name="pacingClock">The clock the caps are counted on; the world's real time when none is given.</param>
    public HouseAdMediation(World world, HouseAdFill fill = HouseAdFill.House, float loadSeconds = DefaultLoadSeconds, float countdownSeconds = DefaultCountdownSeconds, HouseAdPacing? pacing = null, TimeProvider? pacingClock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        Fill = fill;
        LoadSeconds = loadSeconds;
        CountdownSeconds = countdownSeconds;
        Pacing = pacing ?? HouseAdPacing.Default;
        if (pacingClock is null)
        {
            pacingNow = () => world.Time.RealTimeSinceStartup;
        }
        else
        {
            var origin = pacingClock.GetUtcNow();
            pacingNow = () => (pacingClock.GetUtcNow() - origin).TotalSeconds;
        }

        world.AddSystem(new Ticker(this));
    }

    public event Action<string>? Initialized;

    public event Action<string, AdInfo>? InterstitialLoaded;

    public event Action<string, AdError>? InterstitialLoadFailed;

    public event Action<string, AdInfo>? InterstitialDisplayed;

    public event Action<string, AdError, AdInfo>? InterstitialDisplayFailed;

    public event Action<string, AdInfo>? InterstitialClicked;

    public event Action<string, AdInfo>? InterstitialHidden;

    public HouseAdFill Fill { get; }

    public float LoadSeconds { get; }

    public float CountdownSeconds { get; }

    public HouseAdPacing Pacing { get; }

    /// <summary>Whether a cap keeps interstitials from showing now: too soon after the start or after the last card, or a card is up.</summary>
    public bool IsCapped
    {
        get
        {
            if (!IsInitialized || Card is not null)
            {
                return true;
            }

            var now = pacingNow();
            return now < startedAt + Pacing.FirstDelaySeconds
                || (lastClosedAt is { } closed && now < closed + Pacing.MinIntervalSeconds);
        }
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Whether a key was set; the stand-in needs none, and never shows it.</summary>
    public bool HasSdkKey => sdkKey.Length > 0;

    /// <summary>The card on screen, or null.</summary>
    public HouseAdCard? Card { get; private set; }

    public void SetSdkKey(string sdkKey) => this.sdkKey = sdkKey?.Trim() ?? "";

    public void Initialize()
    {
        if (IsInitialized || initializing)
        {
            return;
        }

        initializing = true;
        Later(() =>
        {
            IsInitialized = true;
            initializing = false;
            startedAt = pacingNow();
            var note = $"house adverts, {(Fill == HouseAdFill.House ? "filled" : "no fill")}, {(HasSdkKey ? "SDK key set" : "no SDK key")}";
            Raise(Initialized, h => h(note));
        });
    }

    public void LoadInterstitial(string adUnitId)
    {
        adUnitId ??= "";
        if (!IsInitialized)
        {
            FailLoad(adUnitId, NotInitializedError);
            return;
        }

        if (adUnitId.Length == 0)
        {
            FailLoad(adUnitId, EmptyUnitError);
            return;
        }

        var unit = Unit(adUnitId);
        if (unit.Loaded is { } loaded)
        {
            // Asked again while one waits: the advert on hand answers.
            AnswerLoaded(adUnitId, loaded);
            return;
        }

        // One request per unit is in flight at a time; the one answer serves every ask.
        if (unit.LoadingUntil is null)
        {
            unit.LoadingUntil = world.Time.RealTimeSinceStartup + LoadSeconds;
        }
    }

    public bool IsInterstitialReady(string adUnitId) =>
        adUnitId is not null && units.TryGetValue(adUnitId, out var unit) && unit.Loaded is not null && !IsCapped;

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
    {
        adUnitId ??= "";
        var unit = units.GetValueOrDefault(adUnitId);
        if (Card is not null)
        {
            FailShow(adUnitId, new AdError(AdError.AlreadyShowing, "Another advert is on screen"), unit?.Loaded);
            return;
        }

        if (unit?.Loaded is not { } info)
        {
            FailShow(adUnitId, new AdError(AdError.NotReady, "No advert is loaded for this ad unit"), null);
            return;
        }

        // The advert stays loaded for the first show after the cap.
        if (IsCapped)
        {
            FailShow(adUnitId, new AdError(AdError.FrequencyCapped, "Interstitials are capped for now"), info);
            return;
        }

        unit.Loaded = null;
        showingUnit = adUnitId;
        showingInfo = info;
        var poster = unit.Poster;
        Card = HouseAdCard.Open(world, poster, PosterPaths[poster], CountdownSeconds, OnCardClicked, OnCardClosed);
        Later(() => Raise(InterstitialDisplayed, h => h(adUnitId, info)));
    }

    private void OnCardClicked()
    {
        if (showingUnit is { } id && showingInfo is { } info)
        {
            Raise(InterstitialClicked, h => h(id, info));
        }
    }

    private void OnCardClosed()
    {
        var id = showingUnit;
        var info = showingInfo;
        Card = null;
        lastClosedAt = pacingNow();
        showingUnit = null;
        showingInfo = null;
        if (id is not null && info is not null)
        {
            Later(() => Raise(InterstitialHidden, h => h(id, info)));
        }
    }

    // Apart from the load, whose every call would otherwise make the answer's captured variables.
    private void AnswerLoaded(string adUnitId, AdInfo loaded) =>
        Later(() => Raise(InterstitialLoaded, h => h(adUnitId, loaded)));

    private void FailLoad(string adUnitId, AdError error) => Later(LoadFailure(adUnitId, error));

    private Action LoadFailure(string adUnitId, AdError error)
    {
        if (!loadFailures.TryGetValue(adUnitId, out var answers))
        {
            loadFailures[adUnitId] = answers = new Dictionary<AdError, Action>(ReferenceEqualityComparer.Instance);
        }

        if (!answers.TryGetValue(error, out var raise))
        {
            answers[error] = raise = NewLoadFailure(adUnitId, error);
        }

        return raise;
    }

    // Apart from the lookup, whose every call would otherwise make the captured variables.
    private Action NewLoadFailure(string adUnitId, AdError error)
    {
        Action<Action<string, AdError>> call = h => h(adUnitId, error);
        return () => Raise(InterstitialLoadFailed, call);
    }

    private void FailShow(string adUnitId, AdError error, AdInfo? info)
    {
        var about = info ?? new AdInfo(adUnitId, "", "");
        Later(() => Raise(InterstitialDisplayFailed, h => h(adUnitId, error, about)));
    }

    private AdUnit Unit(string adUnitId)
    {
        if (!units.TryGetValue(adUnitId, out var unit))
        {
            units[adUnitId] = unit = new AdUnit();
        }

        return unit;
    }

    private void Later(Action raise) => due.Add(raise);

    private void Tick()
    {
        // What was asked for before this frame is answered now; what these answers ask for waits a frame.
        raising.AddRange(due);
        due.Clear();
        var now = world.Time.RealTimeSinceStartup;
        foreach (var (id, unit) in units)
        {
            if (unit.LoadingUntil is { } until && now >= until)
            {
                unit.LoadingUntil = null;
                raising.Add(Fill == HouseAdFill.None ? LoadFailure(id, NoFillError) : Loaded(id, unit));
            }
        }

        foreach (var raise in raising)
        {
            raise();
        }

        raising.Clear();

        // Last, so a key that closes the card is answered in the next frame, as every call is.
        Card?.Step();
    }

    // Apart from the tick, whose every answer would otherwise make the captured variables.
    private Action Loaded(string adUnitId, AdUnit unit)
    {
        unit.Poster = nextPoster++ % PosterPaths.Count;
        var info = new AdInfo(adUnitId, NetworkName, "house_card_" + unit.Poster);
        unit.Loaded = info;
        return () => Raise(InterstitialLoaded, h => h(adUnitId, info));
    }

    private void Raise<T>(T? handlers, Action<T> call)
        where T : Delegate
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                world.Log.Write(LogLevel.Error, $"An advert event handler ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) failed{Environment.NewLine}{e}");
            }
        }
    }

    private sealed class AdUnit
    {
        public double? LoadingUntil;
        public AdInfo? Loaded;
        public int Poster;
    }

    /// <summary>Answers due requests and steps the card at the start of each frame, after input has been applied, also while the game stands still.</summary>
    private sealed class Ticker(HouseAdMediation owner) : IWorldSystem
    {
        public void BeginFrame() => owner.Tick();
    }
}
