/*
 * Pins the rules of PlayerStatus: hits, healing, mana, coins, level advance, cards, bag, buffs and
 * the event plan. Tests set PlayerData fields through P, call one operation on S, and read the
 * same PlayerData back, so P is the state shared by set-up and check. Where a result depends on
 * chance, GameRandom is given a script before the call, and the ranges it was asked for are
 * compared too; that makes the number and order of draws part of the contract. Delayed hits need
 * fx.Run to move time forward.
 */
using CardBattler.Tests.Data;

namespace CardBattler.Tests.Battle;

public sealed class PlayerStatusTests : IDisposable
{
    readonly BattleFixture fx = new();
    PlayerStatus S => fx.Player;
    PlayerData P => fx.P;

    public void Dispose() => fx.Dispose();

    // damage, defence, DefDown total -> HP lost, defence left
    [Theory]
    [InlineData(10, 4, 0, 6, 0)]
    [InlineData(10, 4, 6, 12, 0)]
    [InlineData(10, 10, 0, 0, 0)]
    [InlineData(10, 10, 6, 0, 0)]   // equal: absorbed, DefDown adds nothing
    [InlineData(10, 15, 6, 0, 5)]
    [InlineData(10, 0, 0, 10, 0)]
    [InlineData(10, 0, 6, 16, 0)]
    [InlineData(0, 0, 6, 0, 0)]
    public void A_hit_passes_the_defence_only_when_strictly_greater(double damage, double defence, double defDown,
        double lost, double defenceLeft)
    {
        // A hit costs HP only if damage > defence, and then takes damage - defence + DefDown: 10
        // against 4 with DefDown 6 costs 10 - 4 + 6 = 12. Otherwise the defence just shrinks, 15
        // to 5. A hit of 0 on defence 0 is not strictly greater, so DefDown adds nothing there
        // either.
        P.Defense = defence;
        if (defDown > 0)
        {
            // Split over two entries: the total counts.
            S.AddBuff(new BuffData(Buff.DefDown, defDown / 2, 1));
            S.AddBuff(new BuffData(Buff.DefDown, defDown / 2, 1));
        }
        S.DamageCurrentHP(damage, 1);
        Assert.Equal(100 - lost, P.CurrentHP);
        Assert.Equal(defenceLeft, P.Defense);
    }

    [Fact]
    public void Hits_land_one_at_once_then_every_two_tenths_and_HP_stops_at_zero()
    {
        P.CurrentHP = 12;
        // Three hits of 5: the first lands inside the call (12 to 7), the second by 0.25 s (7 to
        // 2), the third by 0.45 s, where 2 - 5 is held at 0. The last run shows that no further
        // hit follows.
        S.DamageCurrentHP(5, 3);
        Assert.Equal(7, P.CurrentHP);
        fx.Run(0.1);
        Assert.Equal(7, P.CurrentHP);
        fx.Run(0.15);
        Assert.Equal(2, P.CurrentHP);
        fx.Run(0.2);
        Assert.Equal(0, P.CurrentHP);
        fx.Run(0.5);
        Assert.Equal(0, P.CurrentHP);
    }

    [Fact]
    public void A_negative_hit_neither_heals_nor_raises_the_defence()
    {
        P.Defense = 3;
        // DamageDefense returns the part of the hit that gets through. Without a guard, -8 would
        // turn the defence of 3 into 11 or give back HP.
        Assert.Equal(0, S.DamageDefense(-8));
        Assert.Equal(3, P.Defense);
    }

    [Fact]
    public void Healing_is_capped_and_shows_the_amount_asked()
    {
        P.CurrentHP = 95;
        S.RecoveryHP(20);
        Assert.Equal(100, P.CurrentHP);
        // A negative amount must not work as damage.
        S.RecoveryHP(-5);
        Assert.Equal(100, P.CurrentHP);

        // Raising the maximum leaves the current HP alone; only the full recovery after it fills
        // the new room.
        S.AddMaxHP(20);
        Assert.Equal((120.0, 100.0), (P.MaxHP, P.CurrentHP));
        S.FullRecoveryHP();
        Assert.Equal(120, P.CurrentHP);
    }

    [Fact]
    public void Mana_is_paid_only_when_enough_and_refilled_each_turn()
    {
        P.CurrentMana = 2;
        // Paying the exact amount is allowed and leaves 0. A refused payment returns false and
        // takes nothing, so callers can test and pay in one call.
        Assert.True(S.CheckAndChangeMana(2));
        Assert.Equal(0, P.CurrentMana);
        Assert.False(S.CheckAndChangeMana(1));
        Assert.Equal(0, P.CurrentMana);

        P.CurrentMana = 3;
        S.AddMana(1);
        Assert.Equal(4, P.CurrentMana);
        P.Defense = 7;
        // The refill sets mana to 3 instead of adding to it, so the extra point held above 3 is
        // lost, and unused defence goes with it.
        S.RefreshStutasForPlayerTurn();
        Assert.Equal((3, 0.0), (P.CurrentMana, P.Defense));
    }

    [Fact]
    public void Battle_start_clears_buffs_defence_and_refills_mana()
    {
        S.AddBuff(new BuffData(Buff.AtkUp, 9, 1));
        P.Defense = 5;
        P.CurrentMana = 0;
        S.RefreshStutasForBattleStart();
        Assert.Empty(P.Buffs);
        Assert.Equal((3, 0.0), (P.CurrentMana, P.Defense));
    }

    [Fact]
    public void Spending_never_takes_coins_below_zero_but_the_try_keeps_count()
    {
        P.Coin = 30;
        // Three totals move differently: Coin stops at 0, CoinThisTry takes the full -50, and
        // CoinSum counts income only. The later +20 therefore gives 20, -30 and 20.
        S.ChangeCoin(-50);
        Assert.Equal((0.0, -50.0, 0.0), (P.Coin, P.CoinThisTry, P.CoinSum));
        S.ChangeCoin(20);
        Assert.Equal((20.0, -30.0, 20.0), (P.Coin, P.CoinThisTry, P.CoinSum));
        // The counter was told: it now counts towards the new amount.
        Assert.Equal(20, fx.UI.coinCurrentNum);
        // True means the owned coins cover the cost, equality included: 20 against 20 passes, 20.5
        // does not.
        Assert.True(S.IfCostOverOwnedCoin(20));
        Assert.False(S.IfCostOverOwnedCoin(20.5));
    }

    [Theory]
    [InlineData(0, 300, 100, 0, 0)]     // -200 doubled: floored at 0, nothing gained
    [InlineData(0, 0, 120, 360, 240)]   // 120 earned, 240 added
    public void A_rewarded_way_home_doubles_the_try(double start, double spent, double earned, double coinAfter, double sumGain)
    {
        // The spent amount is put on top first so that spending it brings Coin back to start
        // without touching the floor at 0.
        P.Coin = start + spent;
        S.ChangeCoin(-spent);
        S.ChangeCoin(earned);
        // Taken after the earnings, which have already raised CoinSum, so the difference shows
        // only what the reset adds.
        double sumBefore = P.CoinSum;
        // With true, twice CoinThisTry is added to Coin: 120 + 240 = 360. For the other row the
        // try is 100 - 300 = -200, and 100 - 400 is floored at 0.
        S.ResetCoinThisTry(true);
        Assert.Equal((coinAfter, 0.0, sumGain), (P.Coin, P.CoinThisTry, P.CoinSum - sumBefore));
    }

    // sub-level, fraction, sign -> coins
    [Theory]
    [InlineData(1, 0f, 0, 30)]
    [InlineData(1, 0.2f, 0, 37)]   // the single-precision 0.2 is a hair above 0.2
    [InlineData(9, 0.2f, 1, 24)]
    [InlineData(10, 0f, 1, 90)]
    [InlineData(10, 0.2f, 0, 109)]
    [InlineData(10, 0.2f, 1, 72)]
    public void An_enemy_pays_a_spread_reward_and_more_on_the_boss_level(int subStage, float fraction, int sign, double coins)
    {
        P.SubStage = subStage;
        // The fraction is drawn first, then the sign, where 0 adds and 1 subtracts. The base is
        // 30, or 90 on level 10, and the result is rounded up: 90 * 1.2 lands just above 108 in
        // single precision and pays 109, while 90 * 0.8 lands just below 72 and pays 72.
        var random = new ScriptedRandom(fraction, sign);
        GameRandom.Script(random);
        S.GetCoin();
        Assert.Equal(coins, P.Coin);
        Assert.Equal(new[] { "float 0..0.2", "int 0..2" }, random.Asked);
    }

    // stage, level, highest -> stage, level, highest
    [Theory]
    [InlineData(1, 1, 1, 1, 2, 1)]
    [InlineData(1, 10, 1, 2, 1, 2)]
    [InlineData(3, 10, 3, 4, 1, 4)]
    [InlineData(1, 10, 3, 2, 1, 3)]
    public void Level_advance_rolls_into_the_next_stage(int stage, int sub, int high, int stage2, int sub2, int high2)
    {
        (P.Stage, P.SubStage, P.StageHigh) = (stage, sub, high);
        // Level 10 is the last of a stage, so the next step is level 1 of the following one.
        // StageHigh only rises: entering stage 2 with a highest of 3 keeps 3.
        S.AddLv();
        Assert.Equal((stage2, sub2, high2), (P.Stage, P.SubStage, P.StageHigh));
    }

    [Fact]
    public void A_new_run_resets_HP_and_bag_size_and_keeps_what_the_player_owns()
    {
        P.itemLimit = 5;
        P.OwnedItems.AddRange(new[] { Item.Apple, Item.Apple, Item.Banana, Item.Cheese });
        (P.MaxHP, P.CurrentHP, P.Coin, P.SubStage) = (140, 3, 77, 6);
        int cards = P.OwnedCards.Count;
        // The argument becomes the stage. The bag limit falls from 5 to 3 while the four items
        // stay, so the bag can hold more than its limit, and the limit check has to answer false
        // for 4 against 3 and not only for an exact match.
        S.RestartFromFirstLv(2);
        Assert.Equal((1, 2, 3, 100.0, 100.0, 1), (P.SubStage, P.Stage, P.itemLimit, P.MaxHP, P.CurrentHP, P.RetryCount));
        Assert.Equal(4, P.OwnedItems.Count);
        Assert.False(S.IfItemLimitAvailable());
        Assert.Equal((77.0, cards), (P.Coin, P.OwnedCards.Count));
    }

    [Fact]
    public void Cards_are_added_counted_unlocked_and_removed_by_identity()
    {
        int sum = P.getCardsSum;
        var bat = new CardData(Mon.Bat);
        S.AddCardToList(bat);
        Assert.True(P.ifUnrockMonsterDic[Mon.Bat]);
        Assert.Equal(sum + 1, P.getCardsSum);
        // Curse cards can be added like others but leave no entry in the unlock dictionary, not
        // even a false one.
        S.AddCardToList(new CardData(Mon.Curse));
        Assert.False(P.ifUnrockMonsterDic.ContainsKey(Mon.Curse));

        // The twin has the same content as the owned card but is another object, so removing it
        // must leave the owned one in place. This also relies on AddCardToList storing the very
        // instance it is given.
        var twin = new CardData(Mon.Bat);
        S.RemoveCardFromList(twin);
        Assert.Contains(P.OwnedCards, c => ReferenceEquals(c, bat));
        S.RemoveCardFromList(bat);
        Assert.DoesNotContain(P.OwnedCards, c => ReferenceEquals(c, bat));
    }

    [Fact]
    public void Bag_holds_up_to_its_limit_and_uses_the_first_matching_item()
    {
        S.AddItem(Item.Apple);
        S.AddItem(Item.Banana);
        Assert.True(S.IfItemLimitAvailable());
        S.AddItem(Item.Apple);
        Assert.False(S.IfItemLimitAvailable());
        // Three items fill the starting limit of 3; one more slot makes room again.
        S.AddItemLimit();
        Assert.True(S.IfItemLimitAvailable());
        // Only the first Apple goes, turning Apple, Banana, Apple into Banana, Apple. Meat is not
        // in the bag, and using it changes nothing.
        S.UseItem(Item.Apple);
        S.UseItem(Item.Meat);
        Assert.Equal(new[] { Item.Banana, Item.Apple }, P.OwnedItems);
    }

    [Fact]
    public void Buffs_of_one_kind_add_up_and_Atk2x_is_used_up_first_in_order()
    {
        S.AddBuff(new BuffData(Buff.AtkUp, 9, 1));
        S.AddBuff(new BuffData(Buff.Atk2x, 2, 1));
        S.AddBuff(new BuffData(Buff.AtkUp, 10, 3));
        S.AddBuff(new BuffData(Buff.Atk2x, 3, 1));
        // GetBuffValue sums without using anything up: 9 + 10 = 19, and a kind that is absent
        // gives 0. FetchAtkX instead removes the first Atk2x entry and returns its value, 2 and
        // then 3; with none left it returns 1, the neutral factor.
        Assert.Equal(19, S.GetBuffValue(Buff.AtkUp));
        Assert.Equal(0, S.GetBuffValue(Buff.Poison));
        Assert.Equal(2, S.FetchAtkX());
        Assert.Equal("AtkUp 9 1, AtkUp 10 3, Atk2x 3 1", BattleFixture.Describe(P.Buffs));
        Assert.Equal(3, S.FetchAtkX());
        Assert.Equal(1, S.FetchAtkX());
    }

    [Fact]
    public void The_tick_walks_from_the_last_entry_and_poison_hits_once_per_entry()
    {
        S.AddBuff(new BuffData(Buff.Poison, 3, 1));
        S.AddBuff(new BuffData(Buff.AtkUp, 9, 2));
        S.AddBuff(new BuffData(Buff.DefDown, 6, 1));
        // The order matters for the total: walked from the front, Poison with its one turn would
        // expire before the other entries were visited, and fewer hits would land.
        S.TurnCheckBuffs();
        // DefDown is visited first: its poison hit takes 3 + 6, then it is gone; two more hits of 3.
        Assert.Equal(100 - 9 - 3 - 3, P.CurrentHP);
        Assert.Equal("AtkUp 9 1", BattleFixture.Describe(P.Buffs));
    }

    [Fact]
    public void The_tick_counts_every_entry_down_and_drops_those_at_zero()
    {
        S.AddBuff(new BuffData(Buff.DefDown, 6, 1));
        S.AddBuff(new BuffData(Buff.DefDown, 6, 2));
        S.AddBuff(new BuffData(Buff.AtkDown, 9, 1));
        // Entries of one kind keep separate turn counts: the DefDown with one turn goes and the
        // other drops from 2 to 1. Without Poison the tick costs no HP.
        S.ProgressTurn();
        Assert.Equal("DefDown 6 1", BattleFixture.Describe(P.Buffs));
        Assert.Equal(100, P.CurrentHP);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Before_tutorial_step_five_the_plan_is_the_fixed_one(int step)
    {
        P.step = step;
        // The script holds no values, since the fixed plan needs no draw.
        GameRandom.Script(new ScriptedRandom());
        fx.Player.UpdateEventList();
        Assert.Equal(new[] { 0, 0, 1, 0, 2, 0, 0, 3, 0, 9 }, P.eventList);
    }

    [Fact]
    public void A_drawn_plan_redraws_repeats_and_then_turns_events_into_battles_until_five()
    {
        P.step = 5;
        // Slot 0 is fixed at 0. A slot's first draw is below 4, and a repeat of the slot before is
        // redrawn below 5, so 4 can only come from a redraw: slot 2 draws 1, 1, then 4. The last
        // two values pick among the remaining events: index 1 of six is slot 2, then index 4 of
        // five is slot 7, and both become 0.
        var random = new ScriptedRandom(1, 1, 1, 4, 2, 2, 0, 3, 3, 2, 1, 0, 1, 4);
        GameRandom.Script(random);
        S.UpdateEventList();
        // Drawn: 0 1 4 2 0 3 2 1 0 | 9; three battles, so two events become battles.
        Assert.Equal(new[] { 0, 1, 0, 2, 0, 3, 2, 0, 0, 9 }, P.eventList);
        Assert.Equal(new[]
        {
            "int 0..4", "int 0..4", "int 0..5", "int 0..5", "int 0..4", "int 0..4", "int 0..5",
            "int 0..4", "int 0..4", "int 0..5", "int 0..4", "int 0..4", "int 0..6", "int 0..5",
        }, random.Asked);
    }

    [Fact]
    public void Drawn_plans_keep_their_rules_over_many_seeds()
    {
        P.step = 9;
        for (int seed = 0; seed < 2000; seed++)
        {
            GameRandom.Seed(seed);
            S.UpdateEventList();
            var plan = P.eventList;
            Assert.Equal(10, plan.Count);
            Assert.Equal((0, 9), (plan[0], plan[9]));
            // The final 9 is left out of the count; at least five of the first nine slots must be
            // battles.
            Assert.True(plan.Take(9).Count(c => c == 0) >= 5, $"seed {seed}: {string.Join(",", plan)}");
            for (int i = 1; i <= 8; i++)
            {
                Assert.InRange(plan[i], 0, 4);
                // Neighbouring battles are allowed, because turning events into battles can put
                // two side by side; equal events may not touch.
                if (plan[i] != 0) Assert.NotEqual(plan[i - 1], plan[i]);
            }
        }
    }

    [Fact]
    public void The_owned_cards_can_be_listed_in_the_log()
    {
        P.OwnedCards = new List<CardData> { new(Mon.Fang) { lv = 2 } };
        S.DisplayOwnedCards();
        // Power is 18 times the single-precision 1.2 widened to double, and the log prints it
        // unrounded.
        Assert.True(Log.Contains("カード: Fang | レベル: 2 | 効果値: 21.600000858306885"));
    }
}
