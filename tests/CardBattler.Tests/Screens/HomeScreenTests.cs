/*
 * Tests the home screen in the real scene through HomeScreenDriver: the strip of three stage
 * blocks, the arrows, the start button, the backdrop and the fit of the texts. Each test shapes
 * the player's record in Open, which returns once the panel is at rest, then taps through the
 * driver and reads the blocks or the player. Block 1 is the centre and the stage that start uses;
 * blocks 0 and 2 are its neighbours. A start takes the fee at once and asks for a reload, so what
 * it leaves is checked before and after that reload.
 */
using System.Numerics;

namespace CardBattler.Tests.Screens;

public class HomeScreenTests
{
    /// <summary>
    /// The fee is 100 * (stage - 1): 0 for stage 1 and 100 for stage 2, and the neighbour at level
    /// 0 reads -100 by the same sum. Completion in the blocks matches the list by stage number:
    /// 100, 40, 0. The saved sub-stage 6 is there to show the reset to 1.
    /// </summary>
    [Fact]
    public void A_new_game_shows_stage_1_between_level_0_and_level_2_and_sets_the_level_back_to_1()
    {
        using var home = HomeScreenDriver.Open(p => p.SubStage = 6);

        Assert.Equal(("Level:0", "はじまりの草原", "100%", "-100", false), home.Read(0));
        Assert.Equal(("Level:1", "はじまりの草原", "40%", "0", false), home.Read(1));
        Assert.Equal(("Level:2", "ちかくの森", "0%", "100", false), home.Read(2));
        Assert.Equal(1, home.Player.SubStage);
        Assert.Equal("0", home.Home.coinText.Value);
        Assert.True(home.Home.coinObj.ActiveSelf && home.Home.bgPatern.ActiveSelf);
        Assert.Equal(new[] { 100, 40, 0, 0, 0, 0, 0, 0 }, home.Home.compPercentageList);
    }

    [Fact]
    public void The_home_backdrop_keeps_drifting_on_the_canvas_for_a_minute()
    {
        using var home = HomeScreenDriver.Open();
        var backdrop = home.Home.backgroundHome.Transform;
        // The canvas is centred on zero and measures 1080 by 1920, so the backdrop must reach 540
        // to each side and 960 up and down. It is checked in every frame, as a gap could open and
        // close between coarser samples.
        Span<Vector2> corners = stackalloc Vector2[4];
        var first = backdrop.CanvasCenter;
        var low = first;
        double start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < 60)
        {
            home.Game.Host.RunFrame();
            backdrop.GetCanvasCorners(corners);
            // Corners 0 and 2 lie opposite each other; taking the smaller and larger of each pair
            // gives the edges whichever way round they are.
            float left = MathF.Min(corners[0].X, corners[2].X), right = MathF.Max(corners[0].X, corners[2].X);
            float bottom = MathF.Min(corners[0].Y, corners[2].Y), top = MathF.Max(corners[0].Y, corners[2].Y);
            Assert.True(left <= -540 && right >= 540 && bottom <= -960 && top >= 960,
                $"at {Time.TimeSinceStart - start:0.0} s the backdrop ({left:0}..{right:0}, {bottom:0}..{top:0}) leaves part of the canvas bare");
            // The lowest x and y are kept separately, so they measure how far the drift went on
            // each axis even if it turned back later.
            low = Vector2.Min(low, backdrop.CanvasCenter);
        }
        // It drifted down and to the left, and it is still moving.
        Assert.True(first.X - low.X > 100 && first.Y - low.Y > 100, $"the backdrop hardly moved: {first} to {low}");
        var now = backdrop.CanvasCenter;
        home.Game.RunSeconds(1);
        Assert.NotEqual(now, backdrop.CanvasCenter);
    }

    /// <summary>
    /// Japanese makes Open build the scene a second time, so this also shows that the coins outlive
    /// a reload.
    /// </summary>
    [Fact]
    public void Texts_follow_the_language_and_coins_keep_their_decimals()
    {
        using var home = HomeScreenDriver.Open(p => p.Coin = 1250.5, jpn: true);
        Assert.Equal("レベル:1", home.Block(1).stageText.Value);
        Assert.Equal("1250.5", home.Home.coinText.Value);
    }

    /// <summary>
    /// The strip starts at stage 1. With highest stage 3, three taps on next give 2, 3 and then 1
    /// again, and one tap on previous goes from 1 straight to 3. With highest stage 1 both
    /// directions come back to 1.
    /// </summary>
    [Theory]
    // highest stage, arrow taps (0 next, 1 previous), centre stage after each slide
    [InlineData(1, new[] { 0 }, new[] { 1 })]
    [InlineData(1, new[] { 1 }, new[] { 1 })]
    [InlineData(3, new[] { 0, 0, 0 }, new[] { 2, 3, 1 })]
    [InlineData(3, new[] { 1 }, new[] { 3 })]
    [InlineData(2, new[] { 0, 0 }, new[] { 2, 1 })]
    public void The_arrows_slide_through_the_stages_reached_and_wrap_around(int stageHigh, int[] taps, int[] centres)
    {
        using var home = HomeScreenDriver.Open(p => p.StageHigh = stageHigh);
        for (int i = 0; i < taps.Length; i++)
        {
            home.Slide(taps[i]);
            int c = centres[i];
            Assert.Equal(c, home.Home.StageNumber);
            // At rest the side blocks show their neighbours as they are, without wrapping.
            Assert.Equal(new[] { c - 1, c, c + 1 }, Enumerable.Range(0, 3).Select(k => home.Block(k).StageNum));
            // After each slide the blocks are back at -800, 0 and 800, so index 1 is the centre
            // again and the next slide starts from the same layout.
            Assert.Equal(new[] { -800f, 0f, 800f }, Enumerable.Range(0, 3).Select(k => home.Home.stageBlocks[k].Transform.AnchoredPosition.X));
        }
    }

    [Fact]
    public void A_slide_moves_the_strip_800_in_0_3_s_and_ignores_arrows_meanwhile()
    {
        using var home = HomeScreenDriver.Open(p => p.StageHigh = 3);
        var centre = home.Home.stageBlocks[1].Transform;
        home.Tap(home.Home.arrowBtns[0].GameObject);
        Assert.True(home.Home.IsSliding);
        Assert.True(centre.AnchoredPosition.X < 0, "the strip did not start moving left");
        // The block coming in already reads the stage it brings.
        Assert.Equal(2, home.Block(2).StageNum);
        // This tap falls inside the slide. Were it counted, the strip would go on to stage 3; 0.35
        // s later it rests at stage 2.
        home.Tap(home.Home.arrowBtns[0].GameObject);
        home.Game.RunSeconds(0.35);
        Assert.False(home.Home.IsSliding);
        Assert.Equal(2, home.Home.StageNumber);
    }

    /// <summary>
    /// By the fee of 100 * (stage - 1), stage 1 starts with no coins, stage 2 is refused at 99 and
    /// leaves 0 from 100, and stage 3 leaves 350 - 200 = 150.
    /// </summary>
    [Theory]
    // stage slid to, coins, accepted, coins after
    [InlineData(1, 0, true, 0)]
    [InlineData(2, 99, false, 99)]
    [InlineData(2, 100, true, 0)]
    [InlineData(3, 350, true, 150)]
    public void Start_pays_the_fee_and_reloads_into_level_1_or_says_coins_are_short(int stage, double coins, bool accepted, double coinsAfter)
    {
        using var home = HomeScreenDriver.Open(p =>
        {
            p.StageHigh = 3;
            p.Coin = coins;
            // HP of 12 out of 250 is far from the 100 out of 100 expected after the reload, so a
            // run that kept the old values would show.
            p.MaxHP = 250;
            p.CurrentHP = 12;
        });
        for (int s = 1; s < stage; s++) home.Slide(0);
        int retries = home.Player.RetryCount;
        var old = home.Stage;

        home.Tap(home.Home.startBtn.GameObject);

        // Checked before a further frame runs: the fee is taken by the tap itself, not by the
        // reload.
        Assert.Equal(coinsAfter, home.Player.Coin);
        if (!accepted)
        {
            Assert.Equal("Not enough coins", home.UI.alertPanel.alertText.Value);
            Assert.Equal(retries, home.Player.RetryCount);
            Assert.Equal(GameState.Home, old.CurrentGameState);
            // Half a second gives a wrongly requested reload time to happen; the same StageManager
            // afterwards means there was none.
            home.Game.RunSeconds(0.5);
            Assert.Same(old, home.Game.Stage);
            return;
        }
        Assert.Equal(retries + 1, home.Player.RetryCount);
        var reloaded = home.Game.WaitForReload(old);
        Assert.Equal((stage, 1, 100.0, 100.0), (home.Player.Stage, home.Player.SubStage, home.Player.MaxHP, home.Player.CurrentHP));
        Assert.Equal(GameState.Idle, reloaded.CurrentGameState);
        Assert.True(home.Game.Enemies.enemyCount >= 1);
    }

    [Fact]
    public void A_second_start_before_the_reload_pays_nothing_and_counts_no_second_run()
    {
        using var home = HomeScreenDriver.Open(p =>
        {
            p.StageHigh = 2;
            p.Coin = 250;
        });
        home.Slide(0);
        int retries = home.Player.RetryCount;
        var old = home.Stage;

        // An advert on screen holds the reload back, so the home screen stays tappable for a while.
        GameManager.Instance!.IsPlayingAd = true;
        home.Tap(home.Home.startBtn.GameObject);
        home.Tap(home.Home.startBtn.GameObject);
        home.Home.PressStartBtn();
        home.Tap(home.Home.deckBtn.GameObject);
        home.Game.RunSeconds(0.3);

        Assert.True(home.Home.IsStartAccepted);
        Assert.Equal(150, home.Player.Coin);
        Assert.Equal(retries + 1, home.Player.RetryCount);
        Assert.False(home.Deck.IsOpen);

        // Clearing the flag lets the waiting reload go through; the coins and the retry count must
        // come out of it unchanged.
        GameManager.Instance.IsPlayingAd = false;
        home.Game.WaitForReload(old);
        Assert.Equal((2, 150.0, retries + 1), (home.Player.Stage, home.Player.Coin, home.Player.RetryCount));
    }

    /// <summary>
    /// 1000 coins cover the fee of 300, so a refusal here is not about money. The block shows its
    /// construction mark, and a tap on start takes nothing and leaves the state at Home.
    /// </summary>
    [Fact]
    public void Stage_4_can_be_slid_to_but_not_started()
    {
        using var home = HomeScreenDriver.Open(p =>
        {
            p.StageHigh = 4;
            p.Coin = 1000;
        });
        for (int i = 0; i < 3; i++) home.Slide(0);
        Assert.Equal(4, home.Home.StageNumber);
        Assert.Equal(("Level:4", "ごつごつ山", "0%", "300", true), home.Read(1));
        // The block beyond the highest stage is shown as it is.
        Assert.Equal(5, home.Block(2).StageNum);

        home.Tap(home.Home.startBtn.GameObject);
        home.Game.RunSeconds(0.3);
        Assert.Equal(1000, home.Player.Coin);
        Assert.False(home.Home.IsStartAccepted);
        Assert.Equal(GameState.Home, home.Stage.CurrentGameState);
    }

    /// <summary>
    /// The highest stage is set to 0 on the live player after the first opening, so only the second
    /// one meets it. It is raised to 1 with a warning in the log, and the strip is rebuilt.
    /// </summary>
    [Fact]
    public void A_second_opening_with_a_damaged_highest_stage_rebuilds_one_working_strip()
    {
        using var home = HomeScreenDriver.Open(p => p.StageHigh = 3);
        var first = home.Home.stageBlocks.ToList();
        home.Player.StageHigh = 0;
        home.Home.ActivatePanel();
        home.WaitForHome();
        // One more frame runs before the old blocks and the child count are read. Three children
        // mean that the new strip replaced the old one and was not added to it.
        home.Game.Host.RunFrame();

        Assert.Equal(1, home.Home.MaxStage);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("highest stage 0"));
        Assert.All(first, b => Assert.True(b.IsDestroyed));
        Assert.Equal(3, home.Home.stageParent.ChildCount);
        // With one stage reached, previous wraps from 1 to 1; the slide still has to run to its
        // end.
        home.Slide(1);
        Assert.Equal(1, home.Home.StageNumber);
    }

    /// <summary>
    /// Step 7 moves to 8 only with highest stage 4; with 3 it stays at 7. A player already at step
    /// 8 stays there, so the talk does not move the step twice.
    /// </summary>
    [Theory]
    [InlineData(7, 4, 8)]
    [InlineData(7, 3, 7)]
    [InlineData(8, 4, 8)]
    public void The_step_8_talk_comes_once_the_last_stage_is_beaten(int step, int stageHigh, int stepAfter)
    {
        var game = new HeadlessGame(seed: 2, prepare: r =>
        {
            r.playerData.step = step;
            r.playerData.StageHigh = stageHigh;
            r.currentState = GameState.Home;
        });
        using var _ = game;
        game.WaitForSetUp();
        Assert.Equal(stepAfter, game.Player.step);
    }

    [Fact]
    public void The_deck_button_opens_the_deck_screen_on_the_deck()
    {
        using var home = HomeScreenDriver.Open();
        home.OpenDeckFromHome();
        Assert.Equal(Menu.Deck, home.Deck.setMenu);
        Assert.Equal(8, home.Deck.viewingCardObjs.Count);
    }

    /// <summary>
    /// Stage 4 in the centre and a nine-digit balance put long values into the texts. Overflowing
    /// lists those that do not fit even at their smallest size, so a failure names the text and its
    /// path.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_text_of_home_deck_and_confirm_fits_in_either_language(bool jpn)
    {
        using var d = HomeScreenDriver.Open(p =>
        {
            p.StageHigh = 4;
            p.Coin = 123456789;
        }, jpn: jpn);
        for (int i = 0; i < 3; i++) d.Slide(0);
        Assert.Empty(d.Overflowing(d.Home.panelObj));

        foreach (var menu in new[] { Menu.Deck, Menu.Combine, Menu.Collection, Menu.Upgrade })
        {
            d.OpenDeck(menu);
            Assert.Empty(d.Overflowing(d.Deck.panelObj));
            d.CloseDeck();
        }
        foreach (var menu in new[] { Menu.Upgrade, Menu.Combine })
        {
            // The confirm panel is opened directly with two owned cards, and 0.7 s lets it come in
            // before its texts are measured.
            d.UI.ActivateConfirmPanel(d.Player.OwnedCards[0], menu, d.Player.OwnedCards[1]);
            d.Game.RunSeconds(0.7);
            Assert.Empty(d.Overflowing(d.Confirm.panelObj));
        }
    }
}
