/*
 * Runs banner, interstitial and rewarded adverts against a simulated network. AdvertLibrary asks
 * SimulatedAdNetwork to load or show; the network stores loads as timers and results as queued
 * reports, so callbacks arrive only while Pump runs. A successful show opens AdOverlayView, whose
 * buttons call the network back to close or click, and the resulting reports reach the handlers
 * that AdvertLibrary put on the advert. Those handlers set the public flags and request the next
 * load. FirstSetting has to run before the release banner and rewarded units are used, and an
 * AdOverlayView must be alive for a full-screen advert to show.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace CardBattler.App;

/// <summary>
/// Wraps the advert network: holds the banner, the interstitial and the rewarded advert, loads and
/// shows them, and turns their reports into log lines and flags. Its handlers do no game work: they
/// log, set a flag and, after a close or a failure, ask for the next advert.
/// </summary>
public class AdvertLibrary
{
    SimBannerView? _bannerView;
    /// <summary>
    /// Null from the start of a reload until the load succeeds; after a failed load it stays null
    /// until InitInterstitial is called again.
    /// </summary>
    SimInterstitialAd? _interstitialAd;
    /// <summary>
    /// Keeps a spent advert after it was shown, so readiness is judged by CanShowAd and not by null
    /// alone.
    /// </summary>
    SimRewardedAd? _rewardedAd;
    /// <summary>Raised with the reward amount when the viewer has earned the reward.</summary>
    public event Action<double>? OnReward;
    /// <summary>
    /// This and the three flags below are only ever set to true in this class. Code that waits on
    /// one must clear it before the next advert, or it will see the earlier result.
    /// </summary>
    public bool closedInterstititalAd;
    public bool errorInterstititalAd;
    public bool closedRewordAD;
    public bool errorRewordAD;
    /// <summary>
    /// False until FirstSetting, which makes banner and rewarded requests use the test units. The
    /// interstitial ignores it and takes its unit from the settings.
    /// </summary>
    bool IsReleaseVersion;
    /// <summary>
    /// Both identifiers are read once in the constructor, so a later settings change does not reach
    /// them; the interstitial's is read again at each load.
    /// </summary>
    [SuppressMessage("Style", "IDE1006", Justification = "An established name, kept as it is")]
    readonly string IDBannerAndroid;
    [SuppressMessage("Style", "IDE1006", Justification = "An established name, kept as it is")]
    readonly string IDRewardAndroid;

    /// <summary>The keyword the interstitial is requested with.</summary>
    public const string InterstitialKeyword = "card-game";

    public SimulatedAdNetwork Network { get; }

    public AdvertLibrary(SimulatedAdNetwork? network = null)
    {
        Network = network ?? new SimulatedAdNetwork();
        var settings = GameSettings.Current;
        IDBannerAndroid = settings.BannerUnitId ?? "";
        IDRewardAndroid = settings.RewardedUnitId ?? "";
    }

    /// <summary>
    /// False while nothing is loaded, and also once the held advert was shown or destroyed, so it
    /// turns true again only when a new load has finished.
    /// </summary>
    public bool IsRewardedReady => _rewardedAd != null && _rewardedAd.CanShowAd();
    public bool IsInterstitialReady => _interstitialAd != null && _interstitialAd.CanShowAd();
    /// <summary>
    /// True as soon as a banner is requested, before it has loaded and even if the load then fails.
    /// </summary>
    public bool HasBanner => _bannerView != null;

    /// <summary>
    /// The interstitial is first requested when initialisation ends, so with the default times it
    /// is ready no sooner than 0.2 + 0.5 = 0.7 seconds after this call.
    /// </summary>
    public void FirstSetting()
    {
        Network.SetRequestConfiguration(new AdRequestConfiguration { TagForChildDirectedTreatment = ChildDirectedTag.NotChildDirected });
        Network.Initialize(_ => InitInterstitial());
        // Set at once, without waiting for initialisation, so a banner or rewarded request made
        // straight after this call already uses the release unit.
        IsReleaseVersion = true;
    }

    /// <summary>The banner takes the adaptive size of the full screen width; <paramref name="size"/> is not used.</summary>
    public void RequestBanner(AdSize size, AdPosition position)
    {
        string unit = IsReleaseVersion ? IDBannerAndroid : SimulatedAdNetwork.TestBannerUnit;
        var adaptive = AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth);
        // The old view goes first: its pending load then ends without effect, and RemoveBanner
        // clears the strip if it was on screen. Replacing the field alone would leave that view
        // active in the network with no reference here to destroy it.
        DestroyBanner();
        _bannerView = Network.CreateBannerView(unit, adaptive, position);
        _bannerView.LoadAd(new AdRequest());
    }

    public void DestroyBanner()
    {
        _bannerView?.Destroy();
        _bannerView = null;
    }

    public void DestroyInterstitial()
    {
        // Marks the advert as unshowable and drops it; an overlay already open for it stays open,
        // because only CloseShowing closes it.
        _interstitialAd?.Destroy();
        _interstitialAd = null;
    }

    public void DestroyReward()
    {
        _rewardedAd?.Destroy();
        _rewardedAd = null;
    }

    public void InitInterstitial()
    {
        var request = new AdRequest();
        request.Keywords.Add(InterstitialKeyword);
        // The current advert is given up before the new one is requested, so none is ready during
        // the load, even if the old one had not been shown.
        DestroyInterstitial();
        Network.LoadInterstitialAd(GameSettings.Current.InterstitialUnitId ?? "", request, (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Log.Error("interstitial ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
                // No retry is made on a failed load; the next attempt needs another call to
                // InitInterstitial.
                return;
            }
            // Handlers belong to one advert object, so each newly loaded advert has to be
            // registered before it can report anything.
            RegisterInterstitialHandlers(ad);
            _interstitialAd = ad;
        });
    }

    public void PlayInterstitial()
    {
        if (_interstitialAd != null && _interstitialAd.CanShowAd())
        {
            Log.Info("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else
        {
            Log.Error("Interstitial ad is not ready yet.");
            // Set inside the call, whereas a failure found by Show arrives through the failed
            // handler in a Pump. No new load is requested on this path.
            errorInterstititalAd = true;
        }
    }

    /// <summary>
    /// Unlike InitInterstitial, this leaves the held advert alone until a successful load replaces
    /// it; a failed load changes nothing.
    /// </summary>
    void InitRewarded()
    {
        string unit = IsReleaseVersion ? IDRewardAndroid : SimulatedAdNetwork.TestRewardedUnit;
        Network.LoadRewardedAd(unit, new AdRequest(), (ad, error) =>
        {
            if (error != null || ad == null)
            {
                Log.Error("rewarded ad failed to load an ad with error : " + (error?.ToString() ?? "no ad"));
                return;
            }
            RegisterRewardedHandlers(ad);
            _rewardedAd = ad;
        });
    }

    public void LoadReward() => InitRewarded();

    public void ShowReward()
    {
        if (_rewardedAd != null && _rewardedAd.CanShowAd())
        {
            // The reward callback runs when the countdown ends, while the advert is still open, so
            // OnReward comes before closedRewordAD is set. If the viewer closes early, only the
            // closed flag follows and OnReward is not raised.
            _rewardedAd.Show(reward =>
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Reward received: type {0}, amount {1}.", reward.Type, reward.Amount));
                OnReward?.Invoke(reward.Amount);
            });
            return;
        }
        errorRewordAD = true;
        Log.Error("Rewarded ad is not ready yet.");
        // A miss also starts a load, so a later attempt can succeed once LoadSeconds have passed.
        InitRewarded();
    }

    void RegisterRewardedHandlers(SimRewardedAd ad)
    {
        ad.OnAdPaid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Rewarded ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Rewarded ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            closedRewordAD = true;
            // The advert just closed is spent, so the next one is requested straight away;
            // IsRewardedReady stays false until it arrives.
            InitRewarded();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error("Rewarded interstitial ad failed to open full screen content with error : " + error);
            errorRewordAD = true;
            InitRewarded();
        };
    }

    void RegisterInterstitialHandlers(SimInterstitialAd ad)
    {
        ad.OnAdPaid += value => Log.Info(string.Format(CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            closedInterstititalAd = true;
            Log.Info("Interstitial ad full screen content closed.");
            InitInterstitial();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            errorInterstititalAd = true;
            Log.Error("Interstitial ad failed to open full screen content with error : " + error);
            // A failed show may leave the advert unspent, for example when another one is already
            // open. InitInterstitial destroys it all the same and loads a fresh one.
            InitInterstitial();
        };
    }
}

// ---------------------------------------------------------------------------------------------
// The simulated advert network of the desktop build. It keeps what a mobile SDK promises: an
// initialisation that reports its end, loads that take time and may fail, adverts that can be shown
// once, and reports that arrive later, never inside the call that caused them. Its timers run in
// real time on the frame loop (Pump), so a headless host steps them like everything else.
// ---------------------------------------------------------------------------------------------

public enum AdPosition { Top, Bottom }

public enum ChildDirectedTag { Unspecified, ChildDirected, NotChildDirected }

public sealed class AdRequestConfiguration
{
    public ChildDirectedTag TagForChildDirectedTreatment = ChildDirectedTag.Unspecified;
}

public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}

/// <summary>A banner size. Full width and the orientation of the moment; the overlay scene places the strip.</summary>
public readonly record struct AdSize(int Width, bool Portrait)
{
    public const int FullWidth = -1;

    /// <summary>The anchored adaptive size for the current orientation (the canvas is always portrait).</summary>
    public static AdSize CurrentOrientationAnchoredAdaptive(int width) => new(width, Portrait: true);
}

public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>Money an impression earned: micros of the currency.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);

public readonly record struct AdReward(string Type, double Amount);

public sealed class AdInitializationStatus
{
    public bool Ready { get; init; }
}

/// <summary>An advert that covers the screen: shown at most once, then it is spent.</summary>
public abstract class SimFullScreenAd
{
    internal readonly SimulatedAdNetwork Network;
    /// <summary>
    /// Both flags go one way, from false to true. Shown is set by the network only after its checks
    /// pass, so a refused show does not use the advert up.
    /// </summary>
    internal bool Shown, Destroyed;

    public string UnitId { get; }
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>
    /// Limits subclasses to this assembly, where the network creates the adverts.
    /// </summary>
    private protected SimFullScreenAd(SimulatedAdNetwork network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    public bool CanShowAd() => !Shown && !Destroyed;

    public void Destroy() => Destroyed = true;

    /// <summary>
    /// C# lets only the declaring class invoke its events, so the network raises them through these
    /// methods. It queues the calls instead of making them directly.
    /// </summary>
    internal void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaiseClicked() => OnAdClicked?.Invoke();
    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseFailed(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
}

public sealed class SimRewardedAd : SimFullScreenAd
{
    internal SimRewardedAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    /// <summary>Shows the advert; <paramref name="onUserEarnedReward"/> is called once the viewer has earned it.</summary>
    public void Show(Action<AdReward> onUserEarnedReward) => Network.Show(this, onUserEarnedReward);
}

public sealed class SimInterstitialAd : SimFullScreenAd
{
    internal SimInterstitialAd(SimulatedAdNetwork network, string unitId) : base(network, unitId) { }

    public void Show() => Network.Show(this, null);
}

public sealed class SimBannerView
{
    readonly SimulatedAdNetwork network;

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsDestroyed { get; private set; }

    internal SimBannerView(SimulatedAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        this.network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public void LoadAd(AdRequest request) => network.LoadBanner(this);

    public void Destroy()
    {
        // A second call does nothing. The flag is set before the network is told, so a load still
        // pending finds the view destroyed and skips it.
        if (IsDestroyed) return;
        IsDestroyed = true;
        network.RemoveBanner(this);
    }
}

/// <summary>What a full-screen advert on show is doing; the overlay reads it to draw the countdown.</summary>
public sealed class AdShowing
{
    internal Action<AdReward>? OnEarned;

    public SimFullScreenAd Ad { get; }
    public bool Rewarded => Ad is SimRewardedAd;
    public double StartedAt { get; }
    /// <summary>
    /// On the same real-time clock as StartedAt. For an interstitial it equals StartedAt and Pump
    /// ignores it.
    /// </summary>
    public double RewardAt { get; }
    /// <summary>
    /// Set once by Pump when the countdown ends; it stops the reward from being given a second
    /// time.
    /// </summary>
    public bool Earned { get; internal set; }
    public bool Closed { get; internal set; }

    internal AdShowing(SimFullScreenAd ad, double startedAt, double rewardAt, Action<AdReward>? onEarned)
    {
        Ad = ad;
        StartedAt = startedAt;
        RewardAt = rewardAt;
        OnEarned = onEarned;
    }

    /// <summary>Whole seconds left until the reward, as the countdown shows them.</summary>
    public int SecondsLeft(double now) => Earned ? 0 : Math.Max(0, (int)Math.Ceiling(RewardAt - now - 1e-9));
}

public sealed class SimulatedAdNetwork
{
    /// <summary>Units the network serves test adverts from while the release units are not chosen.</summary>
    public const string TestBannerUnit = "sim-test-banner";
    public const string TestRewardedUnit = "sim-test-rewarded";

    public const double DefaultRewardSeconds = 5;
    const double MaxRewardSeconds = 120;

    /// <summary>
    /// Due times are absolute seconds on the real-time clock. Entries are kept in the order they
    /// were added, not sorted by time.
    /// </summary>
    readonly List<(double at, Action act)> timers = new();
    /// <summary>
    /// Everything the callers hear passes through this queue, which is what keeps a callback from
    /// running inside the call that caused it.
    /// </summary>
    readonly Queue<Action> reports = new();
    /// <summary>
    /// Set when a banner finishes loading, not when it is created, so a view still loading is not
    /// found here.
    /// </summary>
    SimBannerView? banner;

    /// <summary>Seconds (real time) an initialisation and a load take.</summary>
    public double InitSeconds { get; set; } = 0.2;
    public double LoadSeconds { get; set; } = 0.5;

    /// <summary>Test hooks; they add to the AdsFailToLoad and AdsFailToShow settings.</summary>
    public bool ForceLoadFailure { get; set; }
    public bool ForceShowFailure { get; set; }

    public AdRequestConfiguration? Configuration { get; private set; }
    public bool IsInitialized { get; private set; }
    public AdShowing? Showing { get; private set; }
    public SimBannerView? Banner => banner is { IsLoaded: true, IsDestroyed: false } ? banner : null;
    /// <summary>
    /// Counts requests when they are made, including those that later fail.
    /// </summary>
    public int RewardedLoadsRequested { get; private set; }
    public int InterstitialsShown { get; private set; }

    static double Now => Time.RealTimeSinceStart;

    /// <summary>
    /// Treats a destroyed overlay as missing, so callers need only a null check.
    /// </summary>
    static AdOverlayView? View => AdOverlayView.Instance is { IsDestroyed: false } v ? v : null;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action<AdInitializationStatus> onComplete) =>
        After(InitSeconds, () =>
        {
            IsInitialized = true;
            onComplete(new AdInitializationStatus { Ready = true });
        });

    public SimBannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);

    internal void LoadBanner(SimBannerView view) =>
        After(LoadSeconds, () =>
        {
            // A banner that fails to load simply does not appear.
            if (view.IsDestroyed || LoadError(view.UnitId) != null) return;
            view.IsLoaded = true;
            banner = view;
            View?.ShowBanner(view);
        });

    internal void RemoveBanner(SimBannerView view)
    {
        // A view that never loaded, or is not the current one, must not hide the strip belonging
        // to another.
        if (banner != view) return;
        banner = null;
        View?.HideBanner();
    }

    public void LoadRewardedAd(string unitId, AdRequest request, Action<SimRewardedAd?, AdError?> onLoaded)
    {
        RewardedLoadsRequested++;
        After(LoadSeconds, () =>
        {
            // Checked when the timer fires, so the failure settings in force at that moment
            // decide, not those at the time of the request.
            var error = LoadError(unitId);
            if (error != null) onLoaded(null, error);
            else onLoaded(new SimRewardedAd(this, unitId), null);
        });
    }

    public void LoadInterstitialAd(string unitId, AdRequest request, Action<SimInterstitialAd?, AdError?> onLoaded) =>
        After(LoadSeconds, () =>
        {
            var error = LoadError(unitId);
            if (error != null) onLoaded(null, error);
            else onLoaded(new SimInterstitialAd(this, unitId), null);
        });

    AdError? LoadError(string unitId)
    {
        // Tested before the forced failure, so a blank unit reports code 1 even when loads are set
        // to fail.
        if (string.IsNullOrWhiteSpace(unitId)) return new AdError(1, "Invalid request: the ad unit identifier is empty (check the advert settings).");
        if (ForceLoadFailure || GameSettings.Current.AdsFailToLoad) return new AdError(3, "No fill (forced by the AdsFailToLoad setting).");
        return null;
    }

    internal void Show(SimFullScreenAd ad, Action<AdReward>? onEarned)
    {
        // The first matching test gives the error: a spent advert reports code 2 even while
        // another is showing. The overlay test also guarantees that View is not null below.
        AdError? error =
            !ad.CanShowAd() ? new AdError(2, "The ad has already been shown or was destroyed.") :
            ForceShowFailure || GameSettings.Current.AdsFailToShow ? new AdError(4, "The ad failed to show (forced by the AdsFailToShow setting).") :
            Showing != null ? new AdError(5, "Another full screen ad is already showing.") :
            View == null ? new AdError(6, "There is no advert overlay to show the ad in.") :
            null;
        if (error != null)
        {
            // Queued so that the caller returns from Show before its failed handler runs and
            // starts a new load.
            reports.Enqueue(() => ad.RaiseFailed(error));
            return;
        }
        ad.Shown = true;
        double now = Now;
        // A rewarded advert opened at 10.0 with 5 seconds to watch can pay out from 15.0.
        Showing = new AdShowing(ad, now, now + (ad is SimRewardedAd ? RewardSeconds() : 0), onEarned);
        if (ad is SimInterstitialAd) InterstitialsShown++;
        View!.Open(Showing);
        // The queue keeps this order: opened, impression, paid. If Show was called from within a
        // report, all three wait for the next Pump.
        reports.Enqueue(ad.RaiseOpened);
        reports.Enqueue(ad.RaiseImpression);
        // In micros, 12500 is 0.0125 of the currency.
        reports.Enqueue(() => ad.RaisePaid(new AdValue(12500, "USD")));
    }

    /// <summary>The viewer closes the advert on show; without the reward earned it is simply closed.</summary>
    public void CloseShowing()
    {
        var s = Showing;
        if (s == null) return;
        s.Closed = true;
        // Cleared before the closed report is queued, so a closed handler can show another advert
        // without meeting error 5. It also ends the countdown: Pump looks only at Showing, so an
        // unearned reward is lost.
        Showing = null;
        View?.Close();
        reports.Enqueue(s.Ad.RaiseClosed);
    }

    /// <summary>The viewer tapped the advert itself.</summary>
    public void ClickShowing()
    {
        var s = Showing;
        if (s != null) reports.Enqueue(s.Ad.RaiseClicked);
    }

    static double RewardSeconds()
    {
        double s = GameSettings.Current.RewardedAdSeconds;
        // NaN needs its own test because every comparison with it is false and it would pass both
        // limits. Zero is accepted and earns the reward at the next Pump.
        if (double.IsNaN(s) || s < 0)
        {
            Log.Warning($"RewardedAdSeconds {s} is not a usable number of seconds; {DefaultRewardSeconds} s are used");
            return DefaultRewardSeconds;
        }
        // Positive infinity is caught here too and becomes 120 seconds.
        if (s > MaxRewardSeconds)
        {
            Log.Warning($"RewardedAdSeconds {s} is too long; {MaxRewardSeconds} s are used");
            return MaxRewardSeconds;
        }
        return s;
    }

    void After(double seconds, Action act) => timers.Add((Now + seconds, act));

    /// <summary>
    /// Runs the timers that are due, then hands out the reports in the order they arose. Called once a
    /// frame by the advert driver; a report raised while handing out waits for the next call.
    /// </summary>
    public void Pump()
    {
        double now = Now;
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].at > now + 1e-9) continue;
            var act = timers[i].act;
            // The step back makes the loop visit the entry that slid into the freed place; without
            // it, the timer after a due one would be skipped.
            timers.RemoveAt(i--);
            // Due work joins the back of the queue instead of running here, so reports already
            // waiting go first and the list cannot change during this loop.
            reports.Enqueue(act);
        }
        // The small tolerance keeps floating-point rounding from delaying a reward by a frame.
        if (Showing is { Rewarded: true, Earned: false } s && now >= s.RewardAt - 1e-9)
        {
            s.Earned = true;
            var earned = s.OnEarned;
            reports.Enqueue(() => earned?.Invoke(new AdReward("coin", 1)));
        }
        // The count is taken once. Reports queued by a handler lie beyond it, so handlers that
        // keep queuing new ones cannot hold the frame in this loop.
        for (int n = reports.Count; n > 0; n--)
        {
            var report = reports.Dequeue();
            // An exception is logged and the remaining reports still run, so one failing handler
            // does not cost the others their callbacks.
            try { report(); }
            catch (Exception e) { Log.Error($"advert report failed: {e}"); }
        }
    }
}

/// <summary>
/// The screen side of the simulated network: the banner strip at the bottom and the full-screen
/// advert with its countdown and close button. Lives in the "AdOverlay" scene, drawn above all others.
/// </summary>
public class AdOverlayView : Component
{
    public static AdOverlayView? Instance { get; private set; }

    /// <summary>
    /// The objects and controls below must be assigned before Awake, which uses several of them
    /// without a null check.
    /// </summary>
    public GameObject bannerObj = null!;
    public Text bannerText = null!;
    public GameObject overlayObj = null!;
    public Text titleText = null!;
    public Text bodyText = null!;
    public Text countdownText = null!;
    public Button closeBtn = null!;
    public Text closeBtnText = null!;
    /// <summary>The advert's picture; a tap on it counts as a click on the advert.</summary>
    public Button contentBtn = null!;
    public Image closeBtnImage = null!;
    public Color closeColorBefore = Color.White, closeColorAfter = Color.White;

    AdShowing? showing;
    /// <summary>
    /// What Refresh last wrote. SecondsLeft is never negative, so -1 forces the next Refresh to
    /// write everything.
    /// </summary>
    int shownSeconds = -1;
    bool shownEarned;

    public AdShowing? Showing => showing;


    protected override void Awake()
    {
        // A second overlay removes itself and adds no listeners, leaving the first in charge.
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        bannerObj.SetActive(false);
        overlayObj.SetActive(false);
        // Reads the showing field at the time of the click, so one listener serves each advert in
        // turn and does nothing when none is open.
        closeBtn.OnClick.AddListener(() => showing?.Ad.Network.CloseShowing());
        contentBtn.OnClick.AddListener(() => showing?.Ad.Network.ClickShowing());
    }

    protected override void OnDestroy()
    {
        // A duplicate being destroyed must not clear the reference to the overlay that stays.
        if (Instance == this) Instance = null;
    }

    public void ShowBanner(SimBannerView view)
    {
        bannerText.Value = Language.Pick("Ad banner (simulated)", "広告バナー（シミュレーション）");
        bannerObj.SetActive(true);
    }

    public void HideBanner() => bannerObj.SetActive(false);

    public void Open(AdShowing s)
    {
        showing = s;
        // Without this reset, an interstitial opened after an earned reward would match the
        // remembered 0 and true, and Refresh would leave "Reward earned!" on screen.
        shownSeconds = -1;
        shownEarned = false;
        titleText.Value = Language.Pick("Advertisement", "広告");
        bodyText.Value = s.Rewarded
            ? Language.Pick("Simulated advert\nWatch to the end to earn the reward", "シミュレーション広告\n最後まで見ると報酬がもらえます")
            : Language.Pick("Simulated advert", "シミュレーション広告");
        overlayObj.SetActive(true);
        // Fills in the countdown and close button at once instead of waiting for the next Update;
        // showing must already be set, as Refresh relies on it.
        Refresh();
    }

    public void Close()
    {
        showing = null;
        overlayObj.SetActive(false);
    }

    protected override void Update()
    {
        if (showing != null) Refresh();
    }

    void Refresh()
    {
        var s = showing!;
        // An interstitial has no reward to lose, so it gets the plain close text and the after
        // colour from the start.
        bool earned = !s.Rewarded || s.Earned;
        // Rounded up: with 4.2 seconds left this gives 5, and 0 appears only when the time has run
        // out.
        int seconds = s.SecondsLeft(Time.RealTimeSinceStart);
        // Texts are rewritten only when a second passes or the reward is earned. Both values are
        // compared because the count can reach 0 before Pump has marked the reward as earned.
        if (seconds == shownSeconds && earned == shownEarned) return;
        shownSeconds = seconds;
        shownEarned = earned;
        bool jpn = Language.Japanese;
        if (!s.Rewarded) countdownText.Value = "";
        else if (earned) countdownText.Value = jpn ? "報酬を獲得しました！" : "Reward earned!";
        else countdownText.Value = jpn
            ? string.Format(CultureInfo.InvariantCulture, "報酬まであと {0} 秒", seconds)
            : string.Format(CultureInfo.InvariantCulture, "Reward in {0} s", seconds);
        closeBtnText.Value = earned
            ? (jpn ? "閉じる" : "Close")
            : (jpn ? "閉じる（報酬なし）" : "Close (no reward)");
        closeBtnImage.Color = earned ? closeColorAfter : closeColorBefore;
    }
}
