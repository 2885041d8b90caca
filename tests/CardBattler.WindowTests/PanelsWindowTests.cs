/*
 * Takes the battle's panels one at a time through opening, a screenshot and closing, each in
 * English and in Japanese. Every test prepares the saved record through a callback where it needs
 * special data, clicks the opening button, and runs frames until the panel reports the change.
 * State checks and pixel shares go together, since a panel can be active and still not be drawn.
 * The closing step is tested for its effect as well: settings written to disk, cards handed back,
 * a store address opened.
 */
using System.Numerics;
using CardBattler.Engine.Platform;
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>
/// The real game in a real window, clicked through the X server with xdotool as a player would:
/// each information panel is opened, photographed and closed by mouse. One window per test.
/// </summary>
public class PanelsWindowTests
{
    readonly ITestOutputHelper output;

    public PanelsWindowTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_records_panel_opens_from_its_button_and_closes_by_its_cross(bool jpn)
    {
        // The total is planted in the record so the panel has a known number to format.
        using var game = GameWindow.InBattle(output, jpn ? "ja" : "en", r => r.playerData.CoinSum = 12345);
        var ui = game.UI;
        game.Click(ui.menuBtns[1].GameObject);
        Assert.True(game.RunUntil(() => ui.memoryPanel.panel.ActiveSelf, 3), "the records button did not open the panel");
        // The panel is active before its entrance has ended, so time passes before the picture is
        // taken.
        game.Run(0.8);
        var px = game.Screenshot(jpn ? "panels-records-ja" : "panels-records");
        // 12345 is split at ten thousand: one 万 and 2345 left over. The same form is expected in
        // both languages.
        Assert.Equal("1万2345", ui.memoryPanel.memoryTexts[1].Value);
        // The gold value texts are drawn (their pixels, not only their calls).
        Assert.True(game.Share(px, ui.memoryPanel.memoryTexts[1].GameObject, WindowSession.Goldish) > 0.03f, "the coin total is not drawn");

        game.Click(ui.memoryPanel.closeBtn.GameObject);
        Assert.True(game.RunUntil(() => !ui.memoryPanel.panel.ActiveSelf, 3), "the cross did not close the panel");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_panel_switches_and_slides_by_mouse_and_saves_on_close(bool jpn)
    {
        using var game = GameWindow.InBattle(output, jpn ? "ja" : "en");
        var ui = game.UI;
        game.Click(ui.menuBtns[2].GameObject);
        Assert.True(game.RunUntil(() => ui.settingPanelObj.ActiveSelf, 3), "the settings button did not open the panel");
        game.Run(0.3);
        var panel = ui.settingPanel;
        // The live settings object, read again in the waits below to see each click arrive before
        // the panel is closed.
        var config = SaveLoadManager.Instance!.ConfigData;
        // Vibration on, automatic Turn End off: both marks in one picture.
        var opened = game.Screenshot(jpn ? "panels-settings-open-ja" : "panels-settings-open");
        // The mark is green: green above 100 and more than 30 over red, on more than 30% of the
        // object's area.
        Assert.True(game.Share(opened, panel.vibOnObj, p => p.G > 100 && p.G > p.R + 30) > 0.3f, "the ON mark is not drawn");

        game.Click(panel.vibBtn.GameObject);
        Assert.True(game.RunUntil(() => !config.vibOn, 2), "the vibration switch did not flip");
        Assert.True(panel.vibOffObj.ActiveSelf);
        // The handle's parent is the track. A click three quarters along its width should set the
        // volume to 0.75, with 0.05 allowed for whole pixels and the handle's size.
        var track = WindowSession.Bounds(panel.bgmSlider.HandleRect!.Parent!.GameObject);
        game.ClickAt(new Vector2(track.X + 0.75f * track.Width, track.Center.Y));
        Assert.True(game.RunUntil(() => MathF.Abs(config.bgmVolume - 0.75f) < 0.05f, 2), $"the music slider reads {config.bgmVolume}");
        game.Run(0.3);
        var px = game.Screenshot(jpn ? "panels-settings-ja" : "panels-settings");
        // The OFF mark is a muted tone, with red between 71 and 139 and blue within 60 of it, so
        // neither the green mark nor a black area passes.
        Assert.True(game.Share(px, panel.vibOffObj, p => p.R > 70 && p.R < 140 && Math.Abs(p.R - p.B) < 60) > 0.3f, "the OFF mark is not drawn");

        game.Click(panel.closeBtn.GameObject);
        Assert.True(game.RunUntil(() => !ui.settingPanelObj.ActiveSelf, 2), "the cross did not close the panel");
        // Read back from the data folder and not from the live object, so this shows that closing
        // the panel wrote the change. The null default makes an absent entry fail the next check.
        var saved = CardBattler.Engine.Storage.SaveStore.Open(game.DataDir).Load<Config?>("ConfigData", null);
        Assert.NotNull(saved);
        Assert.False(saved!.vibOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_enemy_information_drawer_opens_on_a_click_on_the_enemy_and_closes_beside_it(bool jpn)
    {
        // The enemy is set before the battle begins: a bear with two buffs, its own default one
        // and a poison, which become the two rows counted below.
        using var game = GameWindow.InBattle(output, jpn ? "ja" : "en", r =>
        {
            var e = r.enemyData;
            e.Monsters[0] = Mon.Bear;
            e.buffs[0] = new List<BuffData> { GameDB.Instance!.dataGenerator.GenerateDefaultBuffDataFromMonster(Mon.Bear), new(Buff.Poison, 3, 2) };
        });
        var sm = game.Stage!;
        // Waits for the enemy object to exist and for the player's turn, since the click needs a
        // target.
        Assert.True(game.RunUntil(() => sm.enemyStatus.d.enemyObjs.Count > 0 && sm.CurrentTurn == Turn.Player, 10), "the battle did not start");
        var panel = game.UI.enemyInfoPanel;
        game.Click(sm.enemyStatus.d.enemyObjs[0].enemyInfoBtn.GameObject);
        Assert.True(game.RunUntil(() => panel.panelObj.ActiveSelf, 3), "a click on the enemy did not open its information");
        game.Run(0.8);
        Assert.Equal(2, panel.BuffBlocks.Count);
        var px = game.Screenshot(jpn ? "panels-enemy-info-ja" : "panels-enemy-info");
        // Thin letters fill little of their rectangle, so a share of just 0.4% light pixels is
        // enough to show that the text is drawn.
        float light = game.Share(px, panel.BuffBlocks[1].buffText.GameObject, p => p.R > 150 && p.G > 150 && p.B > 150);
        Assert.True(light > 0.004f, "the poison row's text is not drawn");

        game.ClickAt(new Vector2(430, 0));
        // The drawer leaves by sliding off to the left, so its position is checked here and not
        // its active flag.
        Assert.True(game.RunUntil(() => panel.panelObj.Transform.AnchoredPosition.X < -2000, 3), "a click beside the drawer did not close it");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pile_viewer_shows_the_draw_pile_cards_and_gives_them_back_on_close(bool jpn)
    {
        using var game = GameWindow.InBattle(output, jpn ? "ja" : "en");
        var sm = game.Stage!;
        Assert.True(game.RunUntil(() => sm.CurrentTurn == Turn.Player, 10), "the battle did not start");
        game.Run(0.5);
        var viewer = game.UI.cardViewPanel;
        game.Click(game.UI.deckBtn.GameObject);
        Assert.True(game.RunUntil(() => viewer.IsOpen, 3), "the draw pile button did not open the viewer");
        game.Run(0.6);
        // Copied into a list of its own so that the same card objects can still be checked after
        // the viewer has closed.
        var shown = viewer.ViewingCardObjs.ToList();
        Assert.Equal(sm.deckController.decks.Count, shown.Count);
        var px = game.Screenshot(jpn ? "panels-pile-viewer-ja" : "panels-pile-viewer");
        Assert.True(game.Share(px, shown[0].GameObject, p => !WindowSession.Dark(p)) > 0.2f, "the first card of the pile is not drawn");

        game.Click(viewer.closeBtn.GameObject);
        Assert.True(game.RunUntil(() => !viewer.IsOpen, 3), "the cross did not close the viewer");
        // The viewer borrows the battle's card objects, so each one must be back under the
        // battle's card parent after the close.
        Assert.All(shown, v => Assert.Same(sm.cardObjParentT, v.Transform.Parent));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_review_request_comes_with_the_talk_and_its_agree_button_opens_the_store_page(bool jpn)
    {
        var asked = new List<string>();
        // Puts the player at the start of stage 2 with the request not yet shown, the state in
        // which it appears along with the talk.
        using var game = GameWindow.InBattle(output, jpn ? "ja" : "en", r =>
        {
            var d = r.playerData;
            d.Stage = d.StageHigh = 2;
            d.SubStage = 1;
            d.ifShownReviewRequest = false;
        }, new GameSettings { StorePageUrl = "https://example.org/store/game" });
        // Stands in for the browser: it notes the address and reports success, so no page is
        // opened.
        WebAddress.Opener = url =>
        {
            asked.Add(url);
            return true;
        };
        var ui = game.UI;
        var review = ui.reviewPanel;
        // The request is active from the start, although the talk still lies over it and takes the
        // first click.
        Assert.True(review.panelObj.ActiveSelf);
        game.Run(0.8);
        game.Screenshot(jpn ? "panels-review-with-talk-ja" : "panels-review-with-talk");

        // The talk lies over the request: the first click goes on with it.
        game.ClickAt(new Vector2(0, 300));
        Assert.True(game.RunUntil(() => !ui.talkPanel.panelObj.ActiveSelf, 3), "the talk did not close");
        game.Run(0.4);
        var px = game.Screenshot(jpn ? "panels-review-ja" : "panels-review");
        Assert.True(game.Share(px, review.closeBtn.GameObject, WindowSession.Goldish) > 0.3f, "the agree button is not drawn");

        game.Click(review.closeBtn.GameObject);
        Assert.True(game.RunUntil(() => !review.panelObj.ActiveSelf, 3), "the agree button did not close the request");
        Assert.True(game.Stage!.playerStatus.d.ifDoneReviewRequest);
        // Comparing the whole list also proves that one address was opened and no more. The
        // language parameter is added to the configured page, and is the same in both runs.
        Assert.Equal(new[] { "https://example.org/store/game?hl=ja" }, asked);
    }
}
