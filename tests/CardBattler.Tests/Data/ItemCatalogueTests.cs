/*
 * Pins the shop items' rows, texts and prices as a newly built game holds them. Rows are read
 * straight from the item dictionary, while texts go through the hub, which answers in the language
 * set on the save manager. The price tests put a ScriptedRandom behind GameRandom before asking
 * for a cost, so they check the price and also which draws were made for it.
 */
namespace CardBattler.Tests.Data;

public sealed class ItemCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a language switched in one
    /// case does not reach the next.
    /// </summary>
    readonly ManagerHost m = new();
    ItemDB Db => m.DB.itemDB;

    public void Dispose() => m.Dispose();

    // item, action, value, buff, cost, at once, name en/ja, note en/ja
    public static TheoryData<Item, Act, double, Buff, double, bool, string, string, string, string> Rows => new()
    {
        { Item.Apple, Act.Heal, 20, Buff.None, 50, false, "Apple", "命のりんご", "Restores HP+20%", "HPが20%回復する" },
        { Item.Strawberry, Act.Buff, 1, Buff.None, 50, false, "Mana Berry", "マナベリー", "Mana +1", "マナが1回復する" },
        { Item.Cheese, Act.Def, 20, Buff.None, 50, false, "Hard Cheese", "ハードチーズ", "Defense +20", "防御を20付与する" },
        { Item.Acorns, Act.Atk, 20, Buff.None, 50, false, "Acorn Bomb", "どんぐり爆弾", "Damage to All Enemy:20", "敵全体にダメージ:20" },
        { Item.Garlic, Act.Buff, 10, Buff.AtkUp, 50, false, "Power Garlic", "力のニンニク", "Add Attack+10", "与ダメージ増+10を付与" },
        { Item.Banana, Act.Atk, 40, Buff.None, 50, false, "Hard Banana", "カチカチバナナ", "Attack:40", "敵最前列に単体攻撃:40" },
        { Item.Meat, Act.Heal, 20, Buff.None, 50, true, "Fine Meat", "ごちそうにく", "Max HP +20", "最大HPが20増える" },
        { Item.Bag, Act.None, 1, Buff.None, 200, true, "Expanded Bag", "拡張かばん", "Item limit +1", "アイテム所持量が1増える" },
        { Item.Scale, Act.Atk, 0, Buff.None, 20, true, "Card Combine", "カード合成の儀", "Combine owened card", "デッキのカードを合成して強化する" },
        { Item.Ad, Act.None, 0, Buff.None, 0, true, "Shareholder Rewards", "株主優待", "All Items Displayed & Special Price", "全アイテム展示＆特価で購入可能" },
    };

    [Theory, MemberData(nameof(Rows))]
    public void Row_and_texts_in_both_languages(Item item, Act act, double value, Buff buff, double cost, bool runNow,
        string nameEn, string nameJa, string noteEn, string noteJa)
    {
        var p = Db.iDic[item];
        Assert.Equal((item, act, value, buff, cost, runNow), (p.item, p.actionType, p.value, p.buffType, p.cost, p.isRunNow));
        Assert.Equal((nameEn, noteEn, runNow ? "run now" : "Put in bag"),
            (m.DB.FetchItemNameText(item), m.DB.FetchItemNoteText(item), m.DB.FetchItemNote2Text(item)));
        // The texts above are read before this switch, so the case relies on the host starting in
        // English. The same three calls must then answer in Japanese without the catalogue being
        // generated again.
        m.Language(true);
        Assert.Equal((nameJa, noteJa, runNow ? "すぐに実行" : "かばんに入る"),
            (m.DB.FetchItemNameText(item), m.DB.FetchItemNoteText(item), m.DB.FetchItemNote2Text(item)));
    }

    [Fact]
    public void Catalogue_has_ten_rows_and_a_seven_item_lineup()
    {
        Assert.Equal(10, Db.iDic.Count);
        // Bag, Scale and Ad have rows but are left out of the lineup, which is how ten rows give
        // seven items. The comparison covers order as well.
        Assert.Equal(new[] { Item.Apple, Item.Strawberry, Item.Cheese, Item.Acorns, Item.Garlic, Item.Banana, Item.Meat },
            Db.ShopLineup);
    }

    [Fact]
    public void An_item_outside_the_catalogue_logs_for_its_texts_and_fails_for_its_row()
    {
        // Building the host may already have logged something, and the check below expects exactly
        // two Info entries.
        Log.Clear();
        Assert.Equal("", m.DB.FetchItemNameText(Item.Empty));
        Assert.Equal("", m.DB.FetchItemNoteText((Item)11));
        // These messages begin with "Error" but are logged at Info level, so a filter on
        // LogLevel.Error would miss them.
        Assert.Equal(new[] { "Error FetchItemNameText", "Error FetchItemNoteText" },
            Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text));
        // This text depends on the row's isRunNow, so an item without a row ends in a failed
        // dictionary lookup instead of a logged empty text.
        Assert.Throws<KeyNotFoundException>(() => m.DB.FetchItemNote2Text(Item.Empty));
        Assert.Throws<KeyNotFoundException>(() => Db.FetchItemCost(Item.Empty, null, false));
    }

    /// <summary>
    /// Sign 0 raises the price and sign 1 lowers it. The figures fit rounding up: 0.2f is slightly
    /// more than 0.2, so 50 raised by it lands just above 60 and gives 61, while 50 lowered by it
    /// lands just below 40 and gives 40.
    /// </summary>
    [Theory]
    [InlineData(Item.Apple, 0.2f, 0, 61)]
    [InlineData(Item.Apple, 0.2f, 1, 40)]
    [InlineData(Item.Apple, 0f, 0, 50)]
    [InlineData(Item.Apple, 0f, 1, 50)]
    [InlineData(Item.Bag, 0.2f, 0, 241)]
    [InlineData(Item.Bag, 0.2f, 1, 160)]
    [InlineData(Item.Ad, 0.2f, 0, 0)]
    [InlineData(Item.Ad, 0.2f, 1, 0)]
    public void Shop_price_spreads_by_a_fraction_then_a_sign(Item item, float fraction, int sign, double expected)
    {
        var random = new ScriptedRandom(fraction, sign);
        GameRandom.Script(random);
        Assert.Equal(expected, Db.FetchItemCost(item, null, false));
        // Both draws happen even when the fraction is 0 or the item is free, so dropping one would
        // shift the later draws of a seeded game.
        Assert.Equal(new[] { "float 0..0.2", "int 0..2" }, random.Asked);
    }

    /// <summary>
    /// A rewarded purchase costs half the row's price, as in 50 to 25 and 200 to 100. Scale keeps
    /// its full 20 without a reward, also with no spread.
    /// </summary>
    [Theory]
    [InlineData(Item.Scale, false, 20)]
    [InlineData(Item.Apple, true, 25)]
    [InlineData(Item.Bag, true, 100)]
    [InlineData(Item.Scale, true, 10)]
    [InlineData(Item.Ad, true, 0)]
    public void Fixed_prices_draw_nothing(Item item, bool rewarded, double expected)
    {
        // With no draws queued, the first request throws, so an unwanted draw fails inside
        // FetchItemCost.
        var random = new ScriptedRandom();
        GameRandom.Script(random);
        Assert.Equal(expected, Db.FetchItemCost(item, null, rewarded));
        Assert.Empty(random.Asked);
    }
}
