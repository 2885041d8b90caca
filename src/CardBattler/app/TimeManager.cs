namespace CardBattler.App;

/// <summary>The play time of the whole game; it lives in the game record and survives restarts.</summary>
public class TimeManager : Component
{
    public static TimeManager? Instance { get; private set; }

    public double GameTime { get; private set; }

    protected override void Awake()
    {
        if (SingleInstance.IsDuplicate(Instance, this)) return;
        Instance = this;
    }

    /// <summary>Starts from the loaded record's play time; called after the save store is read.</summary>
    public void Initialize()
    {
        var record = SaveLoadManager.Instance?.GameParamData;
        if (record != null) GameTime = record.gameTime;
    }

    public void CountupGameTime(float deltaTime) => GameTime += deltaTime;

    public string FetchGameTimeText() => NumConverter.Instance?.ConvertTimeText(GameTime) ?? "";
}
