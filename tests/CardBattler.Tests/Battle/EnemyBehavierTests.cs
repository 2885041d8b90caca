/*
 * Covers the enemies' actions: what BehavierPattern does for the monster in a slot, and how
 * GetNextActionInfo and GetNextActionNoteInfo announce that action. The result depends on the
 * monster, on the shared fx.Stage.turnCount and, for a ShieldSoldier, on the slot's defence, so
 * tests set these before the call. Perform does so for a lone monster and then runs the clock,
 * because a second hit comes later. Effects are read from the player and enemy data, the discard
 * pile and the log. The player starts at 100 HP, from which losses are counted.
 */
namespace CardBattler.Tests.Battle;

public sealed class EnemyBehavierTests : IDisposable
{
    readonly BattleFixture fx = new();
    EnemyBehavier B => fx.Behaviour;
    EnemyData E => fx.E;
    PlayerData P => fx.P;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// SetParty comes first, because it lays out the slot whose defence is set next. The counter
    /// must be in place before BehavierPattern, which picks the action by it.
    /// </summary>
    void Perform(Mon monster, int t, double defence = 0)
    {
        fx.SetParty(monster);
        E.Defenses[0] = defence;
        fx.Stage.turnCount = t;
        B.BehavierPattern(0);
        fx.Run(1);
    }

    // monster, turn counter -> player HP lost, player buffs after
    [Theory]
    [InlineData(Mon.Fang, 0, 18, "")]
    [InlineData(Mon.Animal, 1, 12, "")]
    [InlineData(Mon.Bat, 0, 12, "")]
    [InlineData(Mon.MiniDragon, 0, 20, "")]
    [InlineData(Mon.Scorpion, 3, 12, "")]
    [InlineData(Mon.Sheep, 0, 10, "")]
    [InlineData(Mon.Hawk, 0, 18, "")]
    [InlineData(Mon.Gargoyle, 0, 12, "")]
    [InlineData(Mon.Gargoyle, 1, 24, "")]
    [InlineData(Mon.Gargoyle, 2, 36, "")]
    [InlineData(Mon.Bear, 0, 20, "")]
    [InlineData(Mon.Bear, 1, 26, "DefDown 6 1")]   // its DefDown lands before its own hit
    [InlineData(Mon.Bear, 2, 20, "")]
    [InlineData(Mon.Demon, 0, 18, "AtkDown 9 2")]
    [InlineData(Mon.Ghost, 0, 12, "")]
    [InlineData(Mon.ShieldSoldier, 0, 30, "")]
    [InlineData(Mon.Pixy, 0, 0, "")]
    [InlineData(Mon.Stone, 0, 0, "")]
    [InlineData(Mon.Succubus, 0, 0, "")]
    [InlineData(Mon.Curse, 0, 0, "")]
    public void Each_monster_acts_on_the_player_by_its_pattern(Mon monster, int t, double lost, string buffs)
    {
        // The Gargoyle's attack grows with the counter as 12 × (t + 1): 12, 24, 36. The Bear gives
        // its DefDown at counter 1 but not at 0 or 2, and the 6 already counts for the same hit:
        // 20 + 6 = 26.
        Perform(monster, t);
        Assert.Equal(lost, 100 - P.CurrentHP);
        Assert.Equal(buffs, BattleFixture.Describe(P.Buffs));
    }

    [Fact]
    public void A_Hawk_hits_twice_two_tenths_apart_through_the_defence()
    {
        fx.SetParty(Mon.Hawk);
        P.Defense = 5;
        B.BehavierPattern(0);
        // The first hit lands within the call and uses up the defence: 9 - 5 = 4.
        Assert.Equal(96, P.CurrentHP);
        fx.Run(0.3);
        // Nothing is left to absorb the second hit, so the full 9 goes through: 96 - 9.
        Assert.Equal(87, P.CurrentHP);
    }

    [Fact]
    public void A_ShieldSoldier_hits_with_attack_plus_defence_on_even_turns_and_shields_on_odd_ones()
    {
        Perform(Mon.ShieldSoldier, 0, defence: 30);
        // Attack 30 plus defence 30 takes 60 of the 100 HP.
        Assert.Equal(40, P.CurrentHP);
        // The intent names the defence alone, not the sum of 60.
        Assert.Equal(("30", Act.Atk), B.GetNextActionInfo(0));

        fx.Stage.turnCount = 1;
        B.BehavierPattern(0);
        // On an odd counter the 30 goes onto the defence the slot already has, and the player's HP
        // stays as it was.
        Assert.Equal(60, E.Defenses[0]);
        Assert.Equal(40, P.CurrentHP);
    }

    [Fact]
    public void Healers_and_shielders_work_on_the_front_living_enemy()
    {
        fx.SetParty(Mon.Fang, Mon.Pixy, Mon.Stone);
        E.CurrentHPs[0] = 30;
        B.BehavierPattern(1);
        Assert.Equal(40, E.CurrentHPs[0]);
        B.BehavierPattern(2);
        Assert.Equal(10, E.Defenses[0]);
        // The log line carries the value the Stone acted with, after buffs.
        Assert.True(Log.Contains("stone atk:10"));

        // With slot 0 fallen, the Pixy in slot 1 becomes the front enemy and so heals itself: 5 +
        // 10.
        E.CurrentHPs[0] = 0;
        E.CurrentHPs[1] = 5;
        B.BehavierPattern(1);
        Assert.Equal(15, E.CurrentHPs[1]);
    }

    [Fact]
    public void A_Succubus_buffs_the_front_enemy_once()
    {
        fx.SetParty(Mon.Fang, Mon.Succubus);
        B.BehavierPattern(1);
        B.BehavierPattern(1);
        Assert.Equal("AtkUp 9 1", BattleFixture.Describe(E.buffs[0]));
        // The Succubus gets nothing itself while the Fang ahead of it lives, and her second action
        // is dropped because the Fang already holds an AtkUp.
        Assert.Empty(E.buffs[1]);
    }

    [Fact]
    public void A_Ghost_puts_two_new_curse_cards_into_the_discard_pile_at_every_action()
    {
        int owned = P.OwnedCards.Count;
        fx.SetParty(Mon.Ghost);
        B.BehavierPattern(0);
        B.BehavierPattern(0);
        Assert.Equal(4, fx.Deck.discards.Count);
        Assert.All(fx.Deck.discards, c => Assert.Equal((Mon.Curse, 1), (c.monster, c.lv)));
        // Compared by reference: four separate cards are needed, since a pile refuses a card that
        // it already holds.
        Assert.Equal(4, fx.Deck.discards.Distinct(ReferenceEqualityComparer.Instance).Count());
        // Cards made in the middle of a battle need a view of their own, just like those the deck
        // was built with.
        Assert.All(fx.Deck.discards, c => Assert.NotNull(fx.Stage.GetCardObject(c)));
        Assert.Equal(owned, P.OwnedCards.Count);
    }

    [Fact]
    public void A_stopped_enemy_does_nothing_whatever_its_monster()
    {
        foreach (var monster in new[] { Mon.Fang, Mon.Ghost, Mon.Pixy, Mon.Stone, Mon.Succubus })
        {
            fx.SetParty(monster);
            // One HP is enough to be alive and leaves room for a Pixy's heal to show, which full
            // HP would hide.
            E.CurrentHPs[0] = 1;
            E.buffs[0].Add(new BuffData(Buff.Stop, 1, 1));
            B.BehavierPattern(0);
            fx.Run(0.5);
            Assert.Equal((100.0, 1.0, 0.0, 1), (P.CurrentHP, E.CurrentHPs[0], E.Defenses[0], E.buffs[0].Count));
        }
        // The tuple above does not cover the Ghost, whose action would show up here as curse
        // cards.
        Assert.Empty(fx.Deck.discards);
    }

    // attack buffs on the enemy -> HP lost by the player (a Fang of attack 18)
    [Theory]
    [InlineData(0, 9, 9)]
    [InlineData(9, 9, 18)]
    [InlineData(9, 0, 27)]
    [InlineData(0, 30, 0)]   // weakened below 0: no hit at all, not a heal
    public void Attack_buffs_change_the_action_value_which_never_falls_below_zero(double up, double down, double lost)
    {
        fx.SetParty(Mon.Fang);
        if (up > 0) E.buffs[0].Add(new BuffData(Buff.AtkUp, up, 1));
        if (down > 0) E.buffs[0].Add(new BuffData(Buff.AtkDown, down, 1));
        // Half HP lets a heal show: if the last row's 18 - 30 = -12 reached the player as it is,
        // HP would rise above 50 instead of being cut off at the maximum.
        P.CurrentHP = 50;
        B.BehavierPattern(0);
        Assert.Equal(lost, 50 - P.CurrentHP);
    }

    [Fact]
    public void A_weakened_healer_or_shielder_gives_nothing()
    {
        fx.SetParty(Mon.Fang, Mon.Pixy, Mon.Stone);
        E.CurrentHPs[0] = 30;
        // More than the 10 that the Pixy and the Stone each work with, so both values would be
        // negative without the floor at zero.
        E.buffs[1].Add(new BuffData(Buff.AtkDown, 21.6, 2));
        E.buffs[2].Add(new BuffData(Buff.AtkDown, 21.6, 2));
        B.BehavierPattern(1);
        B.BehavierPattern(2);
        Assert.Equal((30.0, 0.0), (E.CurrentHPs[0], E.Defenses[0]));
        // The zero in the log shows that the Stone still took its action and was not skipped.
        Assert.True(Log.Contains("stone atk:0"));
    }

    [Fact]
    public void A_monster_without_an_enemy_action_only_warns()
    {
        fx.SetParty(Mon.GhostGirl);
        B.BehavierPattern(0);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text == "未定義のモンスターが攻撃を試みました。");
        // A monster without a pattern must neither throw nor hit, so the player keeps full HP.
        Assert.Equal(100, P.CurrentHP);
    }

    // monster, turn counter, defence -> intent text and icon
    [Theory]
    [InlineData(Mon.Fang, 0, 0, "18", Act.Atk)]
    [InlineData(Mon.Stone, 1, 0, "10", Act.Def)]
    [InlineData(Mon.Pixy, 0, 0, "10", Act.Heal)]
    [InlineData(Mon.Hawk, 0, 0, "9×2", Act.Atk)]
    [InlineData(Mon.Gargoyle, 0, 0, "12", Act.Atk)]
    [InlineData(Mon.Gargoyle, 2, 0, "36", Act.Atk)]
    [InlineData(Mon.ShieldSoldier, 2, 45.7, "45", Act.Atk)]
    [InlineData(Mon.ShieldSoldier, 3, 45.7, "30", Act.Def)]
    [InlineData(Mon.Succubus, 0, 0, "9", Act.Buff)]
    [InlineData(Mon.Bear, 1, 0, "20", Act.Atk)]
    [InlineData(Mon.Curse, 0, 0, "4", Act.Unusable)]
    public void The_figure_announces_the_next_action(Mon monster, int t, double defence, string text, Act icon)
    {
        fx.SetParty(monster);
        E.Defenses[0] = defence;
        E.buffs[0].Add(new BuffData(Buff.AtkUp, 9, 1));   // buffs never enter the intent
        fx.Stage.turnCount = t;
        // The fraction is cut off, not rounded: a defence of 45.7 reads 45. On odd counters a
        // ShieldSoldier announces the 30 it adds, whatever its defence is.
        Assert.Equal((text, icon), B.GetNextActionInfo(0));
    }

    // monster, turn counter, defence, Japanese -> panel line and icon
    [Theory]
    [InlineData(Mon.Fang, 0, 0, false, "Attack 18", Act.Atk)]
    [InlineData(Mon.Fang, 0, 0, true, "プレイヤーに攻撃:18", Act.Atk)]
    [InlineData(Mon.Stone, 0, 0, false, "Add Defense 10", Act.Def)]
    [InlineData(Mon.Stone, 0, 0, true, "敵最前列に防御を付与:10", Act.Def)]
    [InlineData(Mon.Succubus, 0, 0, false, "Buff the front enemy", Act.Buff)]
    [InlineData(Mon.Succubus, 0, 0, true, "敵最前列にバフを付与", Act.Buff)]
    [InlineData(Mon.Bear, 0, 0, false, "Attack 20", Act.Atk)]
    [InlineData(Mon.Bear, 1, 0, false, "Attack:20\nAdd Damage+6 1turn", Act.Atk)]
    [InlineData(Mon.Bear, 1, 0, true, "プレイヤーに攻撃:20\n被ダメージ増+6を1ターン付与", Act.Atk)]
    [InlineData(Mon.Gargoyle, 2, 0, false, "Attack:36", Act.Atk)]
    [InlineData(Mon.Gargoyle, 1, 0, true, "プレイヤーに攻撃:24", Act.Atk)]
    [InlineData(Mon.Pixy, 0, 0, false, "Heal: 10", Act.Buff)]
    [InlineData(Mon.Pixy, 0, 0, true, "敵最前列単体のHPを回復:10", Act.Buff)]
    [InlineData(Mon.ShieldSoldier, 0, 30.9, false, "Attack:30", Act.Atk)]
    [InlineData(Mon.ShieldSoldier, 0, 30.9, true, "プレイヤーに攻撃:防御量30", Act.Atk)]
    [InlineData(Mon.ShieldSoldier, 1, 30.9, false, "Add Defense 30", Act.Def)]
    [InlineData(Mon.Curse, 0, 0, false, "", Act.Unusable)]
    public void The_information_panel_describes_the_next_action_in_both_languages(Mon monster, int t, double defence,
        bool japanese, string text, Act icon)
    {
        fx.SetParty(monster);
        E.Defenses[0] = defence;
        fx.Stage.turnCount = t;
        fx.Save.languageJpn = japanese;
        // The language is read from the save data at the time of the call. The Bear's text gains
        // its second line only on the counter on which it also gives DefDown, and a monster
        // without an action gets an empty text.
        Assert.Equal((text, icon), B.GetNextActionNoteInfo(0));
    }
}
