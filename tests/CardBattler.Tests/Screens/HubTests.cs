/*
 * Drives a headless game whose battle scene is restored from a prepared record, and checks the hub
 * around the battle: counters, captions, buttons, cover, turn banner, progress bar and layout.
 * Hub.Game fills the record first, and most tests then call WaitForSetUp, because the hub shows
 * its proper values once the restore has ended. From there they tap, call the hub directly or wait
 * for a turn, advance the game's own time, and read the hub's fields. The tests of the set-up
 * itself step through frames instead, since they check what is true before the restore is over.
 * Each test owns its game and disposes it at the end.
 */
using System.Numerics;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>A battle scene restored on a chosen level past the tutorial, with the hub's parts at hand.</summary>
static class Hub
{
    /// <summary>
    /// Levels count from 1 and the plan is a list from 0, so level 5 takes plan[4]. The default
    /// plan has plain battles (0) on levels 1 to 9 and the boss (9) on level 10.
    /// </summary>
    public static HeadlessGame Game(int stage = 1, int subStage = 2, double coin = 0, int step = 10,
        GameState state = GameState.Idle, List<int>? plan = null, bool jpn = false)
    {
        // The language is read once, when the shell starts; the scene builds its captions from it.
        return new HeadlessGame(language: jpn ? "ja" : "en", prepare: r =>
        {
            // The restore reads this record as the saved game, so whatever a test needs at the
            // start has to be written here and not after the launch.
            var d = r.playerData;
            d.step = step;
            // Both get the same number, so the highest stage reached agrees with the current one.
            d.Stage = d.StageHigh = stage;
            d.SubStage = subStage;
            d.Coin = coin;
            d.eventList = plan ?? new List<int> { 0, 0, 0, 0, 0, 0, 0, 0, 0, 9 };
            r.currentState = state;
        });
    }

    /// <summary>Whether anything of a panel is on screen: its root and pictures are off until it opens.</summary>
    public static bool Shown(this HeadlessGame game, string panelClass)
    {
        var holder = game.Find(panelClass + "Holder")!;
        var graphics = new List<Graphic>();
        holder.GetComponentsInChildren(graphics);
        // One visible graphic is enough. Its centre must lie between -960 and 960, the vertical
        // bounds of the canvas, so a panel parked at Y -2800 does not count even if its pictures
        // have alpha. X is not looked at.
        return graphics.Exists(g => g.Alpha > 0 && g.Transform.CanvasCenter.Y is > -960 and < 960);
    }

    /// <summary>
    /// The scene must exist before this is called, since Stage is read without a null check.
    /// Reaching the limit of 20 fails here with the name of the turn, so the caller's next
    /// assertions cannot run in the wrong one.
    /// </summary>
    public static void RunUntilTurn(this HeadlessGame game, Turn turn) =>
        Assert.True(game.RunUntil(() => game.Stage!.CurrentTurn == turn, 20), $"the battle never reached {turn}");
}

/// <summary>
/// Covers the texts the hub derives from the record: level, coins, piles and stage name.
/// </summary>
public class HubTextTests
{
    [Theory]
    [InlineData(2, 10, "Lv.2-X")]
    [InlineData(2, 7, "Lv.2-7")]
    [InlineData(3, 1, "Lv.3-1")]
    public void The_level_text_names_the_stage_and_level_and_the_boss_level_X(int stage, int subStage, string expected)
    {
        // The default plan puts the boss on level 10, which is why 10 becomes X while 7 and 1 stay
        // digits.
        using var game = Hub.Game(stage, subStage);
        game.WaitForSetUp();
        Assert.Equal(expected, game.Hub.lvText.Value);
    }

    [Fact]
    public void The_coin_counter_rolls_from_the_amount_shown_and_a_battle_start_writes_plain_digits()
    {
        using var game = Hub.Game(coin: 100);
        var sm = game.WaitForSetUp();
        var ui = game.Hub;
        Assert.Equal("100", ui.coinText.Value);

        sm.playerStatus.ChangeCoin(10);
        // Partway through the count from 100 to 110 the text must be strictly between the two,
        // which rules out a jump. By 0.6 seconds in all it has arrived.
        game.RunSeconds(0.25);
        Assert.InRange(int.Parse(ui.coinText.Value), 101, 109);
        game.RunSeconds(0.35);
        Assert.Equal("110", ui.coinText.Value);

        sm.playerStatus.ChangeCoin(10);
        // So soon after the second change the text must still be close to 110. A count that began
        // again from 0 or from 100 would fall outside 110 to 112.
        game.RunSeconds(0.05);
        Assert.InRange(int.Parse(ui.coinText.Value), 110, 112);
        game.RunSeconds(0.55);
        Assert.Equal("120", ui.coinText.Value);

        // A big gain counts with grouped thousands; the next battle start writes the amount as plain digits.
        sm.playerStatus.ChangeCoin(1114);
        // 120 + 1114 = 1234, the first amount here long enough to need a separator. The earlier
        // checks can use int.Parse because their amounts stay below 1000.
        game.RunSeconds(0.6);
        Assert.Equal("1,234", ui.coinText.Value);
        ui.SetNextStageUI();
        Assert.Equal("1234", ui.coinText.Value);
    }

    [Fact]
    public void A_second_coin_change_during_a_count_ends_on_the_newest_amount()
    {
        using var game = Hub.Game(coin: 100);
        var sm = game.WaitForSetUp();
        var ui = game.Hub;
        sm.playerStatus.ChangeCoin(50);
        // The first count, from 100 to 150, must still be running when the coins are spent, or the
        // two counts would not overlap.
        game.RunSeconds(0.2);
        sm.playerStatus.ChangeCoin(-30);
        // The target changes at once, 100 + 50 - 30 = 120, while the text is still on its way
        // there.
        Assert.Equal(120, ui.coinCurrentNum);
        // Long enough for both counts to have run out, so a first count that had not been replaced
        // could have left 150 on screen.
        game.RunSeconds(0.7);
        Assert.Equal("120", ui.coinText.Value);
    }

    [Fact]
    public void The_pile_counters_follow_the_deal_and_the_discard()
    {
        using var game = Hub.Game();
        var sm = game.WaitForSetUp();
        var ui = game.Hub;
        // The hand is added in so that the total is the whole deck, whether or not cards have left
        // the draw pile by now.
        int deck = sm.deckController.decks.Count + sm.deckController.hands.Count;
        Assert.Equal(deck.ToString(), ui.deckCountText.Value);
        Assert.Equal("0", ui.discardCountText.Value);

        game.RunUntilTurn(Turn.Player);
        Assert.Equal((deck - sm.deckController.hands.Count).ToString(), ui.deckCountText.Value);
        // Counted before the turn ends, because these are the cards that must turn up on the
        // discard pile. An empty hand would let the last assertion pass without any discard.
        int hand = sm.deckController.hands.Count;
        Assert.True(hand > 0);

        sm.PressTurnEndBtn();
        game.RunUntilTurn(Turn.forEnemy);
        Assert.Equal(hand.ToString(), ui.discardCountText.Value);
    }

    [Fact]
    public void Stage_names_outside_the_known_stages_fall_back_to_the_first()
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        var ui = game.Hub;
        // Stage 2 has a name of its own, while 6 and 0 lie above and below the known range and
        // both give the name of the first stage. The names are Japanese although this game runs in
        // English.
        Assert.Equal("ちかくの森", ui.FetchStageNameText(2));
        Assert.Equal("はじまりの草原", ui.FetchStageNameText(6));
        Assert.Equal("はじまりの草原", ui.FetchStageNameText(0));
    }
}

/// <summary>
/// Covers what the hub's buttons do and when they refuse; taps go through the screen, so a button
/// that is covered does not get them.
/// </summary>
public class HubButtonTests
{
    [Fact]
    public void The_menu_area_is_hidden_up_to_tutorial_step_4_and_shown_from_the_next_battle_start_at_step_5()
    {
        using var game = Hub.Game(step: 4);
        game.WaitForSetUp();
        var ui = game.Hub;
        Assert.False(ui.menuBtnArea.ActiveInHierarchy);

        game.Player.step = 5;
        // Raising the step alone changes nothing: the area is switched when SetNextStageUI runs,
        // so a lesson finished in mid-battle does not bring the menu up at once.
        Assert.False(ui.menuBtnArea.ActiveInHierarchy);
        ui.SetNextStageUI();
        Assert.True(ui.menuBtnArea.ActiveInHierarchy);
    }

    [Fact]
    public void The_menu_buttons_open_their_panels_and_free_the_menu_for_the_next_press()
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        game.RunSeconds(0.5); // the cover takes taps until it has faded
        var ui = game.Hub;
        // The order of menuBtns matters here: 0 opens the bag and 2 the settings.
        game.Tap(ui.menuBtns[0].GameObject);
        game.RunSeconds(0.5);
        Assert.True(game.Shown("BagPanel"), "the bag button did not open the bag");

        // The bag now covers the menu, so the next press comes straight from the button.
        ui.menuBtns[2].OnClick.Invoke();
        Assert.True(ui.settingPanelObj.ActiveSelf, "the settings button was refused after the bag opened");
    }

    [Fact]
    public void The_pile_buttons_open_the_pile_viewer_only_in_the_players_turn()
    {
        using var game = Hub.Game();
        var sm = game.WaitForSetUp();
        var ui = game.Hub;

        // forPlayer is the dealing phase before Player, so the tap comes while cards are still on
        // their way to the hand.
        game.RunUntilTurn(Turn.forPlayer);
        game.Tap(ui.deckBtn.GameObject);
        Assert.False(game.Shown("CardViewPanel"), "the pile viewer opened while the cards were dealt");

        game.RunUntilTurn(Turn.Player);
        sm.PressTurnEndBtn();
        // Ending the turn leads to forEnemy, the second phase in which the piles must stay closed.
        game.RunUntilTurn(Turn.forEnemy);
        game.Tap(ui.discardBtn.GameObject);
        Assert.False(game.Shown("CardViewPanel"), "the pile viewer opened in the enemies' turn");

        // The same deck button that was refused during the deal now has to work, which shows that
        // the refusal depended on the turn and left nothing locked.
        game.RunUntilTurn(Turn.Player);
        game.Tap(ui.deckBtn.GameObject);
        game.RunSeconds(0.5);
        Assert.True(game.Shown("CardViewPanel"), "the draw pile button did not open the pile viewer");
    }

    [Theory]
    [InlineData(true, Side.Player, "ターン終了", true)]
    [InlineData(true, Side.Enemy, "敵のターン", false)]
    [InlineData(false, Side.Player, "Turn End", true)]
    [InlineData(false, Side.Enemy, "Enemy Turn", false)]
    public void The_turn_end_button_shows_whose_turn_it_is(bool jpn, Side side, string caption, bool interactable)
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        var ui = game.Hub;
        // The flag is changed after the scene was built in English, so a Japanese caption proves
        // that the text is chosen at each call and not stored at the start.
        SaveLoadManager.Instance!.languageJpn = jpn;
        var before = ui.turnEndBtn.Colors;

        ui.UpdateTurnEndBtnText(side);

        Assert.Equal(caption, ui.turnEndBtnText.Value);
        Assert.Equal(interactable, ui.turnEndBtn.Interactable);
        var after = ui.turnEndBtn.Colors;
        Assert.Equal(interactable ? Color.White : Color.Black, after.NormalColor);
        // Takes the old colours, swaps in the new normal colour and compares the whole set, so a
        // change to any other colour of the button fails. For the enemy's side the normal colour
        // goes to black and the rest stays.
        Assert.Equal(before with { NormalColor = after.NormalColor }, after);
    }

    [Fact]
    public void The_enemy_turn_stops_the_turn_end_pulse_and_resets_its_scale()
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        var ui = game.Hub;
        // Started by hand, so the test does not depend on when the battle itself would start the
        // pulse.
        TweenManager.Instance!.StartInfoAnimation(ui.turnEndBtnRT, Vector3.One);
        game.RunSeconds(0.3);
        Assert.NotEqual(1f, ui.turnEndBtnRT.LocalScale.X);

        ui.UpdateTurnEndBtnText(Side.Enemy);
        // The wait gives a pulse that was still running time to move the scale away from 1 again.
        game.RunSeconds(0.3);
        Assert.Equal(Vector3.One, ui.turnEndBtnRT.LocalScale);
    }

    [Fact]
    public void A_tap_on_turn_end_ends_the_players_turn()
    {
        using var game = Hub.Game();
        var sm = game.WaitForSetUp();
        game.RunUntilTurn(Turn.Player);
        var ui = game.Hub;
        Assert.True(ui.turnEndBtn.GameObject.ActiveInHierarchy);
        game.Tap(ui.turnEndBtn.GameObject);
        // The press is accepted at once, but the caption follows later, so the next check has to
        // wait for it. When it has changed, the battle is in forEnemy.
        Assert.True(sm.TurnEndAccepted);
        Assert.True(game.RunUntil(() => ui.turnEndBtnText.Value == "Enemy Turn", 5), "the button never showed the enemies' turn");
        Assert.False(ui.turnEndBtn.Interactable);
        Assert.Equal(Turn.forEnemy, sm.CurrentTurn);
    }
}

/// <summary>
/// Covers the way from the launch to a usable hub, and the parts that move into place by
/// themselves.
/// </summary>
public class HubSetUpTests
{
    [Fact]
    public void Panels_are_set_up_one_group_a_frame_and_the_restore_waits_for_the_last_group()
    {
        using var game = Hub.Game();
        // Waits until the hub is linked to its stage manager, which is early enough to see the
        // count of groups still at 0.
        Assert.True(game.RunUntil(() => game.Stage?.stageUI.stageManager != null, 5));
        var ui = game.Hub;
        var sm = game.Stage!;
        var groups = new List<int>();
        while (!ui.PanelsReady)
        {
            Assert.False(sm.IsSetUp, "the restore ran before every panel was set up");
            // Noted before each frame runs, so the list grows by one number a frame. Two groups in
            // one frame would leave a gap, and a frame without progress would repeat a number.
            groups.Add(ui.PanelGroupsDone);
            game.Host.RunFrame();
        }
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, groups);
        Assert.Equal(8, ui.PanelGroupsDone);
        game.WaitForSetUp();
    }

    [Theory]
    [InlineData(2, "EventPanel")]
    [InlineData(4, "EventPanel")]
    [InlineData(1, "ShopPanel")]
    public void A_launch_on_an_event_level_shows_its_panel_and_it_stays(int planCode, string panel)
    {
        // Level 5 reads plan[4], where planCode stands. The other entries differ from the tested
        // kinds of neighbour, so the panel must come from this level's own entry.
        using var game = Hub.Game(subStage: 5, state: GameState.Event, plan: new List<int> { 0, 0, 1, 0, planCode, 0, 0, 3, 0, 9 });
        game.WaitForSetUp();
        // The wait covers the time after the restore, in which a later step of the start could
        // still close the panel.
        game.RunSeconds(1.5);
        Assert.True(game.Shown(panel), $"{panel} is not on screen after the restore");
    }

    [Fact]
    public void The_cover_is_opaque_while_the_scene_sets_up_and_fades_after_the_restore()
    {
        using var game = Hub.Game();
        Assert.True(game.RunUntil(() => game.Stage != null, 5));
        var cover = game.Hub.coverPanelImage;
        Assert.Equal(1f, cover.Alpha);
        game.WaitForSetUp();
        // The fade may have begun by now, but an alpha of 0.5 or less would mean that it started
        // before the restore was done.
        Assert.True(cover.Alpha > 0.5f);
        game.RunSeconds(0.5);
        Assert.Equal(0f, cover.Alpha);
        // An invisible image could still catch taps, so the raycast at its centre must find
        // something else.
        Assert.NotSame(cover.GameObject, EventSystem.Raycast(game.Host, cover.Transform.CanvasCenter));

        // Going home raises the cover again, and it must be opaque by the next frame.
        game.Hub.ActivateHomePanel();
        game.Host.RunFrame();
        Assert.Equal(1f, cover.Alpha);
    }

    // The home screen is built one frame and placed the next; the cover must not lift in between,
    // or the battle under it shows through.
    [Fact]
    public void From_a_save_at_home_the_cover_lifts_only_over_the_placed_home_screen()
    {
        using var game = Hub.Game(state: GameState.Home, step: 10);
        game.WaitForSetUp();
        var cover = game.Hub.coverPanelImage;
        var start = game.Hub.homePanel.startBtn.Transform;
        // Stops at the first frame in which the cover is not fully opaque. The start button must
        // already be inside the canvas then, which spans -540 to 540 across and -960 to 960 up.
        Assert.True(game.RunUntil(() => cover.Alpha < 1f, 5), "the cover never lifted");
        Assert.InRange(start.CanvasCenter.Y, -960f, 960f);
        Assert.InRange(start.CanvasCenter.X, -540f, 540f);
    }

    // Every frame of the set-up shows the cover alone: no panel that is still being set up, no HUD
    // with its first values; once it has faded after the restore, the cover lies under the panels again.
    [Theory]
    [InlineData(GameState.Home, 10)]
    [InlineData(GameState.Idle, 10)]
    [InlineData(GameState.Idle, 0)]
    [InlineData(GameState.GameOver, 10)]
    public void While_the_scene_sets_up_each_frame_draws_the_cover_alone(GameState state, int step)
    {
        using var game = Hub.Game(state: state, step: step);
        var renderer = new CanvasRenderer(new ApproximateTextMeasurer());
        int frames = 0;
        // The pattern also holds while Stage is null, so the loop covers the frames before the
        // scene exists.
        while (game.Stage is not { IsSetUp: true })
        {
            game.RunFrames(1);
            if (game.Stage == null) continue;
            var painter = new DrawnObjects();
            renderer.Render(game.Host, painter);
            // Objects of other scenes are drawn too, so the list is narrowed to the battle scene
            // before it is compared.
            var stage = painter.Drawn.Where(go => go.Scene.Name == GameScenes.Stage).Select(go => go.Name).ToList();
            // The frame that completes the set-up is left out, because from then on the hub may be
            // drawn.
            if (game.Stage.IsSetUp) break;
            Assert.Equal(new[] { "CoverPanel" }, stage);
            // Ends a set-up that hangs after 600 checked frames instead of looping for ever.
            Assert.True(++frames < 600, "the set-up did not end");
        }
        var ui = game.Hub;
        game.RunSeconds(0.5);
        // During the set-up the cover has to lie over everything, so its parent now shows whether
        // it went back to its usual layer.
        Assert.Equal("CoverLayer", ui.coverPanelImage.Transform.Parent!.GameObject.Name);
        var after = new DrawnObjects();
        renderer.Render(game.Host, after);
        Assert.DoesNotContain(ui.coverPanelImage.GameObject, after.Drawn);
        // Without this an empty picture would also pass the check that the cover is gone.
        Assert.Contains(after.Drawn, go => go.Scene.Name == GameScenes.Stage);
    }

    [Theory]
    [InlineData(Side.Player, 2800f, 100f, -100f)]
    [InlineData(Side.Enemy, -2800f, -100f, 100f)]
    public void The_turn_banner_sweeps_across_and_is_parked_again(Side side, float parked, float first, float second)
    {
        using var game = Hub.Game(state: GameState.Home);
        game.WaitForSetUp();
        var banner = game.Hub.turnChangePanel;
        var rt = side == Side.Player ? banner.playerTurnPanelRT : banner.enemyTurnPanelRT;
        Assert.Equal(new Vector2(2800, 0), banner.playerTurnPanelRT.AnchoredPosition);
        Assert.Equal(new Vector2(-2800, 0), banner.enemyTurnPanelRT.AnchoredPosition);

        banner.ShowTurnPanel(side);
        // The times add up to 0.2, 0.8, 0.9 and 1.05 seconds. The player's banner comes in from
        // 2800, drifts from 100 to -100, leaves, and is back at 2800 at the end; the enemy's does
        // the same mirrored.
        game.RunSeconds(0.2);
        Assert.InRange(rt.AnchoredPosition.X, first - 5, first + 5);
        game.RunSeconds(0.6);
        Assert.InRange(rt.AnchoredPosition.X, second - 5, second + 5);
        game.RunSeconds(0.1);
        Assert.True(MathF.Abs(rt.AnchoredPosition.X) > 200, "the banner should be leaving the screen");
        game.RunSeconds(0.15);
        Assert.Equal(new Vector2(parked, 0), rt.AnchoredPosition);
    }

    [Fact]
    public void The_progress_bar_moves_to_the_level_and_its_milestones_show_the_plan()
    {
        using var game = Hub.Game(subStage: 5, plan: new List<int> { 0, 0, 1, 0, 0, 2, 0, 3, 4, 9 });
        game.WaitForSetUp();
        game.RunSeconds(0.7);
        var bar = game.Hub.stageSlider;
        // Level 5 of 10 gives 0.5, once the 0.7 seconds have let the bar finish moving.
        Assert.Equal(0.5f, bar.stageSlider.Value, 3);
        // One picture for each plan entry, in order: 0 is Enemy, 1 Shop, 2 Heal, 3 Event, 4 Chest
        // and 9 Boss.
        Assert.Equal(new[] { "Enemy", "Enemy", "Shop", "Enemy", "Enemy", "Heal", "Enemy", "Event", "Chest", "Boss" },
            bar.mileStoneImages.Select(i => i.Sprite?.Name));
    }
}

/// <summary>
/// Measures the hub in canvas units, with the origin at the centre and Y growing upwards.
/// </summary>
public class HubLayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_battle_hud_is_thumb_sized_keeps_clear_of_the_banner_strip_and_its_texts_fit(bool jpn)
    {
        using var game = Hub.Game(jpn: jpn);
        Assert.Equal(jpn, SaveLoadManager.Instance!.languageJpn);
        game.WaitForSetUp();
        game.RunUntilTurn(Turn.Player);
        var ui = game.Hub;
        // Both captions are written in turn, ending on the player's, so the texts measured below
        // come from the same call the battle uses.
        ui.UpdateTurnEndBtnText(Side.Enemy);
        ui.UpdateTurnEndBtnText(Side.Player);

        // The turn end button must stay last, because boxes[^1] below relies on it.
        var buttons = ui.menuBtns.Concat(new[] { ui.deckBtn, ui.discardBtn, ui.turnEndBtn }).ToList();
        var boxes = buttons.Select(b => CanvasRenderer.CanvasBounds(b.Transform.Rect, b.Transform.LocalToCanvas)).ToList();
        foreach (var (button, box) in buttons.Zip(boxes))
        {
            Assert.True(box.Width >= 120 && box.Height >= 120, $"{button.GameObject.Name} is {box.Width}x{box.Height}");
            // The strip lies at the bottom of the screen, so the lower edge of each button must
            // not go below its top.
            Assert.True(box.Y >= StageScene.BannerStripTop, $"{button.GameObject.Name} reaches into the banner strip");
            Assert.True(box.YMax <= 960 && box.X >= -540 && box.XMax <= 540, $"{button.GameObject.Name} leaves the screen");
        }
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.True(Gap(boxes[i], boxes[j]) >= 16, $"{buttons[i].GameObject.Name} and {buttons[j].GameObject.Name} are too close");
        var turnEnd = boxes[^1];
        Assert.True(turnEnd.Width >= 260 && turnEnd.Height >= 130);
        Assert.True(turnEnd.Center.X > 0, "Turn End belongs at the right");

        var hudTexts = new[] { ui.lvText, ui.coinText, ui.deckCountText, ui.discardCountText, ui.turnEndBtnText };
        var overflowing = CanvasRenderer.FindOverflowingTexts(game.Host, game.Backend.TextMeasurer);
        // A text is matched by reference or by its layer's name, so other texts in those layers
        // are checked as well as the five listed.
        Assert.DoesNotContain(overflowing, t => hudTexts.Contains(t) || t.GameObject.Path.Contains("HudLayer") || t.GameObject.Path.Contains("TopLayer"));
    }

    /// <summary>
    /// Returns the larger of the horizontal and vertical distances, and 0 for boxes that touch or
    /// overlap. Boxes 20 apart sideways at the same height give 20; boxes 10 apart sideways and 20
    /// apart in height also give 20.
    /// </summary>
    static float Gap(Rect a, Rect b)
    {
        float dx = MathF.Max(0, MathF.Max(a.X - b.XMax, b.X - a.XMax));
        float dy = MathF.Max(0, MathF.Max(a.Y - b.YMax, b.Y - a.YMax));
        return MathF.Max(dx, dy);
    }
}
