/*
 * Plays battles on a headless game to check that turn ends, wins, defeats, level advances and
 * reloads take effect once even when asked for twice or decided together. Battle adjusts the
 * record the game starts from, the test waits for set-up and usually for the player's turn, then
 * acts through taps or direct calls and lets game time run. Results are read from the live stage,
 * the shared log and vibration counter, or the record saved on disk.
 */
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Flow;

/// <summary>A decided battle runs once, Turn End is taken once a turn, and a level advances once.</summary>
public class DispatchTests
{
    /// <summary>
    /// The extra changes run after step is set, so a test can override it. The fixed seed keeps the
    /// shuffle and other draws repeatable.
    /// </summary>
    static HeadlessGame Battle(int seed = 2, Action<GameParam>? more = null) => new(seed: seed, prepare: r =>
    {
        r.playerData.step = 10;
        more?.Invoke(r);
    });

    /// <summary>
    /// Both conditions are needed because the turn can still read as Player after Turn End has been
    /// accepted. A missing stage does not match the pattern, so the wait simply goes on.
    /// </summary>
    static void WaitForPlayerTurn(HeadlessGame game) =>
        Assert.True(game.RunUntil(() => game.Stage is { CurrentTurn: Turn.Player, TurnEndAccepted: false }, 20));

    [Fact]
    public void Turn_End_pressed_twice_ends_one_turn_and_cards_tapped_after_it_are_refused()
    {
        using var game = Battle();
        var sm = game.WaitForSetUp();
        WaitForPlayerTurn(game);
        // The card is taken before Turn End, while the hand still holds it.
        var card = sm.deckController.hands[0];
        game.PressTurnEnd();
        game.PressTurnEnd();
        // Mana is read after both presses, so the comparison isolates the tap: a card that was
        // still accepted would lower it, provided it costs mana.
        int mana = game.Player.CurrentMana;
        game.TapCard(card);
        Assert.Equal(mana, game.Player.CurrentMana);
        Assert.True(game.RunUntil(() => sm.CurrentTurn == Turn.forEnemy, 5));
        // The result is not asserted because either ending will do; the wait just lets the enemy's
        // turn finish before the count is read.
        game.RunUntil(() => sm.CurrentTurn == Turn.forPlayer || sm.CurrentTurn == Turn.GameOver, 10);
        Assert.Equal(1, sm.turnCount);
        // every card of the first hand reached the discard pile exactly once
        var piles = sm.deckController.decks.Concat(sm.deckController.hands).Concat(sm.deckController.discards).ToList();
        // The count would expose a lost or added card, and the identity check below a card lost
        // while another sits in two piles, which still adds up to 8.
        Assert.Equal(8, piles.Count);
        Assert.Equal(8, piles.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void A_win_decided_by_a_card_is_dispatched_once_and_curse_cards_no_longer_hurt()
    {
        using var game = Battle(more: r =>
        {
            // With 1 HP left, a single Fang attack decides the battle. Removing the Stones leaves
            // four Fangs, so the hand is sure to offer one.
            r.enemyData.CurrentHPs[0] = 1;
            r.playerData.OwnedCards.RemoveAll(c => c.monster == Mon.Stone);
        });
        var sm = game.WaitForSetUp();
        WaitForPlayerTurn(game);
        // two curse cards join the hand as the enemy would have added them
        for (int i = 0; i < 2; i++)
        {
            var curse = GameDB.Instance!.dataGenerator.GenerateCardData(Mon.Curse);
            // A card joins the hand in two steps, its object on screen and its entry in the hand
            // list.
            sm.SpawnCardObj(curse);
            sm.deckController.hands.Add(curse);
        }
        double hp = game.Player.CurrentHP;
        game.TapCard(sm.deckController.hands.First(c => c.monster == Mon.Fang));
        game.RunSeconds(3);
        Assert.Equal(Turn.Win, sm.CurrentTurn);
        // Two curses hitting at turn end would cost 4 HP each, so unchanged HP shows that the win
        // skipped that step.
        Assert.Equal(hp, game.Player.CurrentHP);
        Assert.Single(Log.Entries, e => e.Text == "StartWinProcess");
        // Four Fangs plus the one card gained by winning; a win processed twice could add another.
        // The curses lie in the hand but are not owned.
        Assert.Equal(5, game.Player.OwnedCards.Count);
    }

    [Fact]
    public void A_normal_Turn_End_still_lets_curse_cards_hit_through_defence()
    {
        using var game = Battle();
        var sm = game.WaitForSetUp();
        WaitForPlayerTurn(game);
        for (int i = 0; i < 2; i++)
        {
            var curse = GameDB.Instance!.dataGenerator.GenerateCardData(Mon.Curse);
            sm.SpawnCardObj(curse);
            sm.deckController.hands.Add(curse);
        }
        // Two curses deal 4 each, 8 in all. Defence takes 5 of it, which leaves the loss of 3
        // expected below.
        game.Player.Defense = 5;
        double hp = game.Player.CurrentHP;
        game.PressTurnEnd();
        // HP is read as soon as the turn reaches forEnemy, to keep the enemy's own attack out of
        // the sum.
        Assert.True(game.RunUntil(() => sm.CurrentTurn == Turn.forEnemy, 5));
        Assert.Equal(hp - 3, game.Player.CurrentHP);
    }

    [Fact]
    public void A_defeat_saves_the_defeat_and_a_relaunch_shows_it_again()
    {
        // The first enemy attacks for 18, so 1 HP ensures defeat on its first attack.
        using var game = Battle(more: r => r.playerData.CurrentHP = 1);
        var sm = game.WaitForSetUp();
        WaitForPlayerTurn(game);
        CardBattler.Engine.Platform.Vibration.Reset();
        game.PressTurnEnd();
        Assert.True(game.RunUntil(() => sm.CurrentGameState == GameState.GameOver, 20));
        var saved = SaveStoreReader.Record(game.DataDir);
        Assert.Equal(GameState.GameOver, saved.currentState);
        Assert.Equal(0, saved.playerData.CurrentHP);
        string dir = game.DataDir;
        // Just the host is closed here, because the second game needs the data folder. The using
        // declarations run in reverse order, so the relaunched game is disposed before the first
        // one.
        game.Host.Dispose();

        // No prepare step is passed, so the state must come from the saved record.
        using var again = new HeadlessGame(dataDir: dir);
        var sm2 = again.WaitForSetUp();
        Assert.Equal(GameState.GameOver, sm2.CurrentGameState);
        Assert.False(sm2.IsBattleStarted);
    }

    [Fact]
    public void A_defeat_and_a_win_in_the_same_tick_give_one_defeat()
    {
        using var game = Battle(more: r =>
        {
            // Both sides are set to fall in one enemy turn: the attack of 18 exceeds 5 HP, and
            // poison 9 exceeds the enemy's 2 HP.
            r.playerData.CurrentHP = 5;
            r.enemyData.CurrentHPs[0] = 2;
            r.enemyData.buffs[0].Add(new BuffData(Buff.Poison, 9, 3));
        });
        var sm = game.WaitForSetUp();
        WaitForPlayerTurn(game);
        // The counter is shared, so it is cleared just before the turn that should add exactly one
        // vibration.
        CardBattler.Engine.Platform.Vibration.Reset();
        game.PressTurnEnd();
        Assert.True(game.RunUntil(() => sm.CurrentGameState == GameState.GameOver, 20));
        // The extra time gives a late win the chance to appear before the checks.
        game.RunSeconds(2);
        Assert.Equal(Turn.GameOver, sm.CurrentTurn);
        // The enemy really did reach 0, so the win was due and was turned down in favour of the
        // defeat.
        Assert.Equal(0, game.Enemies.CurrentHPs[0]);
        Assert.DoesNotContain(Log.Entries, e => e.Text == "StartWinProcess");
        Assert.Equal(1, CardBattler.Engine.Platform.Vibration.Count);
        Assert.Equal(8, game.Player.OwnedCards.Count);
    }

    [Fact]
    public void Two_closes_that_both_advance_move_the_run_on_by_one_level()
    {
        using var game = Battle(more: r =>
        {
            r.playerData.SubStage = 5;
            // The single 2 is the fifth entry, in step with SubStage 5, and the state is set to
            // Event so the game opens on that event.
            r.playerData.eventList = new List<int> { 0, 0, 0, 0, 2, 0, 0, 0, 0, 9 };
            r.currentState = GameState.Event;
        });
        var sm = game.WaitForSetUp();
        Assert.Equal(GameState.Event, sm.CurrentGameState);
        sm.GoToNextLv();
        // No frame runs between the two calls, so the second arrives while the first advance is
        // still under way.
        sm.GoToNextLv();
        Assert.Equal(6, game.Player.SubStage);
        game.RunSeconds(2);
        Assert.Equal(6, game.Player.SubStage);
        // Destroyed objects may remain in the list, so just the live ones are counted. A second
        // advance could have spawned a second set of enemies.
        Assert.Equal(game.Enemies.enemyCount, game.Enemies.enemyObjs.Count(o => !o.IsDestroyed));
        Assert.False(sm.AdvancePending);
    }

    [Fact]
    public void Beating_the_third_stages_boss_opens_the_home_screen_without_a_reload()
    {
        using var game = Battle(more: r =>
        {
            r.playerData.Stage = 3;
            r.playerData.StageHigh = 3;
            r.playerData.SubStage = 10;
            r.playerData.eventList = new List<int> { 0, 0, 0, 0, 0, 0, 0, 0, 0, 9 };
            // The monster is replaced by the boss, but its HP is set to 1 rather than the row's
            // 800, so one Fang is enough.
            r.enemyData.Monsters[0] = Mon.Gargoyle;
            r.enemyData.CurrentHPs[0] = 1;
        });
        var sm = game.WaitForSetUp();
        // The count is taken after set-up, so the initial load is not mistaken for a reload.
        int loads = GameManager.Instance!.StageLoads;
        WaitForPlayerTurn(game);
        // First throws if the hand has no Fang. The Stones stay in this deck, so the case relies
        // on the opening hand containing one.
        game.TapCard(sm.deckController.hands.First(c => c.monster == Mon.Fang));
        Assert.True(game.RunUntil(() => sm.CurrentTurn == Turn.Win, 5));
        // The win needs time to play out before the advance is asked for.
        game.RunSeconds(1.5);
        sm.GoToNextLv();
        game.RunSeconds(1);
        Assert.Same(sm, game.Stage);
        Assert.Equal(loads, GameManager.Instance.StageLoads);
        Assert.Equal(4, game.Player.Stage);
        Assert.Equal(4, game.Player.StageHigh);
        Assert.Equal(GameState.Home, SaveStoreReader.Record(game.DataDir).currentState);
    }

    [Fact]
    public void A_reload_asked_for_while_an_advert_plays_waits_for_it()
    {
        using var game = Battle();
        var sm = game.WaitForSetUp();
        // The flag is set directly in place of a real advert, and both reload requests below must
        // wait until it is cleared.
        GameManager.Instance!._isPlayingAd = true;
        sm.SetStateAndReload(GameState.Idle);
        sm.SetStateAndReload(GameState.Idle);
        game.RunSeconds(1);
        Assert.Same(sm, game.Stage);
        int loads = GameManager.Instance.StageLoads;
        GameManager.Instance._isPlayingAd = false;
        game.WaitForReload(sm);
        // Two requests were waiting, but one load is expected, so they must merge.
        Assert.Equal(loads + 1, GameManager.Instance.StageLoads);
    }
}
