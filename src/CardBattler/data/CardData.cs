using System.Text.Json.Serialization;

namespace CardBattler.Data;

/// <summary>
/// A card the player owns. The owned list, the piles, the card views and the deck screen share these
/// objects, so they are compared by reference and never copied.
/// </summary>
public class CardData
{
    public Mon monster;
    public int lv = 1;
    public bool isAssignedDeck = true;
    public bool isUsedThisBattle;

    public CardData(Mon monster) => this.monster = monster;

    // For the save store.
    [JsonConstructor]
    CardData() { }

    public Par Param() => GameDB.Instance!.monsterDB.mDic[monster];

    public double GetPower() => Param().power * LevelFactor(lv);

    public double GetBuffValue() => Param().buffValue * LevelFactor(lv);

    /// <summary>This card becomes one level above the given one (an upgrade's result).</summary>
    public void SetUpgradeCard(CardData cardData) => lv = cardData.lv + 1;

    public void AssignedDeck(bool isAssigned) => isAssignedDeck = isAssigned;

    // Nothing raises a level this way; upgrades make a new card through SetUpgradeCard.
    void LevelUp() => lv++;

    /// <summary>
    /// 1.2 to the power (lv - 1) in single precision, widened. The float rounding is intended:
    /// it is what makes a level-2 multiplier of 2 read 2.5 rather than 2.4.
    /// </summary>
    public static double LevelFactor(int lv) => MathF.Pow(1.2f, lv - 1);
}
