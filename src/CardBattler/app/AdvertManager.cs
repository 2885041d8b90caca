using System.Collections;
using CardBattler.Data;

namespace CardBattler.App;

/// <summary>
/// Drives the adverts: sets the network up on its first frame (banner, first rewarded advert, the
/// overlay scene), starts a rewarded advert on request, and each frame turns the library's flags into
/// the outcome flags that the rewarded-offer service polls.
/// </summary>
public class AdvertManager : Component
{
    public static AdvertManager? Instance { get; private set; }

    AdvertLibrary? _advertLibrary;
    bool calledReword;
    readonly WaitForSeconds wait01 = new(0.1f);

    /// <summary>The scene that draws the banner and the full-screen advert above every other scene.</summary>
    public const string OverlaySceneName = "AdOverlay";

    /// <summary>The library, once the first frame has made it.</summary>
    public AdvertLibrary? Library => _advertLibrary;

    /// <summary>The viewer has earned the reward of the advert on show (cleared when handed over).</summary>
    public bool CalledReword => calledReword;

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        if (_advertLibrary == null)
        {
            _advertLibrary = new AdvertLibrary();
            _advertLibrary.FirstSetting();
        }
        LoadOverlayScene();
        OnBanner();
        _advertLibrary.LoadReward();
        _advertLibrary.OnReward += _ => calledReword = true;
    }

    static void LoadOverlayScene()
    {
        var scenes = GameHost.Current?.Scenes;
        if (scenes == null || scenes.IsLoaded(OverlaySceneName)) return;
        if (!scenes.IsRegistered(OverlaySceneName))
        {
            Log.Warning($"the advert overlay scene \"{OverlaySceneName}\" is not registered: adverts cannot be shown and every offer falls back");
            return;
        }
        SceneManager.LoadSceneAsync(OverlaySceneName, LoadSceneMode.Additive);
    }

    public void OnBanner() => _advertLibrary?.RequestBanner(AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), AdPosition.Bottom);

    public void OffBanner() => _advertLibrary?.DestroyBanner();

    public virtual void OnReward()
    {
        var rewards = RewardManager.Instance;
        if (rewards != null)
        {
            rewards.RewardCount.TryGetValue(RewardCheck.Try, out int tries);
            rewards.RewardCount[RewardCheck.Try] = tries + 1;
        }
        if (_advertLibrary == null)
        {
            // Asked before the first frame: there is nothing to show yet.
            Log.Error("Rewarded ad is not ready yet.");
            if (rewards != null) rewards.isErrorReword = true;
            return;
        }
        _advertLibrary.ShowReward();
    }

    public void OffReword() => _advertLibrary?.DestroyReward();

    // Nothing in the game calls these five.
    public void PreReward() => _advertLibrary?.LoadReward();
    public void PreLoadInterstitial() => _advertLibrary?.InitInterstitial();
    public void OnInterstitial() => _advertLibrary?.PlayInterstitial();
    public void OffInterstitial() => _advertLibrary?.DestroyInterstitial();
    public void CheckAdCount() => StartCoroutine(BranchAdCount());

    IEnumerator BranchAdCount()
    {
        yield return wait01;
        var rewards = RewardManager.Instance;
        if (rewards != null && rewards.adCount > 2) _advertLibrary?.PlayInterstitial();
        else if (rewards != null) rewards.isFinishedInterstitial = true;
    }

    protected override void Update()
    {
        var library = _advertLibrary;
        if (library == null) return;
        // The simulated network reports here, as a real one reports between frames.
        library.Network.Pump();
        var rewards = RewardManager.Instance;
        if (rewards == null) return;
        if (calledReword && library.closedRewordAD)
        {
            calledReword = false;
            library.closedRewordAD = false;
            rewards.isFinishedReword = true;
        }
        else if (library.closedRewordAD && !calledReword)
        {
            // Closed before the reward was earned: the offer ends as failed, and this close can
            // never count towards the next advert.
            library.closedRewordAD = false;
            rewards.isClosedWithoutReword = true;
        }
        if (library.errorRewordAD)
        {
            library.errorRewordAD = false;
            rewards.isErrorReword = true;
        }
    }
}
