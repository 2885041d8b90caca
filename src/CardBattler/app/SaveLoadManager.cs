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

    SaveStore? store;

    /// <summary>The store in use; opened in the default data folder on first need.</summary>
    public SaveStore Store => store ??= SaveStore.Open();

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

    /// <summary>Absent keys give the defaults (a first launch); a damaged record is repaired, not replaced.</summary>
    public void LoadData()
    {
        var store = Store;
        ConfigData = RecordRepair.Config(store.Load<Config?>(saveKeyConfigData, null), store.HasKey(saveKeyConfigData));
        GameParamData = RecordRepair.GameParam(store.Load<GameParam?>(saveKeyGameParamData, null),
            store.HasKey(saveKeyGameParamData));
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
