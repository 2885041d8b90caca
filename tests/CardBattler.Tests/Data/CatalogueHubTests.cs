/*
 * Covers the values GameDB hands out: level scaling, enemy attack and HP, buff data and its texts,
 * random picks, and the rule that one hub exists at a time. ManagerHost supplies a running scene
 * with the hub in it, and Db is the entry point for most checks. Formulas involving chance are run
 * on scripted draws for exact results, and HP also on a seeded generator for its range.
 */
namespace CardBattler.Tests.Data;

public sealed class CatalogueHubTests : IDisposable
{
    readonly ManagerHost m = new();
    GameDB Db => m.DB;

    public void Dispose() => m.Dispose();

    [Fact]
    public void Level_factor_is_single_precision_and_unrounded()
    {
        Assert.Equal(1.0, CardData.LevelFactor(1));
        // This is the single-precision 1.2 widened to double. The factor is 1.2 to the power of
        // level - 1, so level 0 divides by 1.2, and rounding it anywhere would shift power: 18
        // becomes 21.600000858306885.
        Assert.Equal(1.2000000476837158, CardData.LevelFactor(2));
        Assert.Equal((double)(1f / 1.2f), CardData.LevelFactor(0), 7);
        Assert.Equal(18.0, new CardData(Mon.Fang).GetPower());
        Assert.Equal(21.600000858306885, new CardData(Mon.Fang) { lv = 2 }.GetPower());
        Assert.Equal(2.4000000953674316, new CardData(Mon.Gargoyle) { lv = 2 }.GetBuffValue());
    }

    [Theory]
    [InlineData(1, 18)]
    [InlineData(2, 21)]
    [InlineData(3, 24)]
    [InlineData(8, 39)]
    [InlineData(9, 52)]
    public void Enemy_attack_grows_three_a_level_and_ten_more_from_level_nine(int lv, double expected)
    {
        GameRandom.Script(new ScriptedRandom());
        // Fang starts at 18: level 8 gives 18 + 7 * 3 = 39, and level 9 gives 18 + 8 * 3 + 10 =
        // 52. No random value is supplied, as attack has no spread.
        Assert.Equal(expected, Db.FetchEnemyATK(lv, Mon.Fang));
    }

    [Theory]
    [InlineData(Mon.Fang, 1, 60)]
    [InlineData(Mon.Gargoyle, 1, 800)]
    [InlineData(Mon.Fang, 0, 60)]
    [InlineData(Mon.Fang, -3, 60)]
    public void Enemy_hp_below_level_two_draws_nothing(Mon mon, int lv, double expected)
    {
        var random = new ScriptedRandom();
        GameRandom.Script(random);
        // Levels 0 and -3 give the same base HP as level 1 and do not scale it down.
        Assert.Equal(expected, Db.FetchEnemyHP(lv, mon));
        Assert.Empty(random.Asked);
    }

    [Theory]
    [InlineData(0.2f, 0, 87)]
    [InlineData(0.2f, 1, 58)]
    [InlineData(0f, 0, 72)]
    [InlineData(0f, 1, 72)]
    [InlineData(0.1f, 1, 65)]
    public void Enemy_hp_from_level_two_spreads_by_a_fraction_then_a_sign(float fraction, int sign, double expected)
    {
        // Fang has 72 HP at level 2 before the spread. Sign 0 adds and 1 subtracts, and the result
        // is rounded up: 86.4 gives 87, 57.6 gives 58 and 64.8 gives 65.
        var random = new ScriptedRandom(fraction, sign);
        GameRandom.Script(random);
        Assert.Equal(expected, Db.FetchEnemyHP(2, Mon.Fang));
        Assert.Equal(new[] { "float 0..0.2", "int 0..2" }, random.Asked);
    }

    [Fact]
    public void Enemy_hp_spread_stays_whole_and_within_twenty_percent()
    {
        GameRandom.Seed(1234);
        var seen = Enumerable.Range(0, 400).Select(_ => Db.FetchEnemyHP(2, Mon.Fang)).ToList();
        Assert.All(seen, hp => Assert.InRange(hp, 58, 87));
        Assert.All(seen, hp => Assert.Equal(Math.Floor(hp), hp));
        // Values near both ends must turn up, so a spread that went one way only or was too narrow
        // would fail.
        Assert.True(seen.Min() < 66 && seen.Max() > 80);
    }

    [Fact]
    public void Buff_factories_copy_the_catalogue_values()
    {
        var gen = Db.dataGenerator;
        AssertBuff(Buff.DefDown, 6, 1, gen.GenerateBuffDataFromMonster(Mon.Bear));
        // A monster without a default buff yields an entry of kind None with zeros, not null.
        AssertBuff(Buff.None, 0, 0, gen.GenerateDefaultBuffDataFromMonster(Mon.Fang));
        AssertBuff(Buff.AtkTurn, 12, 99, gen.GenerateDefaultBuffDataFromMonster(Mon.Gargoyle));
        // Values passed in directly are kept as they are, even negative or fractional ones.
        AssertBuff(Buff.Poison, -1.5, -2, gen.GenerateBuffData(Buff.Poison, -1.5, -2));
        Assert.Throws<KeyNotFoundException>(() => gen.GenerateBuffDataFromMonster(Mon.None));
    }

    static void AssertBuff(Buff kind, double value, int turns, BuffData b) =>
        Assert.Equal((kind, value, turns), (b.BuffType, b.Value, b.TurnLife));

    [Fact]
    public void Upgrade_sets_one_level_above_the_chosen_card()
    {
        var chosen = new CardData(Mon.Bear) { lv = 3 };
        var result = Db.dataGenerator.GenerateCardData(Mon.Bear);
        // The level is taken from the chosen card plus one, 3 to 4, and the chosen card itself
        // stays at 3.
        result.SetUpgradeCard(chosen);
        Assert.Equal((4, 3), (result.lv, chosen.lv));
        result.AssignedDeck(false);
        Assert.False(result.isAssignedDeck);
    }

    /// <summary>
    /// Flat amounts lose their fraction (6.9 shows 6), the multiplier 2.4000000953674316 shows as
    /// 2.5, and Stop, AtkDown and Heal show the turns left in place of the value. Curse, Bash and
    /// AtkDownTake have an empty badge.
    /// </summary>
    [Theory]
    [InlineData(Buff.DefDown, 6.9, 1, "6")]
    [InlineData(Buff.Poison, 9, 3, "9")]
    [InlineData(Buff.AtkTurn, 12, 99, "12")]
    [InlineData(Buff.Curse, 2, 99, "")]
    [InlineData(Buff.Bash, 30, 99, "")]
    [InlineData(Buff.AtkDownTake, 12, 99, "")]
    [InlineData(Buff.Atk2x, 2.4000000953674316, 1, "2.5")]
    [InlineData(Buff.Atk2x, 2, 1, "2")]
    [InlineData(Buff.Stop, 1, 2, "2")]
    [InlineData(Buff.AtkDown, 9, 2, "2")]
    [InlineData(Buff.Heal, 10, 1, "1")]
    public void Buff_badge_shows_value_multiplier_turns_or_nothing(Buff kind, double value, int turns, string expected) =>
        Assert.Equal(expected, Db.FetchBuffObjText(new BuffData(kind, value, turns)));

    [Theory]
    [InlineData(Buff.DefDown, 6, 1, "Damage taken +6、1turn", "被ダメージ増加+6、1ターン")]
    [InlineData(Buff.Poison, 9.7, 3, "take damage9/turn、3turn", "毎ターン9の継続ダメージ、3ターン")]
    [InlineData(Buff.Bash, 30, 99, "Gain Atk from Defense value", "ターン終了で防御値がリセットされない\n攻撃力に防御値を加算する")]
    [InlineData(Buff.Atk2x, 2.4000000953674316, 1, "next Attack damage 2.5x", "次の攻撃のダメージが2.5倍")]
    [InlineData(Buff.AtkDownTake, 12, 99, "Add Attack down 12 with attack", "攻撃で与ダメージ減:12を付与")]
    [InlineData(Buff.Curse, 2, 99, "Add 2 Curse in Player's discard pile per attack", "攻撃ごとに捨て札に呪いを2枚加える")]
    [InlineData(Buff.Stop, 1, 1, "", "")]
    public void Buff_description_in_both_languages(Buff kind, double value, int turns, string english, string japanese)
    {
        var buff = new BuffData(kind, value, turns);
        Assert.Equal(english, Db.FetchBuffInfoText(buff));
        // The same buff is asked again after the switch, so the text must be looked up at each
        // call and not kept from the first.
        m.Language(true);
        Assert.Equal(japanese, Db.FetchBuffInfoText(buff));
    }

    [Fact]
    public void A_second_hub_removes_its_own_object_and_leaves_the_first()
    {
        var other = m.Host.Scenes.Get("Manager")!.CreateRoot("Second");
        other.AddComponent<GameDB>();
        // The second hub's removal is checked after a frame has run. Only the object carrying it
        // may go; Instance and the first manager must survive.
        m.Host.RunFrame();
        Assert.True(other.IsDestroyed);
        Assert.Same(m.DB, GameDB.Instance);
        Assert.False(m.Manager.IsDestroyed);
    }

    [Fact]
    public void Random_order_pick_draws_an_index_below_six()
    {
        // Index 5 is the highest possible, since the upper bound 6 is exclusive, and it reaches
        // the last entry, Hawk.
        var random = new ScriptedRandom(5);
        GameRandom.Script(random);
        Assert.Equal(Mon.Hawk, Db.GetRandomMonsterFromOrder());
        Assert.Equal(new[] { "int 0..6" }, random.Asked);
    }
}
