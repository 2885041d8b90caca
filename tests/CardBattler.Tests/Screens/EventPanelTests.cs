/*
 * Covers the box that opens on event levels: its pictures and texts, its two choices and the
 * advance to the next level when it closes. Tests start a game on a fairy or chest level, let the
 * box open and settle, then press a choice or call the close directly. Closing is what moves
 * SubStage on, so most checks compare it with the starting level to prove one step per box. Tests
 * that need a fresh opening close the level's own box first and then activate the panel by hand,
 * which means their game has already moved on one level.
 */
using CardBattler.Tests.Support;
using Choice = CardBattler.Screens.EventPanel.Choice;

namespace CardBattler.Tests.Screens.ShopEventBag;

public class EventPanelTests
{
    /// <summary>
    /// The player callback adjusts the record for the level before the box is up. The caller owns
    /// the returned game and disposes of it.
    /// </summary>
    static HeadlessGame OpenBox(int level, Action<PlayerData>? player = null)
    {
        var game = Levels.At(level, player);
        game.Settle();
        Assert.True(game.EventBox().IsOpen, "the event level did not open its box");
        return game;
    }

    static void Press(HeadlessGame game, Choice choice)
    {
        var box = game.EventBox();
        game.TapNow(choice == Choice.L ? box.choiseLBtn : box.choiseRBtn);
    }

    /// <summary>
    /// A lowered IsOpen is not enough: the box must also be back at its parked place with
    /// background, buttons and pictures off, or leftovers would show in the next opening.
    /// </summary>
    static void AssertClosed(EventPanel box)
    {
        Assert.False(box.IsOpen);
        Assert.True(Levels.IsParked(box.panelObj));
        Assert.False(box.panelBG.ActiveSelf);
        Assert.False(box.choiseLBtn.GameObject.ActiveSelf || box.choiseRBtn.GameObject.ActiveSelf || box.closeBtn.GameObject.ActiveSelf);
        Assert.False(box.fairyObj.ActiveSelf || box.randomObj.ActiveSelf || box.chestObj.ActiveSelf);
    }

    [Fact]
    public void A_restored_fairy_level_shows_its_box_and_a_later_set_up_leaves_it_open()
    {
        using var game = Levels.At(Levels.FairyLevel);
        var box = game.EventBox();
        Assert.Equal(GameState.Event, game.Stage!.CurrentGameState);
        Assert.True(box.IsOpen && box.panelObj.ActiveSelf);
        Assert.True(box.fairyObj.ActiveSelf);
        Assert.False(box.chestObj.ActiveSelf || box.randomObj.ActiveSelf);

        // Initializing again while the box is up imitates a set-up that comes after the level was
        // restored; it must not park the box or hide its picture.
        box.Initialize(game.Hub);
        game.Settle();
        Assert.True(box.IsOpen && box.panelObj.ActiveSelf && box.fairyObj.ActiveSelf);
        Assert.Equal(0, box.panelObj.Transform.AnchoredPosition.Y, 1);
        Assert.True(box.panelBG.ActiveSelf);
        Assert.Equal(1f, box.choiseLBtn.Transform.LocalScale.X, 2);
        Assert.Equal(1f, box.choiseRBtn.Transform.LocalScale.X, 2);
        Assert.False(box.closeBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_background_comes_after_a_fifth_of_a_second_and_the_choices_pop_in_after_it()
    {
        using var game = OpenBox(Levels.FairyLevel);
        var box = game.EventBox();
        // The level's own box has already finished its opening, so it is closed and given time to
        // clear; the new opening can then be timed from zero.
        box.PressPanelCloseBtn();
        game.RunSeconds(1.5);

        box.ActivatePanel(Menu.Chest);
        Assert.False(box.panelBG.ActiveSelf);
        game.RunSeconds(0.25);
        Assert.True(box.panelBG.ActiveSelf);
        // The choices are judged by scale because they pop in: still below half at 0.25 s, full
        // size at 0.65 s.
        Assert.True(box.choiseLBtn.Transform.LocalScale.X < 0.5f, "the choices popped in before the background");
        game.RunSeconds(0.4);
        Assert.Equal(1f, box.choiseLBtn.Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// A fifth of 100 is 20, so 70 becomes 90, while 95 would reach 115 and is held at the maximum
    /// of 100.
    /// </summary>
    [Theory]
    [InlineData(70, 90)]
    [InlineData(95, 100)]
    public void The_left_blessing_heals_a_fifth_of_the_maximum_hp_and_advances_the_level(double hp, double expected)
    {
        using var game = OpenBox(Levels.FairyLevel, d => (d.MaxHP, d.CurrentHP) = (100, hp));
        var box = game.EventBox();
        Press(game, Choice.L);
        Assert.Equal(expected, game.Player.CurrentHP);
        Assert.Equal(Levels.FairyLevel + 1, game.Player.SubStage);
        AssertClosed(box);
    }

    [Fact]
    public void The_right_blessing_opens_the_upgrade_screen_whose_close_ends_the_box_without_a_heal()
    {
        using var game = OpenBox(Levels.FairyLevel, d => (d.MaxHP, d.CurrentHP) = (100, 50));
        var box = game.EventBox();
        var deck = game.Hub.cardDeckPanel;

        // A left tap that slips in before the upgrade screen covers the box: the blessing is spent.
        box.choiseRBtn.OnClick.Invoke();
        // No frame runs between the two calls, so the right choice alone must block the left one.
        // A heal would show as 70 HP instead of 50.
        box.choiseLBtn.OnClick.Invoke();
        game.Settle();
        Assert.True(deck.IsOpen);
        Assert.Equal(Menu.Upgrade, deck.setMenu);
        Assert.True(box.IsOpen);
        // The level waits while the upgrade screen is open; closing that screen ends the box and
        // brings the advance.
        Assert.Equal(Levels.FairyLevel, game.Player.SubStage);
        Assert.Equal(50, game.Player.CurrentHP);

        game.TapNow(deck.closeBtn);
        Assert.False(deck.IsOpen);
        AssertClosed(box);
        Assert.Equal(Levels.FairyLevel + 1, game.Player.SubStage);
    }

    [Theory]
    [InlineData(Choice.L)]
    [InlineData(Choice.R)]
    public void On_a_chest_level_either_button_grants_nothing_and_advances(Choice choice)
    {
        using var game = OpenBox(Levels.ChestLevel, d => (d.MaxHP, d.CurrentHP) = (100, 40));
        var box = game.EventBox();
        Assert.True(box.chestObj.ActiveSelf);
        var p = game.Player;
        // The values are copied before the press, as the player object itself would show any
        // change on both sides of the comparison.
        var before = (p.CurrentHP, p.Coin, p.OwnedItems.Count, p.OwnedCards.Count, p.itemLimit);

        Press(game, choice);

        Assert.Equal(before, (p.CurrentHP, p.Coin, p.OwnedItems.Count, p.OwnedCards.Count, p.itemLimit));
        Assert.False(game.Hub.cardDeckPanel.IsOpen);
        Assert.Equal(Levels.ChestLevel + 1, p.SubStage);
        AssertClosed(box);
    }

    public static TheoryData<Menu, bool, string, string, string, string> Texts => new()
    {
        { Menu.Fairy, false, "The Blessing of Fairy Pipsa",
            "Which blessing will you choose?\nL: Recover 20% of your max HP\nR: Upgrade a low - level card in your hand",
            "recover\nHP20%", "Upgrade\n1 Card" },
        { Menu.Fairy, true, "妖精ピプサの祝福",
            "どちらの祝福を選びますか？\n左:HPを最大HPの20%回復する\n右:手札のレベルが低いカードから1枚強化",
            "HP回復\n20%", "カード\n1枚強化" },
        { Menu.Chest, false, "Treasure Chest Found!", "preparing", "preparing", "preparing" },
        { Menu.Chest, true, "宝箱を発見！", "準備中", "準備中", "準備中" },
        { Menu.Random, false, "Event", "preparing", "preparing", "preparing" },
        { Menu.Random, true, "イベント", "準備中", "準備中", "準備中" },
    };

    [Theory, MemberData(nameof(Texts))]
    public void A_box_opened_after_another_shows_its_own_texts_and_only_its_picture(Menu menu, bool jpn,
        string title, string note, string left, string right)
    {
        using var game = OpenBox(Levels.FairyLevel);
        var box = game.EventBox();
        // The fairy box is used first, so its texts and picture are there to linger if the next
        // opening fails to replace them.
        Press(game, Choice.L);
        // The language changes after the box was built, so the texts must be chosen at each
        // opening. They are compared with no time run, which means they are set at once.
        SaveLoadManager.Instance!.languageJpn = jpn;

        box.ActivatePanel(menu);

        Assert.Equal((title, note, left, right),
            (box.panelTitleText.Value, box.noteText.Value, box.choiceLBtnText.Value, box.choiceRBtnText.Value));
        Assert.Equal((menu == Menu.Fairy, menu == Menu.Chest, menu == Menu.Random),
            (box.fairyObj.ActiveSelf, box.chestObj.ActiveSelf, box.randomObj.ActiveSelf));
    }

    [Fact]
    public void An_unknown_event_logs_empty_texts_and_either_button_only_closes()
    {
        using var game = OpenBox(Levels.FairyLevel);
        var box = game.EventBox();
        box.PressPanelCloseBtn();
        game.RunSeconds(1.5);
        // The log is emptied just before the opening, so the messages counted below come from it
        // and not from the earlier box.
        Log.Clear();

        box.ActivatePanel(Menu.Shop);
        Assert.Equal(("", "", "", ""), (box.panelTitleText.Value, box.noteText.Value, box.choiceLBtnText.Value, box.choiceRBtnText.Value));
        // Four texts are empty but three messages are expected, in this order: title, note, and a
        // single one for both buttons.
        Assert.Equal(new[] { "Error FetchPanelTitleText", "Error FetchEventNoteText", "Error FetchEventBtnText" },
            Log.Entries.Where(e => e.Level == LogLevel.Info && e.Text.StartsWith("Error ")).Select(e => e.Text));
        Assert.False(box.fairyObj.ActiveSelf || box.chestObj.ActiveSelf || box.randomObj.ActiveSelf);

        game.Settle();
        Press(game, Choice.R);
        Assert.False(box.IsOpen);
        Assert.False(game.Hub.cardDeckPanel.IsOpen);
        // Two closes count here: the fairy box closed at the start and the unknown event closed by
        // the right button.
        Assert.Equal(Levels.FairyLevel + 2, game.Player.SubStage);
    }

    [Fact]
    public void A_close_of_a_box_that_is_already_closed_does_not_advance_again()
    {
        using var game = OpenBox(Levels.FairyLevel);
        var box = game.EventBox();
        box.PressPanelCloseBtn();
        box.PressPanelCloseBtn();
        Assert.Equal(Levels.FairyLevel + 1, game.Player.SubStage);

        // After the next level has begun, a stray close (the upgrade screen's, say) changes nothing.
        game.RunSeconds(1.5);
        Assert.Equal(GameState.Idle, game.Stage!.CurrentGameState);
        // This close comes through the hub and finds a box already shut in an idle level, so the
        // level must stay one past the fairy level.
        game.Hub.CloseEventPanel();
        game.RunSeconds(1.5);
        Assert.Equal(Levels.FairyLevel + 1, game.Player.SubStage);
    }
}
