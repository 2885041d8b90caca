using CardBattler.Battle;
using CardBattler.Data;
using CardBattler.Engine.Platform;
using CardBattler.Engine.Storage;

namespace CardBattler.App;

/// <summary>
/// The only way to the save store. Reads the settings and the game record once per app run and keeps
/// them live; everyone edits these very objects, so a save writes the live state. Also decides the
/// language of every two-language text.
/// </summary>
public class SaveLoadManager : Component
{
    public static SaveLoadManager? Instance { get; private set; }

    StageManager? stageManager;
    DateTime _lastDateTime;
    bool _ifGotIdleBonus;
    public bool languageJpn;
    public string? userOS;
    public string? userId;
    public Config ConfigData = null!;
    public GameParam GameParamData = null!;
    public readonly string saveKeyConfigData = "ConfigData";
    public readonly string saveKeyGameParamData = "GameParamData";

    const string KeyLastDateTime = "lastDateTime";
    const string KeyIfGotIdleBonus = "ifGotIdleBonus";
    const string KeyUserId = "userId";

    /// <summary>
    /// The parts of the game record without which it is no record of the player's progress: when one is
    /// missing or unreadable the record counts as unreadable, and the backup's is used if it reads.
    /// </summary>
    static readonly string[] RecordParts = { "playerData", "playerData.OwnedCards", "playerData.Coin" };

    SaveStore? store;
    SaveStore? watched;
    // While set, the game record in the store is an unreadable one that held progress, and the new game
    // started in its place (this player record) is not saved over it until the player has played on.
    string? heldNewPlayer;
    readonly List<StoreProblem> notices = new();

    /// <summary>The store in use; opened in the default data folder on first need.</summary>
    public SaveStore Store
    {
        get
        {
            store ??= SaveStore.Open();
            Watch(store);
            return store;
        }
    }

    /// <summary>What went wrong with the save that the player should be told, in order.</summary>
    public IReadOnlyList<StoreProblem> Notices => notices;

    /// <summary>Raised for each new entry of <see cref="Notices"/>.</summary>
    public event Action<StoreProblem>? NoticeAdded;

    /// <summary>Where the overlay that shows the notices is registered, if the game has one.</summary>
    public const string NoticeSceneName = "StorageNotice";

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    /// <summary>Once per app run, after the catalogues exist (a new record is built from them).</summary>
    public void Initialize()
    {
        SetLanguage();
        GetOS();
        LoadData();
    }

    /// <summary>The same, with a given store (tests, tools).</summary>
    public void Initialize(SaveStore saveStore)
    {
        store = saveStore;
        Initialize();
    }

    void SetLanguage()
    {
        try { languageJpn = SystemLanguage.IsJapanese(); }
        catch (Exception e)
        {
            Log.Warning($"system language could not be read ({e.Message}); English texts are used");
            languageJpn = false;
        }
    }

    void GetOS() => userOS = "ANDROID";

    /// <summary>
    /// Absent keys give the defaults (a first launch). A record is read value by value, so one bad value
    /// costs only itself; a record that cannot be read as a whole gives way to the backup's, and only when
    /// that fails too does a new game start, without writing over the unreadable record until played on.
    /// </summary>
    public void LoadData()
    {
        var store = Store;
        var config = store.Read<Config>(saveKeyConfigData);
        ConfigData = RecordRepair.Config(config.Value, config.State != ValueState.Absent);

        heldNewPlayer = null;
        var record = store.Read<GameParam>(saveKeyGameParamData, RecordParts);
        if (record.State == ValueState.Unreadable)
        {
            var backup = store.ReadBackup<GameParam>(saveKeyGameParamData, RecordParts);
            if (backup.State == ValueState.Read) record = backup;
        }
        GameParamData = RecordRepair.GameParam(record.Value, record.State != ValueState.Absent);
        if (record.State == ValueState.Unreadable)
        {
            heldNewPlayer = Progress(GameParamData.playerData);
            AddNotice(new StoreProblem(StoreProblemKind.NoSaveFound, null, "no readable game record; a new game is started"));
        }
        ShowNotices();
    }

    /// <summary>What playing on changes: the way through the stages, the purse, the collection and the bag.</summary>
    static string Progress(PlayerData d) => string.Join("|", d.Stage, d.StageHigh, d.SubStage, d.Coin, d.CoinSum, d.getCardsSum, d.RetryCount,
        string.Join(",", d.OwnedCards.Select(c => $"{c.monster}:{c.lv}")), string.Join(",", d.OwnedItems));

    void Watch(SaveStore s)
    {
        if (watched == s) return;
        if (watched != null) watched.ProblemFound -= AddNotice;
        watched = s;
        notices.Clear();
        foreach (var p in s.Problems) notices.Add(p);
        s.ProblemFound += AddNotice;
    }

    void AddNotice(StoreProblem problem)
    {
        notices.Add(problem);
        NoticeAdded?.Invoke(problem);
        ShowNotices();
    }

    /// <summary>Brings up the overlay that tells the player, once there is something to tell.</summary>
    void ShowNotices()
    {
        if (notices.Count == 0) return;
        var scenes = GameHost.Current?.Scenes;
        if (scenes == null || !scenes.IsRegistered(NoticeSceneName) || scenes.IsLoaded(NoticeSceneName)) return;
        SceneManager.LoadSceneAsync(NoticeSceneName, LoadSceneMode.Additive);
    }

    public void SaveConfigData() => Store.Save(saveKeyConfigData, ConfigData);

    /// <summary>Copies the live values into the record and writes it. A source that is absent keeps the record's value.</summary>
    public void SaveGameParamData()
    {
        var gm = GameManager.Instance;
        if (gm != null)
        {
            GameParamData.isShownGetPanel = gm.isShownGetPanel;
            GameParamData.isShownGameOverPanel = gm.isShownGameoverPanel;
        }
        if (TimeManager.Instance != null) GameParamData.gameTime = TimeManager.Instance.GameTime;
        if (stageManager != null)
        {
            GameParamData.currentState = stageManager.CurrentGameState;
            if (stageManager.playerStatus?.d != null) GameParamData.playerData = stageManager.playerStatus.d;
            if (stageManager.enemyStatus?.d != null) GameParamData.enemyData = stageManager.enemyStatus.d;
        }
        if (RewardManager.Instance?.RewardCount != null) GameParamData.rewardCount = RewardManager.Instance.RewardCount;
        if (heldNewPlayer != null)
        {
            if (Progress(GameParamData.playerData) == heldNewPlayer)
            {
                Log.Info("the new game is not saved yet: the unreadable record stays in the save until the new game is played on");
                return;
            }
            heldNewPlayer = null;
        }
        Store.Save(saveKeyGameParamData, GameParamData);
    }

    public void SetStageManager(StageManager script) => stageManager = script;

    public void SaveLastDateTime(DateTime dateTime)
    {
        _lastDateTime = dateTime;
        Store.Save(KeyLastDateTime, dateTime);
    }

    public DateTime LoadLastDateTime()
    {
        _lastDateTime = Store.Load(KeyLastDateTime, DateTime.UtcNow);
        return _lastDateTime;
    }

    public void SaveIfGotIdleBonus(bool boolean)
    {
        _ifGotIdleBonus = boolean;
        Store.Save(KeyIfGotIdleBonus, boolean);
    }

    public bool LoadIfGotIdleBonus()
    {
        _ifGotIdleBonus = Store.Load(KeyIfGotIdleBonus, false);
        return _ifGotIdleBonus;
    }

    public void SaveUserID(string id)
    {
        userId = id;
        Store.Save(KeyUserId, id);
    }

    public string LoadUserID()
    {
        userId = Store.Load(KeyUserId, "");
        return userId;
    }

    /// <summary>Play data for an upload that the game never sends.</summary>
    public Dictionary<string, object?> FetchGameDataToUpload() => new()
    {
        ["gameTime"] = GameParamData.gameTime,
        ["rewardCount"] = ConvertDictionaryToEntryList(GameParamData.rewardCount),
        ["userOS"] = userOS,
        ["userId"] = userId,
        ["lastDateTime"] = _lastDateTime,
    };

    static List<Dictionary<string, object?>> ConvertDictionaryToEntryList<TKey, TValue>(Dictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        var list = new List<Dictionary<string, object?>>();
        foreach (var pair in dictionary)
            list.Add(new Dictionary<string, object?> { ["Key"] = pair.Key.ToString(), ["Value"] = pair.Value });
        return list;
    }
}
