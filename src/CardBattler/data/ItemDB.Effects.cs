/*
 * Turns a used item into its effect: the guard lets through just Apple to Ad, all of which have a
 * row once Initialize has run, and the switch passes the row's value to the player, the enemies or
 * a screen.
 */
using CardBattler.Screens;

namespace CardBattler.Data;

public partial class ItemDB
{
    /// <summary>Applies an item bought for use at once, or used from the bag.</summary>
    public void ItemEffect(Item item, StageUI stageUI)
    {
        if (item < Item.Apple || item > Item.Ad) return;
        var row = iDic[item];
        var player = stageUI.stageManager.playerStatus;
        var enemies = stageUI.stageManager.enemyStatus;
        switch (item)
        {
            case Item.Apple:
                // The row's value is a percentage of maximum HP, so 20 with a maximum of 60 asks
                // for 12.
                player.RecoveryHP(player.d.MaxHP * (row.value / 100));
                break;
            case Item.Strawberry:
                player.AddMana(TextNum.Trunc(row.value));
                break;
            case Item.Cheese:
                player.AddDefense(row.value);
                break;
            case Item.Acorns:
                // True here against false for Banana: the item texts call Acorns a hit on all
                // enemies and Banana one on the front enemy.
                enemies.DamageToEnemy(row.value, 1, true);
                break;
            case Item.Garlic:
                // The 3 turns are set here because an item row has no turn count.
                player.AddBuff(GameDB.Instance!.dataGenerator.GenerateBuffData(row.buffType, row.value, 3));
                break;
            case Item.Banana:
                enemies.DamageToEnemy(row.value, 1, false);
                break;
            case Item.Scale:
                stageUI.ActivateCardDeckPanel(Menu.Combine);
                break;
            case Item.Meat:
                // A fixed 20, not the row's value; the current HP stays where it is.
                player.AddMaxHP(20);
                break;
            case Item.Bag:
                player.AddItemLimit();
                break;
            case Item.Ad:
                stageUI.shopPanel.GoToReward();
                break;
        }
    }
}
