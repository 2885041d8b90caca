/*
 * Checks the records panel, which lists six totals of the player's record under captions in the
 * chosen language. PanelGame.Start prepares the record, the panel is opened by its button or by
 * ActivatePanel, and the helpers read its texts back in order. The values are taken at the moment
 * of opening, so a test that changes the record has to reopen the panel to see the change.
 */
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

public class MemoryPanelTests
{
    /// <summary>
    /// The order is that of memoryTexts, here and in the English list, so the captions and values
    /// of one index belong together.
    /// </summary>
    static readonly string[] JapaneseCaptions = { "到達ステージ", "獲得コイン累計", "解放モンスター", "入手カード累計", "挑戦回数", "プレイ時間" };
    static readonly string[] EnglishCaptions = { "Best stage", "Coins earned", "Monsters unlocked", "Cards obtained", "Runs", "Play time" };

    static MemoryPanel Records(HeadlessGame game) => game.Hub.memoryPanel;

    static string[] Values(MemoryPanel panel) => panel.memoryTexts.Select(t => t.Value).ToArray();

    /// <summary>
    /// A value and its caption are siblings, so the caption is looked up through the value's
    /// parent.
    /// </summary>
    static string[] Captions(MemoryPanel panel) =>
        panel.memoryTexts.Select(t => t.Transform.Parent!.GameObject.Find("Caption")!.GetComponent<Text>()!.Value).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_game_shows_its_first_records_under_captions_in_the_players_language(bool jpn)
    {
        using var game = PanelGame.Start(jpn: jpn, subStage: 1);
        game.WaitForSetUp();
        var panel = Records(game);

        // The records button of the top bar opens the panel, once the cover has lifted.
        game.RunSeconds(0.6);
        game.Tap(game.Hub.menuBtns[1].GameObject);

        Assert.True(panel.panel.ActiveSelf);
        // The fifth value is the number of runs, RetryCount plus one, so a player who never
        // started over has 1.
        Assert.Equal(new[] { "1", "0", "2", "8", "1", "00:00" }, Values(panel));
        Assert.Equal(jpn ? JapaneseCaptions : EnglishCaptions, Captions(panel));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_game_shows_large_totals_in_myriad_units_and_hours_of_play(bool jpn)
    {
        using var game = PanelGame.Start(jpn: jpn, stage: 3, prepare: r =>
        {
            // StageHigh differs from the stage being played, and Coin from CoinSum, so a panel
            // that read the wrong field would show 3 or 12.
            var d = r.playerData;
            d.StageHigh = 4;
            d.CoinSum = 123_456_789;
            d.Coin = 12;
            d.getCardsSum = 54_321;
            d.RetryCount = 41;
            foreach (var m in new[] { Mon.Bear, Mon.Pixy, Mon.Ghost }) d.ifUnrockMonsterDic[m] = true;
        });
        game.WaitForSetUp();
        // The clock has not started yet: it runs once the battle has begun.
        TimeManager.Instance!.CountupGameTime(3 * 3600 + 25 * 60 + 7);
        var panel = Records(game);

        panel.ActivatePanel();

        // 123,456,789 is 1億 and 2345万, and the remaining 6789 is dropped; 54,321 keeps its last
        // digits. Three more monsters make 5 of the first 2, and 41 retries make 42 runs. The
        // units are the same in both languages.
        Assert.Equal(new[] { "4", "1億2345万", "5", "5万4321", "42", "3:25:07" }, Values(panel));
        Assert.Equal(jpn ? JapaneseCaptions : EnglishCaptions, Captions(panel));
        Assert.DoesNotContain(CanvasRenderer.FindOverflowingTexts(game.Host, game.Backend.TextMeasurer),
            t => t.GameObject.Path.Contains("MemoryPanel"));
    }

    [Fact]
    public void The_values_are_read_when_the_panel_opens_and_spent_coins_never_lower_the_total()
    {
        using var game = PanelGame.Start(prepare: r => r.playerData.CoinSum = 500);
        var sm = game.WaitForSetUp();
        var panel = Records(game);
        panel.ActivatePanel();
        Assert.Equal("500", panel.memoryTexts[1].Value);

        // Changed while the panel is open: the text stays at 8 until the next opening reads 9.
        sm.playerStatus.d.getCardsSum++;
        Assert.Equal("8", panel.memoryTexts[3].Value);
        panel.PressPanelCloseBtn();

        // Gives the player coins to spend; neither this nor the spending may move the total from
        // 500.
        sm.playerStatus.d.Coin = 300;
        sm.playerStatus.ChangeCoin(-200);
        panel.ActivatePanel();
        Assert.Equal("500", panel.memoryTexts[1].Value);
        Assert.Equal("9", panel.memoryTexts[3].Value);
    }

    [Fact]
    public void The_background_shows_at_once_the_close_button_pops_in_and_both_close_it_at_every_opening()
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Records(game);
        var root = panel.panel;
        Assert.False(root.ActiveSelf);

        // The same panel is opened three times, with the cross used before and after the
        // background, so a state left behind by either way of closing would show at the next
        // opening.
        foreach (var close in new[] { panel.closeBtn, panel.closePanelBGBtn, panel.closeBtn })
        {
            panel.ActivatePanel();
            Assert.True(panel.closePanelBGBtn.GameObject.ActiveSelf);
            // The cross is still off at first, on by 0.25 seconds and at full size by 0.5.
            Assert.False(panel.closeBtn.GameObject.ActiveSelf);
            game.RunSeconds(0.25);
            Assert.Equal(new System.Numerics.Vector2(0, 0), root.Transform.AnchoredPosition);
            Assert.True(panel.closeBtn.GameObject.ActiveSelf);
            game.RunSeconds(0.25);
            Assert.Equal(1f, panel.closeBtn.Transform.LocalScale.X, 2);
            Assert.True(game.OnScreen("MemoryPanel"));
            PanelGame.AssertThumbFriendly(root);

            if (close == panel.closeBtn) game.Tap(close.GameObject);
            else game.TapBackground();
            Assert.False(root.ActiveSelf, $"{close.GameObject.Name} did not close the panel");
            // Closing parks the panel below the screen as well as switching it off.
            Assert.Equal(new System.Numerics.Vector2(0, -2800), root.Transform.AnchoredPosition);
            Assert.False(panel.closeBtn.GameObject.ActiveSelf);
            Assert.False(game.OnScreen("MemoryPanel"));
        }
    }
}
