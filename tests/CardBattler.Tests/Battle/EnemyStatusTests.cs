/*
 * Tests the rules on the enemies' side: hits against defence and DefDown, the choice of the front
 * or back living target, buffs and their tick, coins for the fallen, and the drawing of the next
 * party. EnemyData holds one slot per enemy in parallel lists, and a fallen enemy keeps its slot
 * at 0 HP, so indexes stay valid through a battle. Most tests lay out a party with SetParty; those
 * about the draw itself call ReplaceNextEnemy under a scripted GameRandom. Later hits run as
 * sequences, so fx.Run has to pass the time before they can be read. Coins per kill are random and
 * are checked by range.
 */
using CardBattler.Tests.Data;

namespace CardBattler.Tests.Battle;

public sealed class EnemyStatusTests : IDisposable
{
    readonly BattleFixture fx = new();
    EnemyStatus S => fx.Enemies;
    EnemyData E => fx.E;

    public void Dispose() => fx.Dispose();

    // damage, defence, DefDown total -> HP lost, defence left
    [Theory]
    [InlineData(10, 4, 0, 6, 0)]
    [InlineData(10, 4, 6, 12, 0)]
    [InlineData(10, 10, 0, 0, 0)]
    [InlineData(10, 10, 6, 0, 0)]
    [InlineData(11, 10, 6, 7, 0)]
    [InlineData(10, 15, 6, 0, 5)]
    [InlineData(10, 0, 6, 16, 0)]
    public void A_hit_passes_an_enemys_defence_only_when_strictly_greater(double damage, double defence, double defDown,
        double lost, double defenceLeft)
    {
        fx.SetParty(Mon.Fang);
        E.Defenses[0] = defence;
        if (defDown > 0) E.buffs[0].Add(new BuffData(Buff.DefDown, defDown, 1));
        // Defence is taken off first, and DefDown is added only if something gets through. 10
        // against 4 leaves 6, plus 6 makes 12; 10 against 10 leaves nothing, so the DefDown adds
        // nothing; 11 against 10 gives 1 + 6 = 7. The arguments are the damage, the number of hits
        // and whether the whole party is hit.
        S.DamageToEnemy(damage, 1, false);
        Assert.Equal(lost, fx.Loss(0));
        Assert.Equal(defenceLeft, E.Defenses[0]);
    }

    [Fact]
    public void A_multi_hit_lands_its_first_hit_at_once_and_keeps_its_target()
    {
        fx.SetParty(Mon.Fang, Mon.Fang);
        S.DamageToEnemy(10, 3, false);
        Assert.Equal(10, fx.Loss(0));
        fx.Run(0.1);
        // Still only the first hit: the second waits longer than a tenth.
        Assert.Equal(10, fx.Loss(0));
        fx.Run(0.6);
        // All three hits went to slot 0, which was picked once at the start.
        Assert.Equal((30.0, 0.0), (fx.Loss(0), fx.Loss(1)));
    }

    [Fact]
    public void Hits_left_when_the_target_falls_are_lost()
    {
        fx.SetParty(Mon.Fang, Mon.Fang);
        E.CurrentHPs[0] = 5;
        S.DamageToEnemy(10, 2, false);
        fx.Run(1);
        // The first hit fells slot 0; the second is not passed on to slot 1, which keeps its full
        // 60.
        Assert.Equal((0.0, 60.0), (E.CurrentHPs[0], E.CurrentHPs[1]));
        Assert.InRange(fx.P.Coin, 24, 37);
    }

    [Fact]
    public void An_area_hit_reaches_each_living_enemy_in_order_and_skips_the_fallen_without_a_pause()
    {
        fx.SetParty(Mon.Fang, Mon.Fang, Mon.Fang);
        E.CurrentHPs[1] = 0;
        // The count of 5 has no effect on an area hit: each living slot is hit once for 10, as the
        // last check confirms after more time.
        S.DamageToEnemy(10, 5, true);
        Assert.Equal((10.0, 0.0), (fx.Loss(0), fx.Loss(2)));
        // Long enough for one pause but not for two, so slot 2 is hit by now only if the fallen
        // slot 1 took no pause.
        fx.Run(0.25);
        Assert.Equal((10.0, 0.0, 10.0), (fx.Loss(0), E.CurrentHPs[1], fx.Loss(2)));
        fx.Run(0.5);
        Assert.Equal(10, fx.Loss(2));
    }

    [Fact]
    public void One_area_hit_that_fells_every_enemy_pays_each_once_and_wins_the_battle()
    {
        fx.SetParty(Mon.Fang, Mon.Fang, Mon.Fang);
        for (int i = 0; i < 3; i++) E.CurrentHPs[i] = 4;
        fx.Stage.CurrentTurn = Turn.Player;
        S.DamageToEnemy(10, 1, true);
        fx.Run(1);
        Assert.All(E.CurrentHPs, hp => Assert.Equal(0, hp));
        // Three payments of 24 to 37 coins each: 72 to 111. A second payment for any slot could
        // push the total out of this range.
        Assert.InRange(fx.P.Coin, 72, 111);
        Assert.Equal(Turn.Win, fx.Stage.CurrentTurn);
    }

    [Fact]
    public void With_no_living_enemy_nothing_is_hit_healed_shielded_or_buffed()
    {
        fx.SetParty(Mon.Fang, Mon.Pixy);
        E.CurrentHPs[0] = E.CurrentHPs[1] = 0;
        // Each of these calls has to look for a living slot first and must return without touching
        // any list when there is none.
        S.DamageToEnemy(10, 2, false);
        S.DamageToEnemy(10, 1, true);
        S.DamageToBackEnemy(10);
        S.RecoveryHP(5);
        S.AddDefense(5);
        S.AddBuff(new BuffData(Buff.Stop, 1, 1));
        fx.Run(1);
        Assert.Equal(new[] { 0.0, 0.0 }, E.CurrentHPs);
        Assert.Equal(new[] { 0.0, 0.0 }, E.Defenses);
        Assert.All(E.buffs, Assert.Empty);
    }

    [Fact]
    public void The_back_hit_takes_the_last_living_enemy_at_once()
    {
        fx.SetParty(Mon.Fang, Mon.Fang, Mon.Fang);
        E.CurrentHPs[2] = 0;
        S.DamageToBackEnemy(10);
        // Slot 2 has fallen, so the last living slot is 1. The loss is read without running the
        // clock.
        Assert.Equal((0.0, 10.0), (fx.Loss(0), fx.Loss(1)));
    }

    [Fact]
    public void Healing_defence_and_buffs_go_to_the_front_living_enemy()
    {
        fx.SetParty(Mon.Fang, Mon.Pixy);
        E.CurrentHPs[0] = 0;
        E.CurrentHPs[1] = 12;
        S.RecoveryHP(5);
        Assert.Equal(17, E.CurrentHPs[1]);
        // 17 + 9 would be 26; healing stops at the Pixy's maximum of 20.
        S.RecoveryHP(9);
        Assert.Equal(20, E.CurrentHPs[1]);
        S.AddDefense(7);
        Assert.Equal((0.0, 7.0), (E.Defenses[0], E.Defenses[1]));
        S.AddBuff(new BuffData(Buff.Stop, 1, 1));
        // The second argument is the slot: the buff went to slot 1, the front living one, and not
        // to the fallen slot 0.
        Assert.True(S.IfBuffExist(Buff.Stop, 1));
        Assert.False(S.IfBuffExist(Buff.Stop, 0));
    }

    [Fact]
    public void An_enemy_holds_one_buff_of_a_kind_and_the_second_is_dropped()
    {
        fx.SetParty(Mon.Fang);
        var first = new BuffData(Buff.Stop, 1, 1);
        S.AddBuff(first);
        // Neither merged nor refreshed: the first Stop keeps its one turn although the new one
        // would last five.
        S.AddBuff(new BuffData(Buff.Stop, 1, 5));
        S.AddBuff(new BuffData(Buff.Poison, 9, 3));
        Assert.Equal("Stop 1 1, Poison 9 3", BattleFixture.Describe(E.buffs[0]));
        Assert.Same(first, E.buffs[0][0]);
        Assert.Equal(9, S.GetBuffValue(Buff.Poison, 0));

        // The untested way in appends whatever it gets.
        S.AddBuffToSpecificEnemy(new BuffData(Buff.Poison, 1, 1), 0);
        // Two Poison entries now stand side by side, and GetBuffValue adds up all entries of the
        // kind: 9 + 1.
        Assert.Equal(10, S.GetBuffValue(Buff.Poison, 0));
    }

    [Fact]
    public void The_tick_visits_every_entry_once_even_as_entries_are_removed()
    {
        fx.SetParty(Mon.Ghost);
        E.buffs[0].AddRange(new[]
        {
            new BuffData(Buff.Stop, 1, 1), new BuffData(Buff.Poison, 4, 2), new BuffData(Buff.AtkUp, 9, 1),
        });
        S.ProgressTurn();
        // Poison strikes on each of the three visits, 3 × 4 = 12. Removing the expired Stop must
        // not make the loop jump over the entry that moves into its place.
        Assert.Equal(12, fx.Loss(0));
        Assert.Equal("Poison 4 1", BattleFixture.Describe(E.buffs[0]));
    }

    [Theory]
    [InlineData(false, 18)]  // another buff, then poison: two visits, two hits
    [InlineData(true, 9)]    // poison first and on its last turn: gone before the second visit
    public void Poison_hits_once_for_every_entry_visited(bool poisonFirst, double lost)
    {
        fx.SetParty(Mon.Ghost);
        var poison = new BuffData(Buff.Poison, 9, poisonFirst ? 1 : 3);
        var other = new BuffData(Buff.AtkUp, 9, 5);
        E.buffs[0].AddRange(poisonFirst ? new[] { poison, other } : new[] { other, poison });
        // At each visit the poison present at that moment strikes before the visited entry counts
        // down. That is why the order of the list and the poison's turns left decide the damage.
        S.ProgressTurn();
        Assert.Equal(lost, fx.Loss(0));
    }

    [Fact]
    public void Poison_goes_through_defence_slot_by_slot_and_spares_the_fallen()
    {
        fx.SetParty(Mon.Ghost, Mon.Ghost, Mon.Fang);
        E.Defenses[0] = 5;
        E.CurrentHPs[1] = 0;
        E.CurrentHPs[2] = 9;
        // Every list has two entries, so each slot is visited twice and a living one is struck
        // twice.
        foreach (var list in E.buffs)
            list.AddRange(new[] { new BuffData(Buff.Poison, 9, 2), new BuffData(Buff.AtkUp, 1, 2) });
        S.ProgressTurn();
        // Defence absorbs poison like a hit: 9 - 5 = 4 on the first visit, then the full 9 with
        // the defence gone.
        Assert.Equal(4 + 9, fx.Loss(0));
        Assert.Equal(0, E.CurrentHPs[1]);
        Assert.Equal(0, E.CurrentHPs[2]);
        // The poison killed slot 2 on its first visit: it pays once, and every slot still counts down.
        Assert.InRange(fx.P.Coin, 24, 37);
        Assert.All(E.buffs, list => Assert.All(list, b => Assert.Equal(1, b.TurnLife)));
    }

    [Fact]
    public void A_fallen_enemy_does_not_die_or_pay_again()
    {
        fx.SetParty(Mon.Fang);
        E.CurrentHPs[0] = 0.5;
        // Any HP above 0 counts as living here, so 0.5 still makes slot 0 the front one.
        Assert.Equal(0, S.FrontLiving());
        S.ChangeCurrentHP(0, 10);
        double coins = fx.P.Coin;
        // The slot is already at 0, so this must neither pay again nor change anything else.
        S.ChangeCurrentHP(0, 10);
        Assert.Equal(coins, fx.P.Coin);
        Assert.InRange(coins, 24, 37);
    }

    [Fact]
    public void Enemy_defence_ends_at_the_enemy_turn_unless_a_ShieldSoldier_leads()
    {
        fx.SetParty(Mon.Fang, Mon.Stone);
        E.Defenses[0] = 8;
        E.Defenses[1] = 3;
        E.CurrentHPs[1] = 0;
        // Shows that clearing the defence is not dealt as a hit: with this buff a hit that got
        // through would cost at least 6 HP.
        E.buffs[0].Add(new BuffData(Buff.DefDown, 6, 1));
        S.RefreshStutasForEnemyTurn();
        // The defence of the fallen slot 1 is cleared as well.
        Assert.Equal(new[] { 0.0, 0.0 }, E.Defenses);
        Assert.Equal(0, fx.Loss(0));

        fx.SetParty(Mon.ShieldSoldier, Mon.Fang);
        E.Defenses[0] = 30;
        E.Defenses[1] = 5;
        S.RefreshStutasForEnemyTurn();
        // A ShieldSoldier in front keeps the defence of the whole party, not only its own.
        Assert.Equal(new[] { 30.0, 5.0 }, E.Defenses);
    }

    // stage, highest stage, pattern drawn, range asked, monsters
    public static TheoryData<int, int, int, string, Mon[]> Encounters => new()
    {
        { 1, 1, 5, "int 0..6", new[] { Mon.Fang, Mon.Pixy } },
        { 1, 1, 0, "int 0..6", new[] { Mon.Fang } },
        { 1, 2, 8, "int 1..9", new[] { Mon.Stone, Mon.Bear, Mon.Pixy } },
        { 2, 2, 13, "int 9..14", new[] { Mon.Animal, Mon.Succubus } },
        { 2, 3, 17, "int 9..18", new[] { Mon.MiniDragon, Mon.MiniDragon, Mon.MiniDragon } },
        { 3, 3, 25, "int 18..26", new[] { Mon.Scorpion, Mon.Sheep, Mon.Demon } },
        { 3, 1, 18, "int 18..26", new[] { Mon.Bat, Mon.Bat } },
        { 4, 4, 6, "int 0..26", new[] { Mon.Fang, Mon.Fang, Mon.Fang } },
    };

    /// <summary>
    /// The upper bound of a range is exclusive. The highest stage reached can shift the range:
    /// stage 1 asks 0..6 while it is the highest and 1..9 once stage 2 has been reached, and stage
    /// 2 widens from 9..14 to 9..18. Stage 4 draws from 0..26.
    /// </summary>
    [Theory, MemberData(nameof(Encounters))]
    public void The_party_is_drawn_from_the_patterns_of_the_stage(int stage, int high, int drawn, string range, Mon[] monsters)
    {
        (fx.P.Stage, fx.P.StageHigh, fx.P.SubStage) = (stage, high, 3);
        // The pattern first, then each slot's HP spread (from level 2 on): fraction, sign.
        var random = new ScriptedRandom(drawn, 0f, 0, 0f, 0, 0f, 0);
        GameRandom.Script(random);
        S.ReplaceNextEnemy();
        Assert.Equal(range, random.Asked[0]);
        Assert.Equal(drawn, S.LastPattern);
        Assert.Equal(monsters, E.Monsters);
        Assert.Equal(monsters.Length, E.enemyCount);
        // Attack values come from the catalogue for the current stage, one for each slot in party
        // order.
        Assert.Equal(monsters.Select(m => fx.DB.FetchEnemyATK(stage, m)), E.Atks);
        Assert.Equal(E.MaxHPs, E.CurrentHPs);
        Assert.All(E.Defenses, d => Assert.Equal(0, d));
        Assert.Empty(E.enemyObjs);
        // A Bear and a Demon start with a standing entry of 99 turns; the other monsters in these
        // rows start with none.
        var standing = monsters.Select(m => m == Mon.Bear ? "DefDownTake 6 99" : m == Mon.Demon ? "AtkDownTake 12 99" : "");
        Assert.Equal(standing, E.buffs.Select(b => BattleFixture.Describe(b)));
        // On stage 1 there is no HP spread and so no further draw to check. From stage 2 on, the
        // first slot asks for a fraction and a sign right after the pattern.
        if (stage >= 2)
            Assert.Equal(new[] { "float 0..0.2", "int 0..2" }, random.Asked.Skip(1).Take(2));
    }

    [Theory]
    [InlineData(1, Mon.Ghost, 350, 0, "Curse 2 99")]
    [InlineData(2, Mon.ShieldSoldier, 500, 30, "Bash 30 99")]
    [InlineData(3, Mon.Gargoyle, 800, 0, "AtkTurn 12 99")]
    [InlineData(4, Mon.Ghost, 350, 0, "Curse 2 99")]
    public void Level_ten_brings_the_stage_boss_alone_at_level_one(int stage, Mon boss, double hp, double defence, string standing)
    {
        (fx.P.Stage, fx.P.SubStage) = (stage, 10);
        // No answers are scripted, because a boss party is set without a random draw. Stage 4
        // brings the same Ghost as stage 1.
        GameRandom.Script(new ScriptedRandom());
        S.ReplaceNextEnemy();
        Assert.Equal(new[] { boss }, E.Monsters);
        Assert.Equal((1, hp, hp, defence), (E.enemyCount, E.MaxHPs[0], E.CurrentHPs[0], E.Defenses[0]));
        Assert.Equal(standing, BattleFixture.Describe(E.buffs[0]));
    }

    [Fact]
    public void A_party_without_figures_takes_hits_and_falls_without_screen_calls()
    {
        fx.SetParty(false, Mon.Fang, Mon.Fang);
        S.DamageToEnemy(100, 1, true);
        // The clock has not run yet: slot 0 has fallen but the area hit has not reached slot 1, so
        // these calls still find a living target that has no figure.
        S.RecoveryHP(3);
        S.AddDefense(3);
        S.AddBuff(new BuffData(Buff.Stop, 1, 1));
        S.ProgressTurn();
        fx.Run(1);
        Assert.Equal(new[] { 0.0, 0.0 }, E.CurrentHPs);
        // Two payments of 24 to 37 coins.
        Assert.InRange(fx.P.Coin, 48, 74);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_damaged_party_shorter_than_its_count_is_played_with_the_slots_it_has()
    {
        fx.SetParty(Mon.Fang, Mon.Fang);
        E.enemyCount = 3;
        // The count says 3, most lists hold 2 and Defenses holds 1. The shortest list decides, so
        // only slot 0 can be played.
        E.Defenses.RemoveAt(1);
        // Emptied so that the warning found below can only come from SetStageManager, which
        // compares the lists with the count.
        Log.Clear();
        S.SetStageManager(fx.Stage);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("holds only 1"));
        Assert.Equal(1, S.SlotCount);

        S.DamageToEnemy(10, 1, true);
        S.DamageToBackEnemy(10);
        S.RefreshStutasForEnemyTurn();
        S.ProgressTurn();
        S.UpdateBuffInfo();
        fx.Behaviour.BehavierPattern(2);
        // A slot outside the usable ones gets an empty intent instead of an exception.
        Assert.Equal(("", Act.None), fx.Behaviour.GetNextActionInfo(2));
        Assert.Equal(0, S.DamageDefense(10, 2));
        fx.Run(1);
        // The area hit and the back hit both land on slot 0, the only usable one: 10 + 10.
        Assert.Equal(20, fx.Loss(0));
        // Slot 1 still has its HP entry but lacks a defence, so it is left out of everything.
        Assert.Equal(60, E.CurrentHPs[1]);
    }

    [Fact]
    public void A_sequence_still_running_when_the_next_party_is_drawn_stops()
    {
        fx.SetParty(Mon.Fang, Mon.Fang, Mon.Fang);
        // Hits slot 0 at once and leaves the hits on slots 1 and 2 waiting for the clock.
        S.DamageToEnemy(1, 1, true);
        (fx.P.Stage, fx.P.SubStage) = (1, 10);
        S.ReplaceNextEnemy();
        fx.Run(1);
        // The boss stands alone in slot 0 with full HP. Hits still waiting belong to the old
        // party's slots and must not reach the new lists.
        Assert.Equal(E.MaxHPs[0], E.CurrentHPs[0]);
    }
}
