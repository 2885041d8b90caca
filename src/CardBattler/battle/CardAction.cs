using CardBattler.Data;

namespace CardBattler.Battle;

/// <summary>
/// What a played card does, chosen by its monster. Called once per play, after its mana is paid and
/// before it goes to the discard pile. The enemy side is carried out by EnemyStatus, the player's by PlayerStatus.
/// </summary>
public class CardAction
{
    readonly StageManager stageManager;
    readonly PlayerStatus playerStatus;
    readonly EnemyStatus enemyStatus;
    readonly DataGenerator dataGenerator;

    public CardAction(StageManager stageManagerScript)
    {
        stageManager = stageManagerScript;
        playerStatus = stageManager.playerStatus;
        enemyStatus = stageManager.enemyStatus;
        dataGenerator = GameDB.Instance!.dataGenerator;
    }

    public void TakeCardAction(CardData cardData)
    {
        // A card of a monster without a catalogue row does nothing.
        if (!GameDB.Instance!.monsterDB.mDic.TryGetValue(cardData.monster, out var row)) return;
        switch (row.monster)
        {
            case Mon.Fang or Mon.Animal:
                AttackToEnemy(cardData, 1, false);
                break;
            case Mon.Hawk:
                AttackToEnemy(cardData, 2, false);
                break;
            case Mon.MiniDragon:
                AttackToEnemy(cardData, 1, true);
                break;
            case Mon.Bear or Mon.Demon or Mon.Ghost:
                // The buff comes first, so this very hit already meets it.
                AddBuffToEnemy(cardData);
                AttackToEnemy(cardData, 1, false);
                break;
            case Mon.Sheep:
                AddBuffToEnemy(cardData);
                break;
            case Mon.Bat:
                AttackToEnemyBat(cardData);
                break;
            case Mon.Scorpion:
                AttackToEnemyScorpion(cardData);
                break;
            case Mon.ShieldSoldier:
                AttackToEnemyShieldSoldier();
                break;
            case Mon.Stone:
                AddDefense(cardData);
                break;
            case Mon.Pixy:
                HealToPlayer(cardData);
                break;
            case Mon.Gargoyle or Mon.Succubus:
                AddBuffToPlayer(cardData);
                break;
        }
        if (row.isExhaust) cardData.isUsedThisBattle = true;
    }

    /// <summary>
    /// Power plus the player's AtkUp minus AtkDown. Only a positive bonus is multiplied by an Atk2x
    /// (which it then uses up); the card's own power never is.
    /// </summary>
    public double FetchDamage(CardData cardData)
    {
        double power = cardData.GetPower();
        double bonus = playerStatus.GetBuffValue(Buff.AtkUp) - playerStatus.GetBuffValue(Buff.AtkDown);
        if (bonus > 0) bonus *= playerStatus.FetchAtkX();
        return power + bonus;
    }

    public void AttackToEnemy(CardData cardData, int attackCount, bool isAOE) =>
        enemyStatus.DamageToEnemy(FetchDamage(cardData), attackCount, isAOE);

    /// <summary>Heals a third of the attack value at once, whether or not the hit gets through.</summary>
    public void AttackToEnemyBat(CardData cardData)
    {
        double damage = FetchDamage(cardData);
        enemyStatus.DamageToEnemy(damage, 1, false);
        playerStatus.RecoveryHP(damage / 3);
    }

    public void AttackToEnemyScorpion(CardData cardData) => enemyStatus.DamageToBackEnemy(FetchDamage(cardData));

    /// <summary>Hits with the player's defence as it stands; no buffs, and the defence is kept.</summary>
    public void AttackToEnemyShieldSoldier() => enemyStatus.DamageToEnemy(playerStatus.d.Defense, 1, false);

    public void AddDefense(CardData cardData) => playerStatus.AddDefense(cardData.GetPower());

    public void HealToPlayer(CardData cardData) => playerStatus.RecoveryHP(cardData.GetPower());

    public void AddBuffToEnemy(CardData cardData) => enemyStatus.AddBuff(CardBuff(cardData));

    public void AddBuffToPlayer(CardData cardData) => playerStatus.AddBuff(CardBuff(cardData));

    BuffData CardBuff(CardData cardData)
    {
        var row = cardData.Param();
        return dataGenerator.GenerateBuffData(row.buffType, cardData.GetBuffValue(), row.buffTurnLife);
    }
}
