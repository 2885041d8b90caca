/*
 * Covers the viewer that lists the cards of the draw or discard pile during a battle. It borrows
 * the stage's own card views and moves them into its grid, so most tests follow where those views
 * are: in the grid while open, back at the wait spot once the viewer closes, switches piles or the
 * turn ends. A view left behind in the grid would be missing from the hand at the next deal. The
 * tests wait for set-up and usually for the player's turn before opening a pile.
 */
using System.Numerics;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

public class CardViewPanelTests
{
    static CardViewPanel Viewer(HeadlessGame game) => game.Hub.cardViewPanel;

    /// <summary>Puts new cards (with their views) on top of the draw pile, in the order given.</summary>
    static List<CardData> StackDrawPile(StageManager sm, params Mon[] monsters)
    {
        // Each card gets its view before it joins the pile, because the viewer shows the view the
        // stage holds for a card. Inserting at index 0 as one range keeps the given order, with
        // the first monster on top.
        var cards = monsters.Select(m => GameDB.Instance!.dataGenerator.GenerateCardData(m)).ToList();
        foreach (var card in cards) sm.SpawnCardObj(card);
        sm.deckController.decks.InsertRange(0, cards);
        return cards;
    }

    /// <summary>
    /// The same canvas position can be reached with other parents, anchors or pivots, so these are
    /// checked as well as the position. The distance may differ by less than half a unit.
    /// </summary>
    static void AssertBackAtTheWaitSpot(StageManager sm, CardObj view)
    {
        var rt = view.Transform;
        Assert.Same(sm.cardObjParentT, rt.Parent);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.AnchorMax);
        Assert.Equal(new Vector2(0.5f, 0.5f), rt.Pivot);
        Assert.True(Vector2.Distance(sm.cardWaitRT.CanvasPosition, rt.CanvasPosition) < 0.5f, $"{view.card.monster} is at {rt.CanvasPosition}");
    }

    [Theory]
    [InlineData(Pile.Deck, false, "Deck Pile", "Draw 5 random cards from the deck at the start of the player's turn")]
    [InlineData(Pile.Discard, false, "Discard Pile", "When the deck is empty, the discard pile is reshuffled into the deck")]
    [InlineData(Pile.Deck, true, "山札", "プレイヤーターン開始時に山札からランダムに5枚引く")]
    [InlineData(Pile.Discard, true, "捨て札", "山札がすべてなくなると捨て札が山札に戻る")]
    public void The_viewer_names_the_pile_and_its_rule_in_the_players_language(Pile pile, bool jpn, string title, string note)
    {
        using var game = PanelGame.Start(jpn: jpn);
        game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        var viewer = Viewer(game);

        viewer.ActivateCardViewPanel(pile);

        Assert.Equal(title, viewer.titleText.Value);
        Assert.Equal(note, viewer.noteText.Value);
        // Texts are measured in both languages, since a wording that fits in one may overflow in
        // the other; only texts inside the viewer count.
        Assert.DoesNotContain(CanvasRenderer.FindOverflowingTexts(game.Host, game.Backend.TextMeasurer),
            t => t.GameObject.Path.Contains("CardViewPanel"));
    }

    [Fact]
    public void Another_pile_gives_empty_texts_and_logs_both_errors()
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var viewer = Viewer(game);
        // The hand is a pile the viewer has no title or note for.
        viewer.ActivateCardViewPanel(Pile.Hand);
        Assert.Equal("", viewer.titleText.Value);
        Assert.Equal("", viewer.noteText.Value);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Text == "Error FetchTitleText");
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Text == "Error FetchNoteText");
    }

    [Fact]
    public void An_empty_discard_pile_opens_with_its_texts_and_no_cards()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        // Nothing has been played in the first turn, so the discard pile is empty; the test
        // depends on this.
        Assert.Empty(sm.deckController.discards);
        var viewer = Viewer(game);

        viewer.ActivateCardViewPanel(Pile.Discard);
        game.RunSeconds(0.3);

        Assert.Empty(viewer.ViewingCardObjs);
        Assert.Equal(0, viewer.cardObjConteiner.Transform.ChildCount);
        Assert.Equal("Discard Pile", viewer.titleText.Value);
        Assert.True(viewer.emptyMark!.ActiveSelf, "an empty pile should say it has no cards");
        Assert.True(viewer.closeBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_draw_pile_is_shown_grouped_by_monster_with_curse_cards_last_and_a_tap_on_a_card_does_nothing()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        var piles = sm.deckController;
        // The dealt pile is emptied so that the four cards below are its whole content and the
        // expected order is exact.
        piles.decks.Clear();
        var stacked = StackDrawPile(sm, Mon.Curse, Mon.Fang, Mon.Stone, Mon.Fang);
        var (curse, fang1, stone, fang2) = (stacked[0], stacked[1], stacked[2], stacked[3]);
        var viewer = Viewer(game);

        viewer.ActivateCardViewPanel(Pile.Deck);

        // Curse, Fang, Stone, Fang is shown as Fang, Fang, Stone, Curse: the two Fangs come
        // together, and the curse goes last although it lies on top of the pile.
        Assert.Equal(new[] { fang1, fang2, stone, curse }, viewer.ViewingCardObjs.Select(v => v.card));
        Assert.Equal(stacked.Select(c => sm.GetCardObject(c)!).ToHashSet(), viewer.ViewingCardObjs.ToHashSet());
        Assert.All(viewer.ViewingCardObjs, v => Assert.Same(viewer.cardObjConteiner.Transform, v.Transform.Parent));
        Assert.False(viewer.emptyMark!.ActiveSelf);
        // Grouping is for display only. The pile must keep its own order, or looking at it would
        // change which cards are drawn next.
        Assert.Equal(stacked, piles.decks);

        game.RunSeconds(0.5);
        // Mana and piles are noted before the tap, since playing a card would change them; in the
        // viewer the same card view must not react as it does in the hand.
        int mana = sm.playerStatus.d.CurrentMana;
        var hand = piles.hands.ToList();
        game.Tap(viewer.ViewingCardObjs[0].GameObject);
        game.RunSeconds(0.7);
        Assert.Equal(mana, sm.playerStatus.d.CurrentMana);
        Assert.Equal(hand, piles.hands);
        Assert.Equal(stacked, piles.decks);
        Assert.Empty(piles.discards);
        Assert.True(viewer.IsOpen);
    }

    [Fact]
    public void Closing_puts_every_view_back_at_the_wait_spot_and_the_next_deal_takes_them_into_the_hand()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        var viewer = Viewer(game);
        viewer.ActivateCardViewPanel(Pile.Deck);
        // Copied to a new list, because closing empties ViewingCardObjs and the views must still
        // be checked afterwards.
        var shown = viewer.ViewingCardObjs.ToList();
        Assert.NotEmpty(shown);
        game.RunSeconds(0.5);

        game.Tap(viewer.closeBtn.GameObject);

        Assert.Empty(viewer.ViewingCardObjs);
        Assert.Equal(0, viewer.cardObjConteiner.Transform.ChildCount);
        Assert.False(viewer.closeBtn.GameObject.ActiveSelf);
        Assert.True(viewer.panelObj.ActiveSelf, "the viewer stays on, parked below the screen");
        // A closed viewer is moved, not switched off, so being closed shows in its position and
        // not in ActiveSelf.
        Assert.Equal(new Vector2(0, -2800), viewer.panelObj.Transform.AnchoredPosition);
        Assert.False(game.OnScreen("CardViewPanel"));
        foreach (var view in shown) AssertBackAtTheWaitSpot(sm, view);

        // A whole round is played, through the enemies' turn to the next deal, to show that views
        // once borrowed by the viewer still reach the hand.
        sm.PressTurnEndBtn();
        game.RunUntilTurnIs(Turn.forEnemy);
        game.RunUntilTurnIs(Turn.Player);
        game.RunSeconds(0.5);
        var slots = sm.handRTs.Select(h => h.CanvasPosition).ToList();
        foreach (var card in sm.deckController.hands)
        {
            var view = sm.GetCardObject(card)!;
            Assert.Same(sm.cardObjParentT, view.Transform.Parent);
            // A view may be in any slot, within one unit; which card takes which slot is not
            // tested.
            Assert.Contains(slots, s => Vector2.Distance(s, view.Transform.CanvasPosition) < 1f);
        }
    }

    [Fact]
    public void Opening_another_pile_while_open_gives_back_the_views_it_showed()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        // One card played, so the discard pile holds it.
        var played = sm.deckController.hands[0];
        game.TapCard(played);
        game.RunSeconds(1.0);
        Assert.Contains(played, sm.deckController.discards);
        var viewer = Viewer(game);

        viewer.ActivateCardViewPanel(Pile.Discard);
        var discardView = Assert.Single(viewer.ViewingCardObjs);
        // Opened without closing first, so the viewer itself must return the discard view before
        // it fills the grid again.
        viewer.ActivateCardViewPanel(Pile.Deck);

        AssertBackAtTheWaitSpot(sm, discardView);
        Assert.Equal(sm.deckController.decks.Count, viewer.ViewingCardObjs.Count);
        // Comparing the grid's children with the list, in order, also catches a view left over
        // from the discard pile.
        Assert.Equal(viewer.ViewingCardObjs.Select(v => v.Transform), viewer.cardObjConteiner.Transform.Children);
    }

    [Fact]
    public void The_viewer_hands_its_views_back_when_the_players_turn_ends_so_none_is_stuck_in_it_at_the_next_deal()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        var viewer = Viewer(game);
        viewer.ActivateCardViewPanel(Pile.Deck);
        var shown = viewer.ViewingCardObjs.ToList();
        Assert.NotEmpty(shown);

        // The turn ends without the viewer's close (an automatic Turn End, a cheat).
        sm.PressTurnEndBtn();
        game.RunUntilTurnIs(Turn.forEnemy);
        // The viewer gets one more frame after the turn has changed; by then its views must be
        // back, ahead of the deal that needs them.
        game.Host.RunFrame();

        Assert.False(viewer.IsOpen);
        Assert.Empty(viewer.ViewingCardObjs);
        Assert.False(game.OnScreen("CardViewPanel"));
        foreach (var view in shown) AssertBackAtTheWaitSpot(sm, view);

        game.RunUntilTurnIs(Turn.Player);
        Assert.Equal(0, viewer.cardObjConteiner.Transform.ChildCount);
        // Every card in the new hand must hang under the stage's card parent; one still in the
        // viewer's grid would fail here.
        Assert.All(sm.deckController.hands, c => Assert.Same(sm.cardObjParentT, sm.GetCardObject(c)!.Transform.Parent));
    }

    [Fact]
    public void A_long_pile_fits_in_a_grid_that_scrolls()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        // Twelve Fangs and ten Stones go on top of what the deal left in the pile, so at least 22
        // cards are listed.
        StackDrawPile(sm, Enumerable.Repeat(Mon.Fang, 12).Concat(Enumerable.Repeat(Mon.Stone, 10)).ToArray());
        var viewer = Viewer(game);
        viewer.ActivateCardViewPanel(Pile.Deck);
        game.RunSeconds(0.5);

        var content = viewer.cardObjConteiner.Transform;
        var viewport = content.Parent!;
        var first = viewer.ViewingCardObjs[0];
        // Cards are laid out whole, side by side, within the sheet's width.
        var a = PanelGame.Bounds(viewer.ViewingCardObjs[0].GameObject);
        var b = PanelGame.Bounds(viewer.ViewingCardObjs[1].GameObject);
        Assert.True(PanelGame.Gap(a, b) >= 16, "two cards of the grid touch");
        Assert.True(a.Width >= StageScene.CardWidth, "cards in the viewer are not smaller than in the hand");
        // The view keeps the hand's card size; only the grid is drawn larger.
        Assert.Equal(new Vector2(StageScene.CardWidth, StageScene.CardHeight), first.Transform.Size);
        Assert.True(content.Size.Y > viewport.Size.Y, "a pile this long should not fit without scrolling");

        float before = first.Transform.CanvasPosition.Y;
        var centre = viewport.CanvasCenter;
        // The drag goes from 300 units below the centre to 300 above it. Y grows upwards, so the
        // content follows the finger and the first card's Y must rise.
        game.Backend.QueueDrag(centre - new Vector2(0, 300), centre + new Vector2(0, 300), 12);
        while (game.Backend.HasPendingInput) game.Host.RunFrame();
        game.RunSeconds(0.5);
        Assert.True(first.Transform.CanvasPosition.Y > before + 200, "a drag up did not scroll the grid");

        // Closing is tried from a scrolled position too, where some views lie outside the
        // viewport; the grid must still end up empty.
        game.Tap(viewer.closeBtn.GameObject);
        Assert.Empty(viewer.ViewingCardObjs);
        Assert.Equal(0, content.ChildCount);
    }

    [Fact]
    public void The_sheet_covers_the_pile_buttons_and_fits_the_screen()
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        game.RunUntilTurnIs(Turn.Player);
        var viewer = Viewer(game);
        viewer.ActivateCardViewPanel(Pile.Deck);
        game.RunSeconds(0.5);

        var ui = game.Hub;
        // The ray is cast at the centre of the discard button. Hitting something under the
        // viewer's path shows that the sheet takes the tap and the button beneath cannot be
        // pressed.
        var hit = EventSystem.Raycast(game.Host, ui.discardBtn.Transform.CanvasCenter);
        Assert.NotNull(hit);
        Assert.StartsWith(viewer.panelObj.Path, hit!.Path);
        var box = PanelGame.Bounds(viewer.panelObj.Find("Box")!);
        // The canvas has its origin in the middle: the sheet may reach from -540 to 540 across and
        // up to 800, and must stay above the banner strip at the bottom.
        Assert.True(box.YMax <= 800 && box.Y >= StageScene.BannerStripTop && box.X >= -540 && box.XMax <= 540, $"the sheet is at {box}");
        PanelGame.AssertThumbFriendly(viewer.panelObj);
    }
}
