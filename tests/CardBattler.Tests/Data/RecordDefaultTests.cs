/*
 * Pins the values that new game, player, settings and card records start with. The records are
 * built directly with their constructors while a generated catalogue is present, since the
 * starting deck, the unlock table and the first enemy must agree with it.
 */
namespace CardBattler.Tests.Data;

public sealed class RecordDefaultTests : IDisposable
{
    /// <summary>
    /// The save and time services are left uninitialized; the host generates the catalogue either
    /// way, and the defaults need no more than that.
    /// </summary>
    readonly ManagerHost m = new(initialize: false);

    public void Dispose() => m.Dispose();

    [Fact]
    public void A_new_game_record_is_a_fresh_run_with_the_starting_deck()
    {
        // An empty script makes any draw throw, so building the record must not use up random
        // numbers.
        var random = new ScriptedRandom();
        GameRandom.Script(random);
        var g = new GameParam();

        Assert.Equal((false, false, 0.0, GameState.Idle), (g.isShownGetPanel, g.isShownGameOverPanel, g.gameTime, g.currentState));
        Assert.Equal(new[] { RewardCheck.Try, RewardCheck.Show, RewardCheck.Alternative }, g.rewardCount.Keys);
        Assert.All(g.rewardCount.Values, v => Assert.Equal(0, v));

        var d = g.playerData;
        Assert.Equal((1, 1, 1), (d.Stage, d.StageHigh, d.SubStage));
        Assert.Equal((100.0, 100.0, 0.0), (d.MaxHP, d.CurrentHP, d.Defense));
        Assert.Equal((3, 3, 3), (d.MaxMana, d.CurrentMana, d.itemLimit));
        Assert.Equal((0.0, 0.0, 0.0), (d.Coin, d.CoinThisTry, d.CoinSum));
        Assert.Equal(8, d.getCardsSum);
        Assert.Equal(m.DB.monsterDB.FirstSetMonsters, d.OwnedCards.Select(c => c.monster));
        Assert.All(d.OwnedCards, c => Assert.True(c.lv == 1 && c.isAssignedDeck && !c.isUsedThisBattle));
        Assert.Equal(m.DB.monsterDB.Monsters, d.ifUnrockMonsterDic.Keys);
        // The unlock table lists the whole of Monsters, but just the two kinds found in the
        // starting deck begin unlocked.
        Assert.Equal(new[] { Mon.Fang, Mon.Stone }, d.ifUnrockMonsterDic.Where(kv => kv.Value).Select(kv => kv.Key));
        Assert.Empty(d.OwnedItems);
        Assert.Empty(d.Buffs);
        Assert.Empty(d.eventList);
        Assert.Equal((0, 0, false, false), (d.RetryCount, d.step, d.ifShownReviewRequest, d.ifDoneReviewRequest));

        // The first enemy is a Fang with the catalogue's enemy figures, 60 HP and attack 18. The
        // enemy lists run in parallel, one entry per enemy, so their lengths must agree with
        // enemyCount.
        var e = g.enemyData;
        Assert.Equal(1, e.enemyCount);
        Assert.Equal(new[] { Mon.Fang }, e.Monsters);
        Assert.Equal(new[] { 18.0 }, e.Atks);
        Assert.Equal(new[] { 0.0 }, e.Defenses);
        Assert.Equal(new[] { 60.0 }, e.MaxHPs);
        Assert.Equal(new[] { 60.0 }, e.CurrentHPs);
        // Assert.Single returns the one element, so this checks that there is one buff list and
        // that it is empty.
        Assert.Empty(Assert.Single(e.buffs));
        Assert.Empty(e.enemyObjs);
        Assert.Null(e.stageManager);
        Assert.Empty(random.Asked);
    }

    [Fact]
    public void Two_new_players_share_no_card()
    {
        var a = new PlayerData().OwnedCards;
        var b = new PlayerData().OwnedCards;
        // This covers sharing between two players, and the count below covers sharing within one
        // deck. Either would let a change to one card show up on another.
        Assert.Empty(a.Intersect(b, ReferenceEqualityComparer.Instance));
        Assert.Equal(8, a.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void New_settings_turn_sound_and_vibration_on_and_automatic_turn_end_off()
    {
        var c = new Config();
        Assert.Equal((true, true, true, false), (c.bgmOn, c.seOn, c.vibOn, c.autoTurnChangeOn));
        // The volumes are floats, and widening to double exposes their exact value: 0.2f becomes
        // 0.20000000298023224, so comparing with 0.2 would fail.
        Assert.Equal(0.20000000298023224, (double)c.bgmVolume);
        Assert.Equal(0.800000011920929, (double)c.seVolume);
    }

    [Fact]
    public void New_card_is_level_one_in_the_deck_and_unused()
    {
        var c = new CardData(Mon.Gargoyle);
        Assert.Equal((Mon.Gargoyle, 1, true, false), (c.monster, c.lv, c.isAssignedDeck, c.isUsedThisBattle));
    }
}
