/*
 * Builds the item table and answers text and price questions from it. Initialize must run first:
 * the note, bag and cost methods look rows up in iDic, which throws for a missing item such as
 * Empty. Most numbers in the notes come from the row, so a changed value shows in the text and in
 * the effect alike. Names come straight from the enum and need no row.
 */
using static CardBattler.App.Language;
using static CardBattler.Data.TextNum;

namespace CardBattler.Data;

/// <summary>The ten items of the travelling merchant: values, prices and texts. Effects are in ItemDB.Effects.cs.</summary>
public partial class ItemDB
{
    public Dictionary<Item, ItemPar> iDic = new();

    /// <summary>What the shop draws its regular offers from.</summary>
    public Item[] ShopLineup = { Item.Apple, Item.Strawberry, Item.Cheese, Item.Acorns, Item.Garlic, Item.Banana, Item.Meat };

    public void Initialize()
    {
        // A fresh dictionary lets Initialize run again; adding to the filled one would throw on
        // the first repeated key.
        iDic = new Dictionary<Item, ItemPar>();
        // Columns are action, value, buff, cost and isRunNow. Here false sends the item to the
        // bag, as FetchItemNote2Text reports.
        Add(Item.Apple, Act.Heal, 20, Buff.None, 50, false);
        Add(Item.Strawberry, Act.Buff, 1, Buff.None, 50, false);
        Add(Item.Cheese, Act.Def, 20, Buff.None, 50, false);
        Add(Item.Acorns, Act.Atk, 20, Buff.None, 50, false);
        // The one row with a buff; ItemEffect takes both the kind and the 10 from here.
        Add(Item.Garlic, Act.Buff, 10, Buff.AtkUp, 50, false);
        Add(Item.Banana, Act.Atk, 40, Buff.None, 50, false);
        Add(Item.Meat, Act.Heal, 20, Buff.None, 50, true);
        Add(Item.Bag, Act.None, 1, Buff.None, 200, true);
        Add(Item.Scale, Act.Atk, 0, Buff.None, 20, true);
        Add(Item.Ad, Act.None, 0, Buff.None, 0, true);
    }

    void Add(Item item, Act action, double value, Buff buff, double cost, bool isRunNow) =>
        iDic.Add(item, new ItemPar(item, action, value, buff, cost, isRunNow));

    public string FetchItemNameText(Item item)
    {
        switch (item)
        {
            case Item.Apple: return Pick("Apple", "命のりんご");
            case Item.Strawberry: return Pick("Mana Berry", "マナベリー");
            case Item.Cheese: return Pick("Hard Cheese", "ハードチーズ");
            case Item.Acorns: return Pick("Acorn Bomb", "どんぐり爆弾");
            case Item.Garlic: return Pick("Power Garlic", "力のニンニク");
            case Item.Banana: return Pick("Hard Banana", "カチカチバナナ");
            case Item.Scale: return Pick("Card Combine", "カード合成の儀");
            case Item.Meat: return Pick("Fine Meat", "ごちそうにく");
            case Item.Bag: return Pick("Expanded Bag", "拡張かばん");
            case Item.Ad: return Pick("Shareholder Rewards", "株主優待");
            default:
                return Language.NoText("FetchItemNameText");
        }
    }

    public string FetchItemNoteText(Item item)
    {
        // A local function, so the row is read only in the cases that show a number; Empty reaches
        // the default without a failing lookup.
        string V() => Shortest(iDic[item].value);
        switch (item)
        {
            case Item.Apple: return Fill(Pick("Restores HP+{0}%", "HPが{0}%回復する"), V());
            case Item.Strawberry: return Fill(Pick("Mana +{0}", "マナが{0}回復する"), V());
            case Item.Cheese: return Fill(Pick("Defense +{0}", "防御を{0}付与する"), V());
            case Item.Acorns: return Fill(Pick("Damage to All Enemy:{0}", "敵全体にダメージ:{0}"), V());
            case Item.Garlic: return Fill(Pick("Add Attack+{0}", "与ダメージ増+{0}を付与"), V());
            case Item.Banana: return Fill(Pick("Attack:{0}", "敵最前列に単体攻撃:{0}"), V());
            case Item.Scale: return Pick("Combine owened card", "デッキのカードを合成して強化する");
            // The 20 is written out, as in ItemEffect. Changing Meat's row value alters neither,
            // so text and effect must be edited together.
            case Item.Meat: return Pick("Max HP +20", "最大HPが20増える");
            case Item.Bag: return Pick("Item limit +1", "アイテム所持量が1増える");
            case Item.Ad: return Pick("All Items Displayed & Special Price", "全アイテム展示＆特価で購入可能");
            default:
                return Language.NoText("FetchItemNoteText");
        }
    }

    /// <summary>When the item takes effect: at once when bought, or later from the bag.</summary>
    public string FetchItemNote2Text(Item item) =>
        iDic[item].isRunNow ? Pick("run now", "すぐに実行") : Pick("Put in bag", "かばんに入る");

    /// <summary>
    /// A shop row's price: half the catalogue cost when rewarded, Scale at its cost, anything else
    /// spread by up to 20 % either way (the fraction is drawn first, then the sign).
    /// </summary>
    public double FetchItemCost(Item item, StageUI? stageUI, bool isRewarded)
    {
        double cost = iDic[item].cost;
        // Tested before Scale, so a rewarded Scale costs 10 instead of 20. This path draws no
        // random numbers and does not round.
        if (isRewarded) return cost * 0.5;
        if (item == Item.Scale) return cost;
        double r = GameRandom.Range(0f, 0.2f);
        // Rounds up in both directions: a cost of 50 with a fraction of 0.13 gives 56.5, so 57, or
        // 43.5, so 44.
        return GameRandom.Range(0, 2) == 0 ? Math.Ceiling(cost + cost * r) : Math.Ceiling(cost - cost * r);
    }
}
