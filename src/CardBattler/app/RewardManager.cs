using System.Collections;
using CardBattler.Battle;
using CardBattler.Data;
using CardBattler.Engine.Platform;
using CardBattler.Screens;

namespace CardBattler.App;

/// <summary>
/// Runs every rewarded offer: holds reloads back while the advert is out, polls the outcome each frame,
/// falls back to a connectivity check when the advert cannot be shown, and hands the result to the panel.
/// </summary>
public class RewardManager : Component
{
    public static RewardManager? Instance { get; private set; }

    StageManager? stageManager;
    AdType _setAdType;
    int _checkNetworkCount;
    bool _ifActivateReward;
    public int adCount;
    public bool isFinishedInterstitial;
    public bool isErrorReword;
    public bool isFinishedReword;
    /// <summary>Set by the advert driver when an advert was closed before its reward: the offer ends as failed.</summary>
    public bool isClosedWithoutReword;
    public int rewordCount;
    public Dictionary<RewardCheck, int> RewardCount = new();
    public int RewardCountTry, RewardCountShow, RewardCountAlternative;
    readonly WaitForSeconds wait10 = new(1f);

    /// <summary>True while an offer is being polled or its fallback runs.</summary>
    public bool OfferOpen => _ifActivateReward || _checking;
    bool _checking;

    /// <summary>The offer under way, or the last one.</summary>
    public AdType CurrentAdType => _setAdType;

    /// <summary>Connectivity fallbacks used in this run of the app (at most two).</summary>
    public int CheckNetworkCount => _checkNetworkCount;

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    /// <summary>The counters become the game record's own dictionary, so a save writes them.</summary>
    public void Initialize()
    {
        var record = SaveLoadManager.Instance!.GameParamData;
        record.rewardCount ??= new Dictionary<RewardCheck, int>();
        RewardCount = record.rewardCount;
    }

    public void SetStageManager(StageManager script) => stageManager = script;

    public void GoToReword(AdType adType)
    {
        // One offer at a time: a second request would take over the first one's outcome and
        // leave its advert's report to a later offer.
        if (OfferOpen)
        {
            Log.Info($"GoToReword({adType}) ignored: the {_setAdType} offer is still under way");
            return;
        }
        _setAdType = adType;
        SetPlayingAd(true);
        isErrorReword = isFinishedReword = isClosedWithoutReword = false;
        if (AdvertManager.Instance is { IsDestroyed: false } adverts) adverts.OnReward();
        else
        {
            Log.Warning("no advert driver: the rewarded offer fails");
            isErrorReword = true;
        }
        _ifActivateReward = true;
    }

    protected override void Update()
    {
        if (!_ifActivateReward) return;
        if (isErrorReword)
        {
            isErrorReword = false;
            _ifActivateReward = false;
            if (_checkNetworkCount < 2)
            {
                _checkNetworkCount++;
                StartCoroutine(CheckInternetConnectionAndProceed());
                return;
            }
            SetPlayingAd(false);
            NGReward();
        }
        if (isFinishedReword)
        {
            isFinishedReword = false;
            _ifActivateReward = false;
            Count(RewardCheck.Show);
            GetReward();
        }
        else if (isClosedWithoutReword && _ifActivateReward)
        {
            // Closed before the reward: the offer fails, so the panel can be used again.
            isClosedWithoutReword = false;
            _ifActivateReward = false;
            SetPlayingAd(false);
            NGReward();
        }
    }

    IEnumerator CheckInternetConnectionAndProceed()
    {
        _checking = true;
        var settings = GameSettings.Current;
        bool online = false;
        if (!string.IsNullOrWhiteSpace(settings.ConnectivityCheckUrl))
        {
            using var request = WebRequest.Get(settings.ConnectivityCheckUrl, settings.ConnectivityTimeoutSeconds);
            yield return request;
            online = request.Result == WebRequestResult.Success;
            if (!online) Log.Info($"connectivity check failed: {request.Error}");
        }
        else
        {
            // No target set: treated as offline, answered on the next frame as a request would be.
            yield return null;
        }
        if (!online)
        {
            NGReward();
            SetPlayingAd(false);
        }
        else
        {
            if (!string.IsNullOrWhiteSpace(settings.DeveloperPageUrl))
                WebAddress.Open(GameSettings.WithJapaneseListing(settings.DeveloperPageUrl));
            else Log.Warning("no developer page set; the reward is granted without opening it");
            yield return wait10;
            Count(RewardCheck.Alternative);
            GetReward();
        }
        _ifActivateReward = false;
        _checking = false;
    }

    void Count(RewardCheck key)
    {
        RewardCount.TryGetValue(key, out int n);
        RewardCount[key] = n + 1;
    }

    StageUI? Hub => stageManager != null && !stageManager.IsDestroyed ? stageManager.stageUI : null;

    void GetReward()
    {
        var ui = Hub;
        switch (_setAdType)
        {
            case AdType.BonusGameover:
            case AdType.Retry:
                ui?.gameOverPanel.RewardOK(_setAdType);
                break;
            case AdType.Shop:
                ui?.shopPanel.RewardOK();
                break;
        }
        SetPlayingAd(false);
    }

    void NGReward()
    {
        var ui = Hub;
        switch (_setAdType)
        {
            case AdType.BonusGameover:
            case AdType.Retry:
                ui?.gameOverPanel.RewardNG(_setAdType);
                break;
            case AdType.Shop:
                ui?.shopPanel.RewardNG();
                break;
        }
    }

    static void SetPlayingAd(bool boolean)
    {
        if (GameManager.Instance != null) GameManager.Instance._isPlayingAd = boolean;
    }
}
