using CardBattler.App;
using CardBattler.Data;
using CardBattler.Engine.Platform;

namespace CardBattler.Screens;

/// <summary>
/// The settings panel: music and effect volumes (heard at once), vibration and automatic Turn End,
/// links to the maker's pages and the store review. Changes live in the settings record at once and
/// reach the save store only when the panel closes. Shown by switching its own object on and off.
/// </summary>
public class SettingPanel : Component
{
    public Button closeBtn = null!;
    public Button closePanelBtn = null!;
    /// <summary>Kept for a later use; nothing is bound to it and the scene places none.</summary>
    public Button? infoBtn;
    public Button webBtn = null!;
    public Button snsBtn = null!;
    public Button lineBtn = null!;
    public Button reviewBtn = null!;
    /// <summary>Kept for a later use; nothing is bound to it and the scene places none.</summary>
    public Button? creditBtn;
    public Button claimBtn = null!;
    public Button faqBtn = null!;
    public Slider bgmSlider = null!;
    public Slider seSlider = null!;
    public Button vibBtn = null!;
    public GameObject vibOnObj = null!;
    public GameObject vibOffObj = null!;
    public Button autoTurnChangeBtn = null!;
    public GameObject autoTurnChangeOnObj = null!;
    public GameObject autoTurnChangeOffObj = null!;
    public GameObject? tutorialPanelObj;
    public GameObject? creditPanelObj;
    bool _isPushed;

    bool _isBound;

    static void Click() => SoundManager.Instance?.PlaySound(SE.Kachi);

    static Config ConfigData => SaveLoadManager.Instance!.ConfigData;
    static GameSettings Settings => GameSettings.Current;

    /// <summary>Reads the settings into the controls; the hub calls it at every opening.</summary>
    public void Initialize()
    {
        _isPushed = false;
        var config = ConfigData;
        // Setting a control must not count as the player moving it.
        bgmSlider.SetValueWithoutNotify(config.bgmVolume);
        seSlider.SetValueWithoutNotify(config.seVolume);
        SetVibObj();
        SetAutoTurnChangeObj();
    }

    // The controls are bound on the panel's first active frame and stay bound for the scene's life.
    protected override void Start() => BindControls();

    void BindControls()
    {
        if (_isBound) return;
        _isBound = true;
        closeBtn.OnClick.AddListener(PressCloseBtn);
        closePanelBtn.OnClick.AddListener(PressCloseBtn);
        webBtn.OnClick.AddListener(PressWebBtn);
        snsBtn.OnClick.AddListener(PressSnsBtn);
        lineBtn.OnClick.AddListener(PressLineBtn);
        reviewBtn.OnClick.AddListener(PressReviewBtn);
        claimBtn.OnClick.AddListener(PressClaimBtn);
        faqBtn.OnClick.AddListener(PressFaqBtn);
        bgmSlider.OnValueChanged.AddListener(OnBgmSliderChanged);
        seSlider.OnValueChanged.AddListener(OnSeSliderChanged);
        vibBtn.OnClick.AddListener(PressVibBtn);
        autoTurnChangeBtn.OnClick.AddListener(PressAutoTurnChangeBtn);
    }

    /// <summary>Runs a handler unless another one of this panel is running.</summary>
    void Guarded(Action work)
    {
        if (_isPushed) return;
        _isPushed = true;
        try { work(); }
        finally { _isPushed = false; }
    }

    void OnBgmSliderChanged(float value) => Guarded(() =>
    {
        ConfigData.bgmVolume = value;
        BGMManager.Instance?.BGMSliderOnValueChange(value);
    });

    void OnSeSliderChanged(float value) => Guarded(() =>
    {
        ConfigData.seVolume = value;
        SoundManager.Instance?.SESliderOnValueChange(value);
    });

    void PressVibBtn() => Guarded(() =>
    {
        Click();
        ConfigData.vibOn = !ConfigData.vibOn;
        SetVibObj();
    });

    void PressAutoTurnChangeBtn() => Guarded(() =>
    {
        Click();
        ConfigData.autoTurnChangeOn = !ConfigData.autoTurnChangeOn;
        SetAutoTurnChangeObj();
    });

    void SetVibObj()
    {
        bool on = ConfigData.vibOn;
        vibOnObj.SetActive(on);
        vibOffObj.SetActive(!on);
    }

    void SetAutoTurnChangeObj()
    {
        bool on = ConfigData.autoTurnChangeOn;
        autoTurnChangeOnObj.SetActive(on);
        autoTurnChangeOffObj.SetActive(!on);
    }

    // The store's developer page opens without a click sound; the other links click first.
    void PressWebBtn() => Guarded(() => OpenPage(GameSettings.WithJapaneseListing(Settings.DeveloperPageUrl), "developer page"));

    void PressSnsBtn() => Guarded(() =>
    {
        Click();
        OpenPage(Settings.SocialPageUrl, "social page");
    });

    void PressLineBtn() => Guarded(() =>
    {
        Click();
        OpenPage(Settings.MessagingChannelUrl, "messaging channel");
    });

    void PressClaimBtn() => Guarded(() =>
    {
        Click();
        OpenPage(Settings.ContactFormUrl, "contact form");
    });

    void PressFaqBtn() => Guarded(() =>
    {
        Click();
        OpenPage(Settings.GamePageUrl, "game page");
    });

    // Opens the store page only; the review counts as done only when agreed on the review panel.
    void PressReviewBtn() => Guarded(() =>
    {
        Click();
        if (ReviewRequest.Instance is { IsDestroyed: false } review) review.SendReviewRequest();
        else OpenPage(GameSettings.WithJapaneseListing(Settings.StorePageUrl), "store page");
    });

    static void OpenPage(string url, string what)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Info($"no address is set for the {what}; nothing is opened");
            return;
        }
        WebAddress.Open(url);
    }

    void PressCloseBtn()
    {
        if (_isPushed) return;
        _isPushed = true;
        Click();
        SaveLoadManager.Instance!.SaveConfigData();
        _isPushed = false;
        GameObject.SetActive(false);
    }
}
