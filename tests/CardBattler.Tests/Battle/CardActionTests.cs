/*
 * Checks what TakeCardAction does to the player and the enemies, mostly one card at a time, and
 * how FetchDamage works out an attack value. The constructor runs before each case, puts three
 * Fangs in the party and sets the player to 50 HP, which leaves room for healing to show. A test
 * arranges buffs, defence or HP directly on P and E, plays its card, and runs the fixture's clock
 * where hits land with a delay. The results are read back from the same two data objects and
 * through fx.Loss.
 */
namespace CardBattler.Tests.Battle;

public sealed class CardActionTests : IDisposable
{
    /// <summary>
    /// Decimal places compared. Level scaling uses a single-precision factor, so scaled values
    /// match figures such as 25.92 only after rounding.
    /// </summary>
    const int Precision = 4;
    readonly BattleFixture fx = new();
    CardAction A => fx.Cards;
    PlayerData P => fx.P;
    EnemyData E => fx.E;

    public CardActionTests()
    {
        fx.SetParty(Mon.Fang, Mon.Fang, Mon.Fang);
        P.CurrentHP = 50;
    }

    public void Dispose() => fx.Dispose();

    // card, level -> HP lost by the three enemies, player's HP gained and defence, the buff given
    // (kind, value, turns, to the player or the front enemy), marked used
    [Theory]
    [InlineData(Mon.Fang, 1, 18, 0, 0, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Fang, 3, 25.92, 0, 0, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Animal, 1, 9, 0, 0, 0, 0, Buff.None, 0, 0, false, true)]
    [InlineData(Mon.Animal, 3, 12.96, 0, 0, 0, 0, Buff.None, 0, 0, false, true)]
    [InlineData(Mon.Hawk, 1, 18, 0, 0, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Hawk, 3, 25.92, 0, 0, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.MiniDragon, 1, 9, 9, 9, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.MiniDragon, 3, 12.96, 12.96, 12.96, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Bear, 1, 30, 0, 0, 0, 0, Buff.DefDown, 6, 1, false, false)]   // its own hit meets its DefDown
    [InlineData(Mon.Bear, 3, 43.2, 0, 0, 0, 0, Buff.DefDown, 8.64, 1, false, false)]
    [InlineData(Mon.Demon, 1, 24, 0, 0, 0, 0, Buff.AtkDown, 9, 2, false, false)]
    [InlineData(Mon.Demon, 3, 34.56, 0, 0, 0, 0, Buff.AtkDown, 12.96, 2, false, false)]
    [InlineData(Mon.Ghost, 1, 20, 0, 0, 0, 0, Buff.Poison, 9, 3, false, false)]
    [InlineData(Mon.Ghost, 3, 28.8, 0, 0, 0, 0, Buff.Poison, 12.96, 3, false, false)]
    [InlineData(Mon.Sheep, 1, 0, 0, 0, 0, 0, Buff.Stop, 1, 1, false, true)]
    [InlineData(Mon.Sheep, 3, 0, 0, 0, 0, 0, Buff.Stop, 1.44, 1, false, true)]
    [InlineData(Mon.Bat, 1, 12, 0, 0, 4, 0, Buff.None, 0, 0, false, true)]
    [InlineData(Mon.Bat, 3, 17.28, 0, 0, 5.76, 0, Buff.None, 0, 0, false, true)]
    [InlineData(Mon.Scorpion, 1, 0, 0, 18, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Scorpion, 3, 0, 0, 25.92, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.ShieldSoldier, 5, 0, 0, 0, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Stone, 1, 0, 0, 0, 0, 15, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Stone, 3, 0, 0, 0, 0, 21.6, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.Pixy, 1, 0, 0, 0, 10, 0, Buff.None, 0, 0, false, true)]
    [InlineData(Mon.Pixy, 3, 0, 0, 0, 14.4, 0, Buff.None, 0, 0, false, true)]
    [InlineData(Mon.Gargoyle, 1, 0, 0, 0, 0, 0, Buff.Atk2x, 2, 1, true, false)]
    [InlineData(Mon.Gargoyle, 3, 0, 0, 0, 0, 0, Buff.Atk2x, 2.88, 1, true, false)]
    [InlineData(Mon.Succubus, 1, 0, 0, 0, 0, 0, Buff.AtkUp, 9, 1, true, false)]
    [InlineData(Mon.Succubus, 3, 0, 0, 0, 0, 0, Buff.AtkUp, 12.96, 1, true, false)]
    [InlineData(Mon.Curse, 1, 0, 0, 0, 0, 0, Buff.None, 0, 0, false, false)]
    [InlineData(Mon.GhostGirl, 1, 0, 0, 0, 0, 0, Buff.None, 0, 0, false, false)]
    public void Each_card_acts_by_its_monster_with_its_level_scaled_values(Mon monster, int lv,
        double lost0, double lost1, double lost2, double healed, double defence,
        Buff buff, double buffValue, int turns, bool onPlayer, bool used)
    {
        // The level 3 rows are the level 1 rows times 1.44, which is 1.2 twice: Fang's 18 becomes
        // 25.92 and Stone's 15 becomes 21.6. Buff turns do not grow with the level. The Bear's 30
        // is 24 from the hit plus the 6 of its own DefDown.
        var card = new CardData(monster) { lv = lv };
        A.TakeCardAction(card);
        // Gives second hits and the later slots of an area hit time to land before the losses are
        // read.
        fx.Run(1);
        Assert.Equal(lost0, fx.Loss(0), Precision);
        Assert.Equal(lost1, fx.Loss(1), Precision);
        Assert.Equal(lost2, fx.Loss(2), Precision);
        Assert.Equal(healed, P.CurrentHP - 50, Precision);
        Assert.Equal(defence, P.Defense, Precision);
        Assert.Equal(used, card.isUsedThisBattle);

        var given = onPlayer ? P.Buffs : E.buffs[0];
        // The side that should get nothing is checked as well, so a buff given to the wrong side
        // fails even if its values are right.
        Assert.Empty(onPlayer ? E.buffs[0] : P.Buffs);
        if (buff == Buff.None)
        {
            Assert.Empty(given);
            return;
        }
        var b = Assert.Single(given);
        Assert.Equal((buff, turns), (b.BuffType, b.TurnLife));
        Assert.Equal(buffValue, b.Value, Precision);
    }

    [Fact]
    public void Power_is_scaled_by_the_single_precision_level_factor()
    {
        // Compared without rounding on purpose: 1.2 as a float widens to about 1.2000000477, and
        // 18 times that is 21.600000858306885. A factor held in double would give 21.6 and fail
        // here.
        Assert.Equal(21.600000858306885, A.FetchDamage(new CardData(Mon.Fang) { lv = 2 }));
    }

    // AtkUp, AtkDown, Atk2x -> value of a level-1 Fang (18), whether the Atk2x is still there
    [Theory]
    [InlineData(0, 0, 0, 18, false)]
    [InlineData(9, 0, 2, 36, false)]   // 18 + 9 x 2: only the bonus is multiplied
    [InlineData(0, 0, 2, 18, true)]    // no bonus: the Atk2x waits for a later attack
    [InlineData(0, 9, 2, 9, true)]
    [InlineData(9, 9, 2, 18, true)]
    [InlineData(19, 0, 3, 75, false)]
    public void The_attack_value_adds_the_buff_bonus_and_doubles_only_a_positive_one(double up, double down, double x,
        double expected, bool xLeft)
    {
        // Zero in a row means that the player has no buff of that kind.
        if (up > 0) P.Buffs.Add(new BuffData(Buff.AtkUp, up, 1));
        if (down > 0) P.Buffs.Add(new BuffData(Buff.AtkDown, down, 1));
        if (x > 0) P.Buffs.Add(new BuffData(Buff.Atk2x, x, 1));
        // The bonus is AtkUp minus AtkDown, and only a bonus above zero is multiplied and spends
        // the Atk2x. With 19, 0 and 3 the value is 18 + 19 × 3 = 75; with 0, 9 and 2 it is 18 - 9
        // = 9 and the Atk2x stays. FetchDamage itself removes the spent buff, so asking for the
        // value changes the player's state.
        Assert.Equal(expected, A.FetchDamage(new CardData(Mon.Fang)));
        Assert.Equal(xLeft, P.Buffs.Exists(b => b.BuffType == Buff.Atk2x));
    }

    [Fact]
    public void One_Atk2x_carries_every_hit_of_one_card_and_is_then_gone()
    {
        // Raised because the two cards take 81 HP together, which would fell a Fang of 60 HP and
        // lose the later hits.
        E.MaxHPs[0] = E.CurrentHPs[0] = 200;
        P.Buffs.Add(new BuffData(Buff.AtkUp, 9, 1));
        P.Buffs.Add(new BuffData(Buff.Atk2x, 2, 1));
        A.TakeCardAction(new CardData(Mon.Hawk));
        fx.Run(1);
        // Each Hawk hit is 9 + 9 × 2 = 27. Both hits use this one value, although the Atk2x is
        // already spent.
        Assert.Equal(2 * 27, fx.Loss(0));
        A.TakeCardAction(new CardData(Mon.Fang));
        // The AtkUp is still there but the Atk2x is gone, so the Fang hits for 18 + 9 = 27.
        Assert.Equal(54 + 27, fx.Loss(0));
    }

    [Fact]
    public void A_weakened_Hawk_hits_twice_for_nothing()
    {
        // Exactly cancels the Hawk's 9 per hit. Two hits of zero must leave both HP and defence as
        // they were.
        P.Buffs.Add(new BuffData(Buff.AtkDown, 9, 2));
        A.TakeCardAction(new CardData(Mon.Hawk));
        fx.Run(1);
        Assert.Equal((0.0, 0.0), (fx.Loss(0), E.Defenses[0]));
    }

    [Fact]
    public void The_ShieldSoldier_card_hits_with_the_defence_and_keeps_it()
    {
        P.Defense = 15;
        P.Buffs.Add(new BuffData(Buff.AtkUp, 9, 1));
        A.TakeCardAction(new CardData(Mon.ShieldSoldier));
        // The hit equals the defence of 15 and not 24: the AtkUp does not count for this card.
        Assert.Equal((15.0, 15.0), (fx.Loss(0), P.Defense));
    }

    [Fact]
    public void A_Sheep_on_an_enemy_already_stopped_gives_nothing()
    {
        E.buffs[0].Add(new BuffData(Buff.Stop, 1, 1));
        // At level 4 the Sheep's Stop would carry 1.728, so replacing the old entry or adding to
        // it would show in the text below.
        A.TakeCardAction(new CardData(Mon.Sheep) { lv = 4 });
        Assert.Equal("Stop 1 1", BattleFixture.Describe(E.buffs[0]));
    }

    [Fact]
    public void With_every_enemy_fallen_attacks_do_nothing_but_a_Bat_still_heals()
    {
        for (int i = 0; i < 3; i++) E.CurrentHPs[i] = 0;
        // Covers the front hit, the area hit, the back hit, a hit with a debuff and a hit with
        // healing, each of which has to cope with finding no target.
        foreach (var m in new[] { Mon.Fang, Mon.MiniDragon, Mon.Scorpion, Mon.Bear, Mon.Bat })
            A.TakeCardAction(new CardData(m));
        fx.Run(1);
        Assert.Equal(new[] { 0.0, 0.0, 0.0 }, E.CurrentHPs);
        Assert.All(E.buffs, Assert.Empty);
        // The Bat's 4 HP do not depend on its hit reaching anyone: 50 + 4.
        Assert.Equal(54, P.CurrentHP);
    }

    [Fact]
    public void A_card_without_a_catalogue_row_does_nothing()
    {
        var card = new CardData(Mon.None);
        A.TakeCardAction(card);
        // The card is not marked as used either, so a missing row leaves no trace on it.
        Assert.False(card.isUsedThisBattle);
        Assert.Equal(0, fx.Loss(0));
    }
}
