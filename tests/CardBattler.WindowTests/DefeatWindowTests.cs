/*
 * Starts the game on a save that is already lost, retries through a rewarded advert and checks
 * that the same battle comes back. Control passes from the defeat panel to the advert overlay,
 * whose Close button is clicked after the reward is earned, and then to a new set-up of the
 * battle. The saved record is the link: it holds the values that the retry must restore or keep.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class DefeatWindowTests
{
    readonly ITestOutputHelper output;

    public DefeatWindowTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void A_defeat_retried_through_the_advert_by_real_clicks_brings_the_battle_back()
    {
        using var win = new GameWindow(output, r =>
        {
            var d = r.playerData;
            d.step = 10;
            d.SubStage = 3;
            d.eventList = Enumerable.Repeat(0, 9).Append(9).ToList();
            // Zero HP together with the GameOver state makes the launch open on the defeat panel,
            // with no battle to lose first.
            d.CurrentHP = 0;
            d.CoinThisTry = 120;
            // Read back after the retry: the enemy must keep this HP, while the player goes from 0
            // back to the maximum.
            r.enemyData.CurrentHPs[0] = 13;
            r.currentState = GameState.GameOver;
        }, new GameOptions { Settings = new GameSettings { RewardedAdSeconds = 2 } });
        var sm = win.WaitForSetUp();
        var panel = sm.stageUI.gameOverPanel;
        win.Run(0.8);
        // Retry needs an advert that is ready. A manager or library that is still null counts as
        // not ready, because null == true is false.
        Assert.True(win.RunUntil(() => AdvertManager.Instance?.Library?.IsRewardedReady == true, 5));

        var px = win.Screenshot("defeat-panel");
        Assert.Equal("1-3", panel.lvText.Value);
        Assert.True(win.Session.Share(px, panel.lvText.GameObject, WindowSession.Bright) > 0.01f, "the level text is not drawn");
        Assert.True(win.Session.Share(px, panel.btns[2].GameObject, WindowSession.Bright) > 0.01f, "the retry caption is not drawn");

        Assert.Empty(win.Overflowing("/GameOverPanel/"));

        win.Click(panel.btns[2].GameObject);
        var network = AdvertManager.Instance!.Library!.Network;
        Assert.True(win.RunUntil(() => network.Showing != null, 3), "the advert did not show");
        // Holds on to this advert, so Earned is read from the one that was opened, whatever
        // network.Showing becomes.
        var showing = network.Showing!;
        var overlay = AdOverlayView.Instance!;
        win.Run(0.3);
        px = win.Screenshot("defeat-retry-advert");
        Assert.StartsWith("Reward in", overlay.countdownText.Value);
        // The advert covers the defeat panel.
        Assert.True(win.Session.Share(px, panel.btns[2].GameObject, WindowSession.Dark) > 0.6f, "the advert does not cover the panel");

        Assert.True(win.RunUntil(() => showing.Earned, 5));
        win.Run(0.2);
        win.Screenshot("defeat-retry-advert-earned");
        Assert.Equal("Close", overlay.closeBtnText.Value);
        Assert.Empty(win.Overflowing("AdCanvas/"));
        win.Click(overlay.closeBtn.GameObject);

        var again = win.WaitForSetUp(sm);
        Assert.True(win.RunUntil(() => again.IsBattleStarted, 5), "the battle did not start again");
        win.Run(0.8);
        px = win.Screenshot("defeat-retry-battle");
        Assert.Equal(GameState.Idle, again.CurrentGameState);
        Assert.Equal(win.Record.playerData.MaxHP, win.Record.playerData.CurrentHP);
        Assert.Equal(13, win.Record.enemyData.CurrentHPs[0]);
        Assert.False(again.stageUI.gameOverPanel.panelObj.ActiveSelf);
        var enemy = win.Record.enemyData.enemyObjs[0].GameObject;
        Assert.True(win.Drawn(px, enemy, Color.Black) > 0.1f, "no enemy on screen after the retry");
    }
}
