/*
 * Checks the panel that asks for a review on arrival at stage 2, level 1. Arrival prepares a
 * record for that level with the two markers and the retry count, and the restore then decides
 * whether the panel opens. The first request comes together with a tutorial talk lying over it, so
 * tests that tap the panel wait for it to appear and call CloseTalk first. The answer is read from
 * the player's markers and from the addresses handed to WebAddress.Opener.
 */
using System.Numerics;
using CardBattler.Engine.Platform;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

public class ReviewPanelTests
{
    /// <summary>
    /// Already holds a query, so the language is expected to be joined to it with an ampersand.
    /// </summary>
    const string StorePage = "https://example.org/store/game?id=cardbattler";

    /// <summary>
    /// The defaults describe a player who has never been asked. The shown marker decides between
    /// the first request and a later one, and the done marker ends the asking.
    /// </summary>
    static HeadlessGame Arrival(bool shown = false, bool done = false, int retries = 0, string? dataDir = null) =>
        PanelGame.Start(stage: 2, subStage: 1, dataDir: dataDir, settings: new GameSettings { StorePageUrl = StorePage }, prepare: r =>
        {
            var d = r.playerData;
            d.ifShownReviewRequest = shown;
            d.ifDoneReviewRequest = done;
            d.RetryCount = retries;
        });

    static ReviewPanel Review(HeadlessGame game) => game.Hub.reviewPanel;

    /// <summary>Closes the tutorial talk that opens with the first request; it lies over the review panel.</summary>
    static void CloseTalk(HeadlessGame game)
    {
        var talk = game.Hub.talkPanel;
        // Later requests come without the talk, so it is closed only if it is open. The wait
        // afterwards lets it leave before the panel under it is tapped.
        if (talk.panelObj.ActiveSelf) talk.PressPanelCloseBtn();
        game.RunSeconds(0.3);
    }

    [Fact]
    public void The_first_arrival_at_stage_2_level_1_opens_the_request_with_the_talk_and_marks_it_shown()
    {
        using var game = Arrival();
        game.WaitForSetUp();
        var review = Review(game);
        var talk = game.Hub.talkPanel;

        // Set by the arrival itself, before the player has answered.
        Assert.True(game.Player.ifShownReviewRequest);
        Assert.True(review.panelObj.ActiveSelf);
        Assert.True(talk.panelObj.ActiveSelf, "the step talk should open with the first request");
        Assert.Equal(0, talk.GroupNumber);
        // The parts come in one after another: the background by 0.25 seconds, and the two answer
        // buttons after that, by 0.65.
        Assert.False(review.panelBGBtn.GameObject.ActiveSelf);

        game.RunSeconds(0.25);
        Assert.Equal(Vector2.Zero, review.panelObj.Transform.AnchoredPosition);
        Assert.True(review.panelBGBtn.GameObject.ActiveSelf);
        Assert.False(review.closeBtn.GameObject.ActiveSelf);
        game.RunSeconds(0.4);
        Assert.True(review.closeBtn.GameObject.ActiveSelf && review.close1Btn.GameObject.ActiveSelf);
        Assert.Equal(1f, review.closeBtn.Transform.LocalScale.X, 2);
        Assert.True(game.OnScreen("ReviewPanel"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Agreeing_marks_the_review_done_and_opens_the_store_page_declining_only_closes(int button, bool agrees)
    {
        using var game = Arrival();
        game.WaitForSetUp();
        game.RunSeconds(0.7);
        CloseTalk(game);
        var review = Review(game);
        var asked = new List<string>();
        // Takes the place of the real opener, so the address is noted and no browser starts.
        // Returning true reports the page as opened.
        WebAddress.Opener = url =>
        {
            asked.Add(url);
            return true;
        };

        // closeBtn is the button that agrees and close1Btn the one that declines.
        game.Tap((button == 0 ? review.closeBtn : review.close1Btn).GameObject);

        Assert.Equal(agrees, game.Player.ifDoneReviewRequest);
        Assert.True(game.Player.ifShownReviewRequest);
        // Declining must leave the list empty; agreeing asks for one page, once.
        Assert.Equal(agrees ? new[] { StorePage + "&hl=ja" } : Array.Empty<string>(), asked);
        // From here on both answers have the same result: panel off, parked below the screen, its
        // buttons off for the next opening.
        Assert.False(review.panelObj.ActiveSelf);
        Assert.Equal(new Vector2(0, -2800), review.panelObj.Transform.AnchoredPosition);
        Assert.False(review.closeBtn.GameObject.ActiveSelf || review.close1Btn.GameObject.ActiveSelf || review.panelBGBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_background_does_nothing()
    {
        using var game = Arrival();
        game.WaitForSetUp();
        game.RunSeconds(0.7);
        CloseTalk(game);
        var review = Review(game);

        game.TapBackground();
        // Gives a closing that had been started by the tap time to show.
        game.RunSeconds(0.5);

        Assert.True(review.panelObj.ActiveSelf);
        Assert.False(game.Player.ifDoneReviewRequest);
        Assert.True(game.OnScreen("ReviewPanel"));
    }

    // Later arrivals ask again while the review is not done, on every fifth run started from home
    // (RetryCount counts those; retries from the defeat panel do not change it).
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 10, true)]
    [InlineData(false, 11, false)]
    [InlineData(false, 4, false)]
    [InlineData(true, 10, false)]
    public void A_later_arrival_asks_again_on_every_fifth_run_until_the_review_is_done(bool done, int retries, bool asks)
    {
        // Asks when the retry count divides by 5: 0 and 10 do, 4 and 11 do not. With the review
        // done, 10 does not ask either.
        using var game = Arrival(shown: true, done: done, retries: retries);
        game.WaitForSetUp();
        Assert.Equal(asks, Review(game).panelObj.ActiveSelf);
        // Only the first request comes with the talk.
        Assert.False(game.Hub.talkPanel.panelObj.ActiveSelf);
    }

    [Fact]
    public void Leaving_before_the_record_is_saved_loses_both_markers_so_the_request_comes_again()
    {
        // Two launches on one data folder.
        using var data = new TempDataFolder();
        // The arrival is saved as the shell saves it before each reload.
        using (var first = PanelGame.Start(stage: 2, subStage: 1, dataDir: data.Path, prepare: r =>
        {
            // Saved before the arrival runs, so the stored record holds neither marker.
            r.playerData.ifShownReviewRequest = false;
            SaveLoadManager.Instance!.SaveGameParamData();
        }))
        {
            first.WaitForSetUp();
            first.RunSeconds(0.7);
            CloseTalk(first);
            first.Tap(Review(first).closeBtn.GameObject);
            // This marker now exists in the running game alone, as nothing saves the record after
            // the tap.
            Assert.True(first.Player.ifDoneReviewRequest);
        }

        // The first game has been disposed by now, and this one reads the folder without a prepare
        // step, so what it knows comes from the save.
        using var second = PanelGame.Start(stage: 2, subStage: 1, dataDir: data.Path);
        second.WaitForSetUp();
        Assert.False(second.Player.ifDoneReviewRequest);
        Assert.True(Review(second).panelObj.ActiveSelf, "the request should come again");
        Assert.True(second.Hub.talkPanel.panelObj.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_request_fits_below_the_talk_box_with_thumb_sized_buttons(bool jpn)
    {
        // Clears the shown marker so that the talk opens too, since its box is measured below.
        using var game = PanelGame.Start(jpn: jpn, stage: 2, subStage: 1, prepare: r => r.playerData.ifShownReviewRequest = false);
        game.WaitForSetUp();
        game.RunSeconds(0.7);
        var review = Review(game);

        var box = PanelGame.Bounds(review.panelObj.Find("Box")!);
        var talkBox = PanelGame.Bounds(game.Hub.talkPanel.talkTextObj);
        Assert.True(box.Y >= StageScene.BannerStripTop && box.X >= -540 && box.XMax <= 540, $"the request is at {box}");
        // A gap of 0 would mean that the two boxes touch or overlap.
        Assert.True(PanelGame.Gap(box, talkBox) > 0, $"the request {box} lies under the talk box {talkBox}");
        PanelGame.AssertThumbFriendly(review.panelObj);
        Assert.DoesNotContain(CanvasRenderer.FindOverflowingTexts(game.Host, game.Backend.TextMeasurer),
            t => t.GameObject.Path.Contains("ReviewPanel"));
    }
}
