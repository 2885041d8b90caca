/*
 * Opens a headless game on a prepared defeat and checks the defeat panel's texts, its buttons and
 * what each choice leaves in the saved record. Defeat writes the record, WaitForSetUp brings up
 * the scene, and Press lets the buttons come in before tapping one. Button 0 goes home, button 1
 * takes the coin bonus and button 2 retries, the last two by way of a rewarded advert.
 * WaitForReload takes the StageManager that was live before the choice, so each test that reloads
 * keeps it from WaitForSetUp. Results are read from the data folder after the reload, which shows
 * that they were saved.
 */
using CardBattler.Tests.Support;
using static CardBattler.Tests.App.AdvertTestSteps;

namespace CardBattler.Tests.Screens;

/// <summary>The defeat panel: what it shows, and what each choice leaves in the saved record.</summary>
public class GameOverPanelTests
{
    /// <summary>A saved defeat; the panel opens again at scene start, as after a relaunch.</summary>
    static HeadlessGame Defeat(int stage = 1, int subStage = 3, double coinThisTry = 120, double coin = 500,
        GameSettings? settings = null) => new(settings: settings ?? Quick(), prepare: r =>
    {
        var d = r.playerData;
        // Step 10 is past the tutorial, so no talk covers the panel and its buttons.
        d.step = 10;
        d.Stage = d.StageHigh = stage;
        d.SubStage = subStage;
        d.eventList = Enumerable.Repeat(0, 9).Append(9).ToList();
        // Full HP is 120 and current HP 0, so a saved 120 after a choice can only come from a
        // refill.
        d.MaxHP = 120;
        d.CurrentHP = 0;
        d.Coin = coin;
        d.CoinThisTry = coinThisTry;
        // An arbitrary remainder that the retry test looks for again: 13 in the record and in the
        // fight means the enemy was not healed.
        r.enemyData.CurrentHPs[0] = 13;
        r.currentState = GameState.GameOver;
    });

    static GameOverPanel Panel(HeadlessGame game) => game.Hub.gameOverPanel;

    /// <summary>
    /// Half a second is well past the 0.2 s after which the buttons become active; a tap right
    /// after set-up would find them hidden.
    /// </summary>
    static void Press(HeadlessGame game, int index)
    {
        game.RunSeconds(0.5);
        game.Tap(Panel(game).btns[index].GameObject);
    }

    /// <summary>
    /// Sub-stage 10 is written as X, while 4 and 3 stay digits. The coin text keeps a minus sign
    /// and a decimal fraction.
    /// </summary>
    [Theory]
    [InlineData(2, 10, 120, "2-X", "120")]
    [InlineData(2, 4, -35, "2-4", "-35")]
    [InlineData(1, 3, 12.5, "1-3", "12.5")]
    public void The_panel_shows_where_the_run_ended_and_the_coins_of_the_try(int stage, int subStage, double coins, string lv, string coinText)
    {
        using var game = Defeat(stage, subStage, coins);
        game.WaitForSetUp();
        var panel = Panel(game);
        Assert.True(panel.panelObj.ActiveInHierarchy);
        Assert.Equal(lv, panel.lvText.Value);
        Assert.Equal(coinText, panel.coinText.Value);
        // Showing the panel leaves the saved state at GameOver, so another relaunch would open it
        // again.
        Assert.Equal(GameState.GameOver, SaveStoreReader.Record(game.DataDir).currentState);
    }

    /// <summary>
    /// The buttons are still hidden when set-up ends; 0.25 s is just past the delay of 0.2 s.
    /// </summary>
    [Fact]
    public void The_buttons_appear_after_a_fifth_of_a_second()
    {
        using var game = Defeat();
        game.WaitForSetUp();
        var panel = Panel(game);
        Assert.All(panel.btns, b => Assert.False(b.GameObject.ActiveSelf));
        game.RunSeconds(0.25);
        Assert.All(panel.btns, b => Assert.True(b.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Home_clears_the_try_fills_HP_and_reloads_into_the_home_screen_without_a_bonus()
    {
        using var game = Defeat(coinThisTry: 120, coin: 500);
        var sm = game.WaitForSetUp();
        Press(game, 0);
        var again = game.WaitForReload(sm);

        var saved = SaveStoreReader.Record(game.DataDir);
        Assert.Equal(GameState.Home, saved.currentState);
        // The balance stays at 500: the 120 coins of the try are cleared without being added, and
        // no advert try is counted.
        Assert.Equal(500, saved.playerData.Coin);
        Assert.Equal(0, saved.playerData.CoinThisTry);
        Assert.Equal(120, saved.playerData.CurrentHP);
        Assert.Equal(GameState.Home, again.CurrentGameState);
        Assert.Equal(0, Count(RewardCheck.Try));
    }

    /// <summary>
    /// 500 + 2 * 120 = 740. With -35 or 0 the balance stays at 500, though the advert was watched
    /// all the same.
    /// </summary>
    [Theory]
    [InlineData(120, 740)]
    // A try that spent more than it earned, or earned nothing, gets no bonus and loses nothing.
    [InlineData(-35, 500)]
    [InlineData(0, 500)]
    public void The_coin_bonus_adds_twice_a_positive_try_and_never_removes_coins(double coinThisTry, double expectedCoin)
    {
        using var game = Defeat(coinThisTry: coinThisTry, coin: 500);
        var sm = game.WaitForSetUp();
        WaitForRewardedReady(game);
        Press(game, 1);
        WatchAndClose(game);
        game.WaitForReload(sm);

        var saved = SaveStoreReader.Record(game.DataDir);
        Assert.Equal(GameState.Home, saved.currentState);
        Assert.Equal(expectedCoin, saved.playerData.Coin);
        Assert.Equal(0, saved.playerData.CoinThisTry);
        Assert.Equal(120, saved.playerData.CurrentHP);
    }

    /// <summary>
    /// Stage 2-4 and 300/80 coins differ from the defaults of Defeat, so values that survive the
    /// reload must come from this record.
    /// </summary>
    [Fact]
    public void A_granted_retry_continues_the_lost_fight_with_full_HP_and_the_enemies_keeping_theirs()
    {
        using var game = Defeat(stage: 2, subStage: 4, coinThisTry: 80, coin: 300);
        var sm = game.WaitForSetUp();
        WaitForRewardedReady(game);
        Press(game, 2);
        WatchAndClose(game);
        var again = game.WaitForReload(sm);

        var saved = SaveStoreReader.Record(game.DataDir);
        Assert.Equal(GameState.Idle, saved.currentState);
        Assert.Equal((2, 4), (saved.playerData.Stage, saved.playerData.SubStage));
        Assert.Equal(120, saved.playerData.CurrentHP);
        Assert.Equal(13, saved.enemyData.CurrentHPs[0]);
        // The retry keeps the try going: its coins are neither paid out nor cleared.
        Assert.Equal((300, 80), (saved.playerData.Coin, saved.playerData.CoinThisTry));

        // The record was checked above; this checks the live fight, once it has started, for the
        // same enemy HP and a closed panel.
        Assert.True(game.RunUntil(() => again.IsBattleStarted, 5));
        Assert.Equal(13, game.Enemies.CurrentHPs[0]);
        Assert.False(again.stageUI.gameOverPanel.panelObj.ActiveSelf);
    }

    [Fact]
    public void A_press_while_an_offer_runs_does_nothing_and_a_failed_offer_lets_the_player_choose_again()
    {
        using var game = Defeat(coin: 500);
        var sm = game.WaitForSetUp();
        WaitForRewardedReady(game);
        var panel = Panel(game);
        Press(game, 2);
        WaitForShowing(game);

        // PressBtn is called directly, past hit testing, so only the panel's own guard can stop
        // these two. The count stays at 1, the try of the retry itself.
        panel.PressBtn(0);
        panel.PressBtn(1);
        Assert.Equal(1, Count(RewardCheck.Try));
        Assert.False(GameManager.Instance!.IsReloadPending);

        // Closing the advert here brings no reward, so the guard is released and home can be
        // tapped at once; the buttons are already in.
        TapClose(game);
        Assert.False(panel.IsPressed);
        game.Tap(panel.btns[0].GameObject);
        game.WaitForReload(sm);
        Assert.Equal(GameState.Home, SaveStoreReader.Record(game.DataDir).currentState);
        Assert.Equal(500, game.Player.Coin);
    }

    /// <summary>
    /// The guard must outlast the advert. If home ran in the gap, the record would say Home with
    /// the try cleared; if the bonus ran, the balance would be 500 + 2 * 120 = 740. Idle with 500
    /// and 120 proves that only the retry took effect.
    /// </summary>
    [Fact]
    public void A_choice_that_asked_for_a_reload_holds_the_guard_until_the_reload()
    {
        using var game = Defeat(coinThisTry: 120, coin: 500);
        var sm = game.WaitForSetUp();
        WaitForRewardedReady(game);
        var panel = Panel(game);
        Press(game, 2);
        WatchAndClose(game);
        Assert.True(GameManager.Instance!.IsReloadPending);

        // Between the granted retry and the reload: neither home nor the bonus may run.
        Assert.True(panel.IsPressed);
        panel.PressBtn(0);
        panel.PressBtn(1);
        game.WaitForReload(sm);
        var saved = SaveStoreReader.Record(game.DataDir);
        Assert.Equal(GameState.Idle, saved.currentState);
        Assert.Equal((500, 120), (saved.playerData.Coin, saved.playerData.CoinThisTry));
        Assert.Equal(1, Count(RewardCheck.Try));
    }

    /// <summary>
    /// Both presses come with no frame between them, so the second meets a home choice whose reload
    /// has not happened yet. No advert may start, and the record must still end in Home.
    /// </summary>
    [Fact]
    public void After_home_is_chosen_the_advert_buttons_start_nothing()
    {
        using var game = Defeat();
        var sm = game.WaitForSetUp();
        var panel = Panel(game);
        game.RunSeconds(0.5);
        panel.PressBtn(0);
        panel.PressBtn(2);
        Assert.False(GameManager.Instance!._isPlayingAd);
        Assert.Equal(0, Count(RewardCheck.Try));
        game.WaitForReload(sm);
        Assert.Equal(GameState.Home, SaveStoreReader.Record(game.DataDir).currentState);
    }
}
