using System.Collections;
using CardBattler.Data;
using CardBattler.Screens;

namespace CardBattler.App;

/// <summary>
/// The app's entry component: adds the services in order, has the catalogues built, restores
/// settings and progress, loads the battle scene and reloads it on request, chooses the music,
/// and on leaving saves the time and schedules the reminder.
/// </summary>
public class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    bool isGameReloadProcess;
    public bool isShownGetPanel;
    public bool isShownGameoverPanel;
    public bool _isPlayingAd;
    /// <summary>The "Manager" scene's camera; only switched off, as the battle scene draws itself.</summary>
    public GameObject? managerCamera;
    readonly string sceneNameM = "Manager";
    readonly string sceneName0 = "Stage";
    readonly WaitForSeconds wait01 = new(0.1f);

    public bool IsPlayingAd
    {
        get => _isPlayingAd;
        set => _isPlayingAd = value;
    }

    /// <summary>A reload of the battle scene is waiting for a frame with no advert out.</summary>
    public bool IsReloadPending => isGameReloadProcess;

    /// <summary>How many times the battle scene has been loaded in this run of the app.</summary>
    public int StageLoads { get; private set; }

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
        if (SingleInstance.Missing(GameDB.Instance)) GameObject.AddComponent<GameDB>();
        if (SingleInstance.Missing(SaveLoadManager.Instance)) GameObject.AddComponent<SaveLoadManager>();
        if (SingleInstance.Missing(TimeManager.Instance)) GameObject.AddComponent<TimeManager>();
        if (SingleInstance.Missing(TweenManager.Instance)) GameObject.AddComponent<TweenManager>();
        if (SingleInstance.Missing(AdvertManager.Instance)) GameObject.AddComponent<AdvertManager>();
        if (SingleInstance.Missing(RewardManager.Instance)) GameObject.AddComponent<RewardManager>();
        if (SingleInstance.Missing(NumConverter.Instance)) GameObject.AddComponent<NumConverter>();
        if (SingleInstance.Missing(LocalPushNotificationManager.Instance)) GameObject.AddComponent<LocalPushNotificationManager>();
        if (SingleInstance.Missing(ReviewRequest.Instance)) GameObject.AddComponent<ReviewRequest>();
        if (SingleInstance.Missing(DebugTester.Instance)) GameObject.AddComponent<DebugTester>();
        GameDB.Instance!.GenerateDB();
    }

    protected override void Start()
    {
        if (Instance != this) return;
        SaveLoadManager.Instance!.Initialize();
        BGMManager.Instance?.Initialize();
        SoundManager.Instance?.Initialize();
        TimeManager.Instance!.Initialize();
        RewardManager.Instance!.Initialize();
        var record = SaveLoadManager.Instance.GameParamData;
        isShownGetPanel = record.isShownGetPanel;
        isShownGameoverPanel = record.isShownGameOverPanel;
        SetStage();
    }

    protected override void Update()
    {
        if (isGameReloadProcess && !_isPlayingAd)
        {
            isGameReloadProcess = false;
            ReloadStageScene();
            SetStage();
        }
    }

    void SetStage()
    {
        Log.Info("LoadStageScene");
        SceneManager.LoadSceneAsync(sceneName0, LoadSceneMode.Additive);
        StageLoads++;
        managerCamera?.SetActive(false);
        StartCoroutine(SetBGM());
    }

    void ReloadStageScene()
    {
        TweenManager.KillAllTweens();
        SceneManager.UnloadSceneAsync(sceneName0);
    }

    IEnumerator SetBGM()
    {
        yield return wait01;
        if (SaveLoadManager.Instance!.GameParamData.playerData.SubStage == 10) BGMManager.Instance?.PlayBGM(BGM.Strike);
        else BGMManager.Instance?.CheckAndPlayBGM(BGM.Calm);
    }

    public void CheckBGM() => StartCoroutine(SetBGM());

    public void SetBoolShowPanel(PanelType type, bool isShown)
    {
        if (type == PanelType.Gameover) isShownGameoverPanel = isShown;
        else if (type == PanelType.Get) isShownGetPanel = isShown;
    }

    public void ReloadSceneShort() => isGameReloadProcess = true;

    /// <summary>Reloads three seconds later; nothing in the game calls it.</summary>
    public void ReloadScene() => StartCoroutine(Reload());

    IEnumerator Reload()
    {
        yield return new WaitForSeconds(3f);
        isGameReloadProcess = true;
    }

    /// <summary>Starts the app over from the save store; nothing in the game calls it.</summary>
    public void GameReset()
    {
        TweenManager.KillAllTweens();
        AdvertManager.Instance?.OffBanner();
        AdvertManager.Instance?.OffReword();
        SceneManager.LoadScene(sceneNameM, LoadSceneMode.Single);
    }

    public void FadeOutBGM() => BGMManager.Instance?.FadeOutBGM();

    /// <summary>Loads the "Opening" scene; nothing calls it and the game has no such scene.</summary>
    void SetOpeningScene()
    {
        Log.Info("LoadOpeningScene");
        SceneManager.LoadSceneAsync("Opening", LoadSceneMode.Additive);
        managerCamera?.SetActive(false);
    }

    public void LoadOpeningScene() => SetOpeningScene();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (Instance != this) return;
        if (hasFocus)
        {
            Log.Info("アプリが選択された");
            return;
        }
        LeaveApp();
        Log.Info("アプリが選択されなくなった(バックグラウンドに行った)");
    }

    protected override void OnApplicationQuit()
    {
        if (Instance != this) return;
        LeaveApp();
        Log.Info("アプリが終了した");
    }

    static void LeaveApp()
    {
        SaveLoadManager.Instance?.SaveLastDateTime(DateTime.UtcNow);
        LocalPushNotificationManager.Instance?.SettingPushNotification(86400);
    }
}
