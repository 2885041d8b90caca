/*
 * Checks what using an item does to the player and to the enemies. Use sends the item through the
 * item table of the fixture's GameDB together with its UI, and the asserts then read PlayerData
 * and EnemyData directly. xUnit builds a new instance for each test case, so every case starts
 * with a fresh fixture and a party of three, and Dispose tears the fixture down.
 */
namespace CardBattler.Tests.Battle;

public sealed class ItemEffectTests : IDisposable
{
    readonly BattleFixture fx = new();
    PlayerData P => fx.P;
    EnemyData E => fx.E;

    public ItemEffectTests() => fx.SetParty(Mon.Fang, Mon.Fang, Mon.Fang);

    public void Dispose() => fx.Dispose();

    void Use(Item item) => fx.DB.itemDB.ItemEffect(item, fx.UI);

    [Theory]
    [InlineData(100, 50, 70)]
    [InlineData(120, 50, 74)]
    [InlineData(120, 110, 120)]
    public void Apple_heals_a_fifth_of_the_maximum(double max, double hp, double after)
    {
        (P.MaxHP, P.CurrentHP) = (max, hp);
        // A fifth of 120 is 24, so 50 becomes 74, while 110 + 24 = 134 is cut to the maximum of
        // 120.
        Use(Item.Apple);
        Assert.Equal(after, P.CurrentHP);
    }

    [Fact]
    public void Mana_berry_defence_cheese_meat_and_bag_change_the_player()
    {
        P.CurrentMana = 3;
        Use(Item.Strawberry);
        Assert.Equal(4, P.CurrentMana);
        Use(Item.Cheese);
        Assert.Equal(20, P.Defense);
        P.CurrentHP = 80;
        Use(Item.Meat);
        Assert.Equal((120.0, 80.0), (P.MaxHP, P.CurrentHP));
        int limit = P.itemLimit;
        Use(Item.Bag);
        Assert.Equal(limit + 1, P.itemLimit);
    }

    [Fact]
    public void Every_garlic_gives_a_new_attack_buff_for_three_turns()
    {
        Use(Item.Garlic);
        Use(Item.Garlic);
        Assert.Equal("AtkUp 10 3, AtkUp 10 3", BattleFixture.Describe(P.Buffs));
        Assert.NotSame(P.Buffs[0], P.Buffs[1]);
    }

    [Fact]
    public void Acorns_hit_every_living_enemy_and_banana_the_front_one()
    {
        E.CurrentHPs[1] = 0;
        Use(Item.Acorns);
        fx.Run(1);
        Assert.Equal((20.0, 0.0, 20.0), (fx.Loss(0), E.CurrentHPs[1], fx.Loss(2)));
        E.Defenses[0] = 15;
        Use(Item.Banana);
        // Banana deals 40: the defence of 15 absorbs part and 25 passes, which with the earlier 20
        // makes 45.
        Assert.Equal((45.0, 20.0), (fx.Loss(0), fx.Loss(2)));
    }

    [Fact]
    public void An_attack_item_used_between_levels_reaches_the_coming_party_without_figures()
    {
        fx.SetParty(false, Mon.Fang);
        E.CurrentHPs[0] = 30;
        Use(Item.Banana);
        Assert.Equal(0, E.CurrentHPs[0]);
        // The kill pays the level-one reward of 30 with its spread of a fifth, hence 24 to 37.
        Assert.InRange(P.Coin, 24, 37);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(Item.Empty)]
    [InlineData((Item)11)]
    [InlineData((Item)(-1))]
    public void An_item_outside_the_catalogue_changes_nothing_and_logs_nothing(Item item)
    {
        Log.Clear();
        double hp = P.CurrentHP;
        Use(item);
        Assert.Empty(Log.Entries);
        Assert.Equal((hp, 0.0, 0), (P.CurrentHP, P.Defense, P.Buffs.Count));
    }
}
