namespace CardBattler.Data;

/// <summary>Makes new cards and buffs; one instance, reached through the catalogue hub.</summary>
public class DataGenerator
{
    public CardData GenerateCardData(Mon monster) => new(monster);

    public BuffData GenerateBuffData(Buff buffType, double value, int turnLife) => new(buffType, value, turnLife);

    /// <summary>The monster's card buff at its catalogue value; an enemy's level does not scale it.</summary>
    public BuffData GenerateBuffDataFromMonster(Mon monster)
    {
        var p = GameDB.Instance!.monsterDB.mDic[monster];
        return new BuffData(p.buffType, p.buffValue, p.buffTurnLife);
    }

    /// <summary>The standing buff an enemy of this monster carries from the moment it is placed.</summary>
    public BuffData GenerateDefaultBuffDataFromMonster(Mon monster)
    {
        var p = GameDB.Instance!.monsterDB.mDic[monster];
        return new BuffData(p.defaultBuff, p.defaultValue, p.defaultTurn);
    }
}
