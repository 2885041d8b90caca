namespace CardBattler.Data;

/// <summary>
/// The game record saved under "GameParamData". One live instance for the app run; the battle rules
/// work on its player and enemy records in place, so a save always writes the live state.
/// </summary>
public class GameParam
{
    public bool isShownGetPanel;
    public bool isShownGameOverPanel;
    public double gameTime;
    public GameState currentState = GameState.Idle;
    public PlayerData playerData = new();
    public EnemyData enemyData = new();
    public Dictionary<RewardCheck, int> rewardCount = new();

    public GameParam()
    {
        foreach (var key in Enum.GetValues<RewardCheck>()) rewardCount.TryAdd(key, 0);
    }
}
