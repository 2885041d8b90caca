/*
 * Checks the drawer that shows an enemy's next action and its buffs during a battle. Each test
 * starts a headless battle, waits for its set-up, changes the live enemy record where needed and
 * then opens the panel for slot 0. That order matters, because the panel reads the record when it
 * opens and does not follow later changes. Rows are borrowed from a pool and go back to it on
 * closing or reopening, so several tests count shown and pooled rows together. The rest step
 * through the slide, the delayed background and close button, and the layout in both languages.
 */
using System.Numerics;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

public class EnemyInfoPanelTests
{
    /// <summary>A battle at level 2 whose front enemy is a Bear (standing buff: more damage taken on even turns).</summary>
    static HeadlessGame BearBattle(bool jpn = false) => PanelGame.Start(jpn: jpn, prepare: r =>
    {
        // The record is changed before the battle is built from it. Monster and buff list are set
        // together, so slot 0 does not keep the buffs of the enemy it held before. GameDB must
        // already exist when this callback runs.
        var e = r.enemyData;
        e.Monsters[0] = Mon.Bear;
        e.buffs[0] = new List<BuffData> { GameDB.Instance!.dataGenerator.GenerateDefaultBuffDataFromMonster(Mon.Bear) };
    });

    static EnemyInfoPanel Panel(HeadlessGame game) => game.Hub.enemyInfoPanel;

    static List<string> RowTexts(IEnumerable<BuffNoteBlock> rows) => rows.Select(r => r.buffText.Value).ToList();

    [Fact]
    public void An_enemy_without_buffs_shows_only_its_next_action()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        // Clearing the live list frees the test from whatever buffs the level's own enemy starts
        // with.
        sm.enemyStatus.d.buffs[0].Clear();
        var panel = Panel(game);

        panel.ActivatePanel(0);

        var (intent, act) = GameDB.Instance!.enemyBehavier.GetNextActionNoteInfo(0);
        Assert.Equal(new[] { intent }, RowTexts(panel.ActionBlocks));
        // Both sides of the comparison above come from the game, so two empty texts would match;
        // this rules that out.
        Assert.NotEqual("", intent);
        Assert.Equal(ImageManager.Instance!.FetchActionIconSprite(act)?.Name, panel.ActionBlocks[0].buffImage.Sprite?.Name);
        Assert.Empty(panel.BuffBlocks);
        Assert.True(panel.noBuffMark!.ActiveSelf, "an enemy without buffs should say so");
        Assert.Same(panel.nextActionConteiner.Transform, panel.ActionBlocks[0].Transform.Parent);
    }

    [Theory]
    [InlineData(false, "Add Damage taken +5 on even turns", "take damage3/turn、2turn")]
    [InlineData(true, "偶数ターンに被ダメージ増+5を加える", "毎ターン3の継続ダメージ、2ターン")]
    public void A_bear_with_poison_lists_its_standing_buff_then_the_poison_in_the_players_language(bool jpn, string standing, string poison)
    {
        using var game = BearBattle(jpn);
        var sm = game.WaitForSetUp();
        Assert.Equal(jpn, SaveLoadManager.Instance!.languageJpn);
        var standingBuff = sm.enemyStatus.d.buffs[0].Single();
        Assert.Equal(Buff.DefDownTake, standingBuff.BuffType);
        // The value is fixed at 5 so that the literal \"+5\" in the test data holds whatever the
        // generator gave. The poison's 3 and 2 appear in its text as damage per turn and number of
        // turns.
        standingBuff.Value = 5;
        sm.enemyStatus.d.buffs[0].Add(new BuffData(Buff.Poison, 3, 2));

        Panel(game).ActivatePanel(0);

        var panel = Panel(game);
        Assert.Single(panel.ActionBlocks);
        Assert.Equal(GameDB.Instance!.enemyBehavier.GetNextActionNoteInfo(0).Item1, panel.ActionBlocks[0].buffText.Value);
        Assert.Equal(new[] { standing, poison }, RowTexts(panel.BuffBlocks));
        Assert.Equal(new[] { "DeBuff", "Poison" }, panel.BuffBlocks.Select(r => r.buffImage.Sprite?.Name));
        Assert.False(panel.noBuffMark!.ActiveSelf);
        // The rows sit in the list in the order they are drawn.
        var container = panel.activeBuffConteiner.Transform;
        Assert.Equal(panel.BuffBlocks.Select(r => r.Transform), container.Children);
    }

    [Fact]
    public void The_panel_shows_what_it_read_when_it_opened()
    {
        using var game = BearBattle();
        var sm = game.WaitForSetUp();
        var panel = Panel(game);
        panel.ActivatePanel(0);
        // The record now holds two buffs, but the row count must stay at the one that was there on
        // opening.
        sm.enemyStatus.d.buffs[0].Add(new BuffData(Buff.Poison, 3, 2));
        game.RunSeconds(0.5);
        Assert.Single(panel.BuffBlocks);
    }

    [Fact]
    public void A_dead_enemy_shows_its_next_action_and_remaining_buffs_like_a_living_one()
    {
        using var game = BearBattle();
        var sm = game.WaitForSetUp();
        // Only the HP is set to zero; the slot keeps its monster and its standing buff, hence one
        // row of each kind.
        sm.enemyStatus.d.CurrentHPs[0] = 0;
        var panel = Panel(game);
        panel.ActivatePanel(0);
        Assert.Single(panel.ActionBlocks);
        Assert.NotEqual("", panel.ActionBlocks[0].buffText.Value);
        Assert.Single(panel.BuffBlocks);
    }

    [Fact]
    public void Opening_again_while_open_gives_back_the_rows_already_shown()
    {
        using var game = BearBattle();
        var sm = game.WaitForSetUp();
        var e = sm.enemyStatus.d;
        e.buffs[0].Add(new BuffData(Buff.Poison, 3, 2));
        var panel = Panel(game);

        panel.ActivatePanel(0);
        game.RunSeconds(0.1);
        // Another enemy tapped before the background covers the screen: an empty slot this time.
        e.buffs[0].Clear();
        // The panel is opened again with no close in between, so it has to hand back its old rows
        // itself. Otherwise the action container would hold two rows and the poison would still be
        // listed.
        panel.ActivatePanel(0);

        Assert.Empty(panel.BuffBlocks);
        Assert.Equal(0, panel.activeBuffConteiner.Transform.ChildCount);
        Assert.Equal(1, panel.nextActionConteiner.Transform.ChildCount);
        // Three rows were made in all: one shows the intent, the other two wait in the pool.
        Assert.Equal(2, panel.PooledBlocks.Count);
        Assert.All(panel.PooledBlocks, r => Assert.False(r.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_drawer_slides_in_its_background_and_close_button_follow_and_closing_parks_it_with_its_rows()
    {
        using var game = BearBattle();
        game.WaitForSetUp();
        var panel = Panel(game);
        var root = panel.panelObj.Transform;
        Assert.False(panel.panelObj.ActiveSelf);
        Assert.Equal(panel.WaitPos, root.AnchoredPosition);

        panel.ActivatePanel(0);
        Assert.True(panel.panelObj.ActiveSelf);
        Assert.False(panel.closeBGBtn.GameObject.ActiveSelf);
        // The opening runs in steps: by 0.25 s the drawer is in place and the background is on,
        // with the close button still off; by 0.65 s the button is on at full size.
        game.RunSeconds(0.25);
        Assert.Equal(panel.BasePos, root.AnchoredPosition);
        Assert.True(panel.closeBGBtn.GameObject.ActiveSelf);
        Assert.False(panel.closeBtn.GameObject.ActiveSelf);
        game.RunSeconds(0.4);
        Assert.True(panel.closeBtn.GameObject.ActiveSelf);
        Assert.Equal(1f, panel.closeBtn.Transform.LocalScale.X, 2);
        Assert.True(game.OnScreen("EnemyInfoPanel"));

        game.Tap(panel.closeBtn.GameObject);
        // Closing takes effect in two parts: the buttons and rows go at once, while the drawer
        // needs the run below to slide back to its waiting position.
        Assert.False(panel.closeBGBtn.GameObject.ActiveSelf);
        Assert.False(panel.closeBtn.GameObject.ActiveSelf);
        Assert.Empty(panel.ActionBlocks);
        Assert.Empty(panel.BuffBlocks);
        // One action row and one standing buff row make two. They hang under the panel itself
        // while pooled, which leaves both containers empty.
        Assert.Equal(2, panel.PooledBlocks.Count);
        Assert.All(panel.PooledBlocks, r => Assert.Same(panel.Transform, r.Transform.Parent));
        game.RunSeconds(0.25);
        Assert.Equal(panel.WaitPos, root.AnchoredPosition);
        Assert.True(panel.panelObj.ActiveSelf, "the drawer stays on, parked off the left edge");
        Assert.False(game.OnScreen("EnemyInfoPanel"));

        // The next opening reuses the parked rows and makes none.
        var parked = panel.PooledBlocks.ToList();
        panel.ActivatePanel(0);
        Assert.Empty(panel.PooledBlocks);
        // The rows are compared as sets because the pool may hand them out in another order, so an
        // old buff row may now show the action.
        Assert.Equal(parked.ToHashSet(), panel.ActionBlocks.Concat(panel.BuffBlocks).ToHashSet());
    }

    [Fact]
    public void A_close_by_the_background_before_the_button_shows_parks_the_drawer_and_the_button_still_pops_in_out_of_sight()
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Panel(game);
        panel.ActivatePanel(0);
        // At 0.3 s the background is already on and the close button is not, which is the gap this
        // test needs.
        game.RunSeconds(0.3);
        Assert.False(panel.closeBtn.GameObject.ActiveSelf);

        // A tap beside the drawer this early was meant for the battle: it does nothing. The close
        // by the background (as a later tap makes it) still works at this moment.
        game.TapAt(new Vector2(430, 0));
        Assert.True(panel.IsOpen);
        // Calling the handler directly goes past the hit test that swallowed the early tap.
        panel.closeBGBtn.OnClick.Invoke();
        Assert.False(panel.closeBGBtn.GameObject.ActiveSelf);
        game.RunSeconds(0.15);
        // Closing does not cancel the button's pending appearance, so it turns active 0.45 s after
        // the opening. OnScreen judges by where the graphics lie, so it can still report false
        // once the drawer is parked.
        Assert.True(panel.closeBtn.GameObject.ActiveSelf);
        game.RunSeconds(0.25);
        Assert.Equal(panel.WaitPos, panel.panelObj.Transform.AnchoredPosition);
        Assert.False(game.OnScreen("EnemyInfoPanel"));
    }

    [Fact]
    public void A_tap_on_the_drawer_itself_does_not_close_it()
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Panel(game);
        panel.ActivatePanel(0);
        game.RunSeconds(0.7);
        game.Tap(panel.ActionBlocks[0].GameObject);
        // A close would have parked the drawer within this time, as the sliding test shows for
        // 0.25 s.
        game.RunSeconds(0.3);
        Assert.Equal(panel.BasePos, panel.panelObj.Transform.AnchoredPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_drawer_fits_the_screen_and_its_texts_fit_their_rows(bool jpn)
    {
        using var game = BearBattle(jpn);
        var sm = game.WaitForSetUp();
        // Four buffs on top of the standing one make five buff rows, and the two-digit 12 makes
        // their texts longer.
        foreach (var buff in new[] { Buff.Poison, Buff.Bash, Buff.AtkUp, Buff.Curse })
            sm.enemyStatus.d.buffs[0].Add(new BuffData(buff, 12, 3));
        var panel = Panel(game);
        panel.ActivatePanel(0);
        game.RunSeconds(0.7);

        var box = panel.panelObj.Find("Box")!.Transform;
        var bounds = CanvasRenderer.CanvasBounds(box.Rect, box.LocalToCanvas);
        // The canvas reaches from -540 to 540, so the box must start at the left edge; -541 leaves
        // room for rounding.
        Assert.InRange(bounds.X, -541, -500);
        Assert.True(bounds.YMax <= 800 && bounds.Y >= StageScene.BannerStripTop, $"the drawer reaches into the top bar or the advert strip: {bounds}");
        PanelGame.AssertThumbFriendly(panel.panelObj);

        // The search covers the whole game, so its result is narrowed to texts under this panel.
        var overflowing = CanvasRenderer.FindOverflowingTexts(game.Host, game.Backend.TextMeasurer);
        Assert.DoesNotContain(overflowing, t => t.GameObject.Path.Contains("EnemyInfoPanel"));
    }
}
