/*
 * Builds a new game's state in two steps: field initialisers set the plain numbers and empty
 * collections, then the constructor fills what depends on the monster database. GameDB.Instance,
 * with its monsterDB and dataGenerator, must therefore be ready before an instance is made.
 */
namespace CardBattler.Data;

/// <summary>The player's run and collection. A new one is a new game: the starting deck and two unlocked monsters.</summary>
public class PlayerData
{
    public int Stage = 1;
    public int StageHigh = 1;
    public int SubStage = 1;
    public double MaxHP = 100;
    public double CurrentHP = 100;
    public double Defense;
    public int MaxMana = 3;
    public int CurrentMana = 3;
    public double Coin;
    public double CoinThisTry;
    public double CoinSum;
    public int itemLimit = 3;
    public int getCardsSum;
    public List<CardData> OwnedCards = new();
    public List<Item> OwnedItems = new();
    public List<BuffData> Buffs = new();
    public Dictionary<Mon, bool> ifUnrockMonsterDic = new();
    public List<int> eventList = new();
    public int RetryCount;
    public int step;
    public bool ifShownReviewRequest;
    public bool ifDoneReviewRequest;

    public PlayerData()
    {
        var db = GameDB.Instance!;
        var monsterDB = db.monsterDB;
        getCardsSum = monsterDB.FirstSetMonsters.Length;
        foreach (var m in monsterDB.FirstSetMonsters) OwnedCards.Add(db.dataGenerator.GenerateCardData(m));
        // Add throws on a repeated key, so Monsters must hold no duplicates.
        foreach (var m in monsterDB.Monsters) ifUnrockMonsterDic.Add(m, false);
        // Set after the loop: marked earlier, these keys would make Add throw.
        ifUnrockMonsterDic[Mon.Fang] = true;
        ifUnrockMonsterDic[Mon.Stone] = true;
    }
}
