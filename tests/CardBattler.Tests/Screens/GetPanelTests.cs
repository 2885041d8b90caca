/*
 * Checks the capture panel from its opening to the save of the next level. Two tests win a real
 * battle with one card through OneHitFromAWin and WinAndWaitForPanel, as does the keep or leave
 * out test; the step talk test opens the panel directly with a generated card. The choices become
 * active 0.4 s after the opening but take taps only once IsShown is true, so tests wait for that
 * before tapping. A choice closes the panel and raises the sub-stage at once, while the save
 * follows a little later.
 */
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>The capture panel after a won battle: the card shown, keep or leave out, and the move to the next level.</summary>
public class GetPanelTests
{
    /// <summary>Level 2 of stage 1 against one enemy with 1 HP, and a deck of attack cards only.</summary>
    static HeadlessGame OneHitFromAWin(int step = 10) => new(prepare: r =>
    {
        SaveLoadManager.Instance!.languageJpn = false;
        Records.OneHitFromAWin(r, step);
    });

    /// <summary>Wins the battle with one card and waits for the capture panel to open.</summary>
    static GetPanel WinAndWaitForPanel(HeadlessGame game, StageManager sm)
    {
        // The first card can be tapped only when the turn is the player's and the hand is not
        // empty; the further 0.4 s lets the hand settle.
        Assert.True(game.RunUntil(() => sm.CurrentTurn == Turn.Player && sm.deckController.hands.Count > 0, 10));
        game.RunSeconds(0.4);
        game.TapCard(sm.deckController.hands[0]);
        var panel = sm.stageUI.getPanel;
        // Active alone is not enough: the panel also has to reach basePos, or its buttons would
        // still be moving when a test aims at them.
        Assert.True(game.RunUntil(() => panel.panelObj.ActiveSelf && panel.panelObjRT.AnchoredPosition == panel.basePos, 5), "the capture panel did not open");
        return panel;
    }

    /// <summary>
    /// Index 0 taps closeBtn and keeps the card in the deck; index 1 taps close1Btn and leaves it
    /// out. Either way the card stays owned.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Keep_or_leave_out_settles_the_new_card_before_the_next_level_is_saved(int index, bool assigned)
    {
        using var game = OneHitFromAWin();
        var sm = game.WaitForSetUp();
        var panel = WinAndWaitForPanel(game, sm);
        // The won card is already last in OwnedCards before the choice; the choice only settles
        // its isAssignedDeck flag, on this same object.
        var captured = game.Player.OwnedCards[^1];
        Assert.Same(captured, panel.setCardData);
        Assert.Same(captured, panel.cardObjScript.card);
        Assert.Equal(GameDB.Instance!.FetchMonsterDetailNoteText(captured), panel.noteText.Value);
        Assert.True(GameManager.Instance!.isShownGetPanel);

        Assert.True(game.RunUntil(() => panel.IsShown, 1));
        var button = index == 0 ? panel.closeBtn : panel.close1Btn;
        Assert.True(button.GameObject.ActiveInHierarchy);
        game.Tap(button.GameObject);

        // These hold straight after the tap, with no wait: the panel is back at waitPos and the
        // level has gone from 2 to 3.
        Assert.Equal(panel.waitPos, panel.panelObjRT.AnchoredPosition);
        Assert.False(panel.closeBtn.GameObject.ActiveSelf || panel.close1Btn.GameObject.ActiveSelf);
        Assert.False(GameManager.Instance.isShownGetPanel);
        Assert.Equal(3, game.Player.SubStage);
        Assert.Equal(assigned, captured.isAssignedDeck);
        Assert.Contains(captured, game.Player.OwnedCards);

        // The log entry marks the point from which the record can be read; earlier it could still
        // hold the state before the choice.
        Assert.True(game.RunUntil(() => Log.Contains("SetupNextLv"), 2));
        var saved = SaveStoreReader.Record(game.DataDir).playerData;
        Assert.Equal(3, saved.SubStage);
        Assert.Equal(assigned, saved.OwnedCards[^1].isAssignedDeck);
        Assert.False(SaveStoreReader.Record(game.DataDir).isShownGetPanel);
    }

    [Fact]
    public void The_choices_appear_at_0_4_s_take_taps_once_popped_in_and_a_second_tap_after_a_choice_finds_nothing()
    {
        using var game = OneHitFromAWin();
        var sm = game.WaitForSetUp();
        var panel = WinAndWaitForPanel(game, sm);
        var captured = panel.setCardData!;

        // 0.3 s is short of the 0.4 s delay, so this tap goes to the place of a button that is not
        // active yet. Sub-stage 2 means no choice was made.
        game.RunSeconds(0.3);
        Assert.False(panel.closeBtn.GameObject.ActiveSelf);
        game.TapAt(panel.close1Btn.Transform.CanvasCenter);
        Assert.Equal(2, game.Player.SubStage);

        // Popping in, the choices take no tap yet: one meant for the hand lands on nothing.
        game.RunSeconds(0.15);
        // The point is kept because the button is gone after a choice. The last tap lands there
        // after keep was chosen: a second choice would raise the level to 4 or take the card out
        // of the deck.
        var leaveOut = panel.close1Btn.Transform.CanvasCenter;
        game.TapAt(leaveOut);
        Assert.Equal(2, game.Player.SubStage);
        Assert.True(game.RunUntil(() => panel.IsShown, 1));
        game.Tap(panel.closeBtn.GameObject);
        game.TapAt(leaveOut);
        Assert.Equal(3, game.Player.SubStage);
        Assert.True(captured.isAssignedDeck);
    }

    [Fact]
    public void The_card_view_is_never_tappable_and_grows_only_at_the_first_capture_of_the_scene()
    {
        using var game = OneHitFromAWin();
        var sm = game.WaitForSetUp();
        var panel = WinAndWaitForPanel(game, sm);
        game.RunSeconds(0.5);
        // The tap on the card below must fall through without closing the panel or moving the
        // level on.
        Assert.False(panel.cardObjScript.cardBtn.Interactable);
        Assert.Equal(1.4f, panel.cardObj.Transform.LocalScale.X, 3);
        game.Tap(panel.cardObj);
        Assert.True(panel.panelObjRT.AnchoredPosition == panel.basePos);
        Assert.Equal(2, game.Player.SubStage);

        game.Tap(panel.closeBtn.GameObject);
        var second = GameDB.Instance!.dataGenerator.GenerateCardData(Mon.Bear);
        // A second capture in the same scene. The scale is checked in each of 30 frames, as a
        // growth that started again would dip below 1.4 and could be over by the end.
        sm.stageUI.ActivateGetPanel(second);
        for (int i = 0; i < 30; i++)
        {
            game.Host.RunFrame();
            Assert.Equal(1.4f, panel.cardObj.Transform.LocalScale.X, 3);
        }
        Assert.Same(second, panel.cardObjScript.card);
    }

    /// <summary>
    /// Step 4 is the last that brings the talk, step 5 the first that does not.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Up_to_step_4_the_step_talk_opens_over_the_panel_as_its_choices_appear(int step, bool talks)
    {
        using var game = new HeadlessGame(prepare: r =>
        {
            SaveLoadManager.Instance!.languageJpn = false;
            r.playerData.step = 10;
            r.currentState = GameState.Home;
        });
        var sm = game.WaitForSetUp();
        // The scene starts at step 10 so that no tutorial talk opens during set-up; the step under
        // test is set on the live player just before the panel opens.
        game.Player.step = step;
        var talk = sm.stageUI.talkPanel;
        sm.stageUI.ActivateGetPanel(GameDB.Instance!.dataGenerator.GenerateCardData(Mon.Bear));

        // 0.35 s is before the choices appear at 0.4 s and 0.45 s is after, which ties the talk to
        // that moment.
        game.RunSeconds(0.35);
        Assert.False(talk.panelObj.ActiveSelf);
        game.RunSeconds(0.1);
        Assert.Equal(talks, talk.panelObj.ActiveSelf);
        if (talks) Assert.Equal("Fairy Pipsa:\nGet a card monster!\nif you put into hand pile, can be use from next battle!", talk.talkText.Value);
    }
}
