/*
 * Exercises the confirm dialog in front of card upgrades and combines, from the opening tap to the
 * change in the player's cards. A test prepares an owned card list, opens the home screen or a
 * fairy level through the driver, opens the deck in a menu mode, taps a card and answers with 0
 * for yes or 1 for no. Two tests skip the deck and open the dialog directly, to check its texts
 * and its timing. Upgrades run on a fairy level because closing them also has to end the blessing,
 * while combines run at home and leave the deck open.
 */
namespace CardBattler.Tests.Screens;

public class ConfirmTests
{
    /// <summary>A fairy level in a run: the blessing's box is up, as when its upgrade road is taken.</summary>
    static HomeScreenDriver OnFairyLevel(List<CardData> cards, int level = 5) => HomeScreenDriver.Open(p =>
    {
        // The record gets its own list, so removals there leave the test's cards and their indexes
        // intact for later comparison.
        p.OwnedCards = cards.ToList();
        p.SubStage = level;
        // The 2 stands in the fifth place, in line with the default level of 5; a test that passes
        // another level has to mind this list too.
        p.eventList = new List<int> { 0, 0, 0, 0, 2, 0, 0, 0, 0, 9 };
    }, GameState.Event);

    [Fact]
    public void Upgrading_a_level_3_card_replaces_it_by_a_level_4_card_and_ends_the_blessing()
    {
        // The Bear alone is expected in the upgrade list. The level 5 Fang is in the deck as well,
        // so its level is what keeps it out, while the level 4 Stone is not in the deck.
        var cards = HomeScreenDriver.Cards((Mon.Fang, 5, true), (Mon.Bear, 3, true), (Mon.Stone, 4, false));
        using var d = OnFairyLevel(cards);
        Assert.True(d.UI.eventPanel.IsOpen);
        int sum = d.Player.getCardsSum;
        d.OpenDeck(Menu.Upgrade);
        Assert.Equal(new[] { cards[1] }, d.Shown);

        d.TapCard(cards[1]);
        Assert.True(d.Confirm.IsOpen);
        Assert.Equal(("3", "4"), (d.Confirm.cardObjScripts[0]!.lvText.Value, d.Confirm.cardObjScripts[1]!.lvText.Value));
        Assert.Equal(("Upgrade Card", "Upgrade\nthis Card?"), (d.Confirm.titleText.Value, d.Confirm.noteText.Value));
        d.Choose(0);

        var owned = d.Player.OwnedCards;
        Assert.DoesNotContain(cards[1], owned);
        Assert.Equal(3, owned.Count);
        // The upgraded card is a new entry at the end of the list, not a change at the old index,
        // so it is looked up from the end. One card out and one in keeps the count at 3.
        Assert.Equal((Mon.Bear, 4, true), (owned[^1].monster, owned[^1].lv, owned[^1].isAssignedDeck));
        Assert.Equal(sum + 1, d.Player.getCardsSum);
        Assert.False(d.Confirm.IsOpen);
        Assert.False(d.Deck.IsOpen);
        Assert.False(d.UI.eventPanel.IsOpen);
        d.Game.RunSeconds(0.2);
        Assert.Equal(6, d.Player.SubStage);
    }

    [Fact]
    public void Cancelling_an_upgrade_keeps_the_cards_but_gives_the_blessing_up_once()
    {
        var cards = HomeScreenDriver.Cards((Mon.Fang, 2, true), (Mon.Stone, 2, true));
        using var d = OnFairyLevel(cards);
        d.OpenDeck(Menu.Upgrade);
        d.TapCard(cards[0]);
        d.Choose(1);

        Assert.Equal(cards, d.Player.OwnedCards);
        // Both lists hold the same cards, so a level raised in place could slip through the
        // comparison above; the literal levels catch it.
        Assert.Equal(new[] { 2, 2 }, cards.Select(c => c.lv));
        Assert.False(d.Deck.IsOpen);
        // A late close of the closed deck screen must not end the event again.
        d.Deck.PressPanelCloseBtn();
        // The run leaves time for a wrong second advance to show: one end of the event takes level
        // 5 to 6, two would take it to 7.
        d.Game.RunSeconds(1.5);
        Assert.Equal(6, d.Player.SubStage);
    }

    [Fact]
    public void An_empty_upgrade_list_still_ends_the_blessing_when_closed()
    {
        // A level 10 card is not offered for upgrade, so no card can be tapped and closing the
        // deck is the way out of the event.
        var cards = HomeScreenDriver.Cards((Mon.Fang, 10, true));
        using var d = OnFairyLevel(cards);
        d.OpenDeck(Menu.Upgrade);
        Assert.Empty(d.Shown);
        d.CloseDeck();
        Assert.False(d.UI.eventPanel.IsOpen);
        d.Game.RunSeconds(0.2);
        Assert.Equal(6, d.Player.SubStage);
    }

    [Fact]
    public void Two_level_9_cards_combine_into_one_level_10_card_and_the_list_is_rebuilt()
    {
        // The two Fangs are kept apart at indexes 0 and 2, so they must be paired by monster and
        // level, not by being neighbours.
        var cards = HomeScreenDriver.Cards(
            (Mon.Fang, 9, false), (Mon.Stone, 1, true), (Mon.Fang, 9, false),
            (Mon.Stone, 1, true), (Mon.Stone, 1, true), (Mon.Stone, 1, true));
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards.ToList());
        d.OpenDeckFromHome();
        // The combine list is reached through the screen's own tab here, not by opening the deck
        // in that mode; the later check of setMenu shows that tab 1 is Combine.
        d.Tap(d.Deck.tabBtns[1].GameObject);
        Assert.Equal(6, d.Shown.Count);

        d.TapCard(cards[2]);
        Assert.Equal(("Combine Cards", "Can be combine 2 cards to Level up.\nproceed the combine?"),
            (d.Confirm.titleText.Value, d.Confirm.noteText.Value));
        d.Choose(0);

        var owned = d.Player.OwnedCards;
        Assert.Equal(5, owned.Count);
        Assert.DoesNotContain(cards[0], owned);
        Assert.DoesNotContain(cards[2], owned);
        // At home the new card goes into the deck even though both of its sources were out of it.
        Assert.Equal((Mon.Fang, 10, true), (owned[^1].monster, owned[^1].lv, owned[^1].isAssignedDeck));
        Assert.True(d.Deck.IsOpen);
        Assert.Equal(Menu.Combine, d.Deck.setMenu);
        // The new level 10 Fang has no partner and is missing from the rebuilt list, which leaves
        // the four Stones.
        Assert.Equal(new[] { cards[1], cards[3], cards[4], cards[5] }, d.Shown);

        // A group of four leaves the two that remain.
        d.TapCard(cards[4]);
        d.Choose(0);
        // The tapped card itself survives: the pair used up is the first two of the group,
        // cards[1] and cards[3], whichever member was tapped.
        Assert.Equal(new[] { cards[4], cards[5] }, d.Shown);
        // The owned list is now cards[4], cards[5], the level 10 Fang and the new level 2 Stone,
        // so skipping two leaves 10 and 2.
        Assert.Equal(new[] { 10, 2 }, d.Player.OwnedCards.Skip(2).Select(c => c.lv));
    }

    [Fact]
    public void Cancelling_a_combine_changes_nothing_and_the_list_stays_open()
    {
        var cards = HomeScreenDriver.Cards((Mon.Bear, 2, true), (Mon.Bear, 2, true));
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards.ToList());
        d.OpenDeck(Menu.Combine);
        d.TapCard(cards[1]);
        d.Choose(1);
        Assert.Equal(cards, d.Player.OwnedCards);
        Assert.True(d.Deck.IsOpen);
        Assert.Equal(cards, d.Shown);
    }

    [Fact]
    public void A_double_tap_on_yes_replaces_the_pair_once()
    {
        // Four equal cards leave a second pair for a repeated yes to use up. One combine gives 4 -
        // 2 + 1 = 3 cards; a second would leave two cards of level 2.
        var cards = HomeScreenDriver.Cards((Mon.Pixy, 1, true), (Mon.Pixy, 1, true), (Mon.Pixy, 1, true), (Mon.Pixy, 1, true));
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards.ToList());
        d.OpenDeck(Menu.Combine);
        d.TapCard(cards[0]);
        Assert.True(d.Game.RunUntil(() => d.Confirm.choiceBtns[0].GameObject.ActiveSelf, 2));
        d.Game.RunSeconds(0.25);
        var yes = d.Confirm.choiceBtns[0].GameObject;
        d.Tap(yes);
        d.Tap(yes);
        // This call reaches the handler without a hit test, so the handler itself must ignore a
        // repeated answer even if the button can no longer be tapped.
        d.Confirm.PressChoiceBtn(0);

        Assert.Equal(3, d.Player.OwnedCards.Count);
        Assert.Equal(new[] { 1, 1, 2 }, d.Player.OwnedCards.Select(c => c.lv));
    }

    [Fact]
    public void A_choice_that_no_longer_holds_changes_nothing()
    {
        var cards = HomeScreenDriver.Cards((Mon.Hawk, 3, true), (Mon.Hawk, 3, true), (Mon.Fang, 1, true));
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards.ToList());
        d.OpenDeck(Menu.Combine);
        d.TapCard(cards[0]);
        // The second card goes elsewhere while the question is up.
        d.Player.OwnedCards.Remove(cards[1]);
        d.Choose(0);

        // The combine is refused as a whole: cards[0] stays although its partner is gone, and no
        // level 4 Hawk is added.
        Assert.Equal(new[] { cards[0], cards[2] }, d.Player.OwnedCards);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no longer match"));
    }

    [Theory]
    [InlineData(Menu.Upgrade, false, "Upgrade Card", "Upgrade\nthis Card?", "Upgrade", "Cancel")]
    [InlineData(Menu.Upgrade, true, "カード強化", "このカードを\n強化しますか？", "強化する", "しない")]
    [InlineData(Menu.Combine, false, "Combine Cards", "Can be combine 2 cards to Level up.\nproceed the combine?", "Combine", "Cancel")]
    [InlineData(Menu.Combine, true, "カード合成", "2枚を合成してレベルアップできます\n合成しますか？", "合成する", "しない")]
    [InlineData(Menu.Deck, false, "", "", "", "")]
    public void The_dialog_asks_in_the_players_language(Menu menu, bool jpn, string title, string note, string yes, string no)
    {
        using var d = HomeScreenDriver.Open(jpn: jpn);
        // The cards come from the driver's default record, which must own at least two.
        var card = d.Player.OwnedCards[0];
        d.UI.ActivateConfirmPanel(card, menu, d.Player.OwnedCards[1]);
        Assert.True(d.Game.RunUntil(() => d.Confirm.choiceBtns[1].GameObject.ActiveSelf, 2));
        Assert.Equal((title, note, yes, no),
            (d.Confirm.titleText.Value, d.Confirm.noteText.Value, d.Confirm.choiceBtnTexts[0].Value, d.Confirm.choiceBtnTexts[1].Value));
    }

    [Fact]
    public void The_background_comes_at_0_2_s_and_the_buttons_at_0_4_s()
    {
        using var d = HomeScreenDriver.Open();
        d.UI.ActivateConfirmPanel(d.Player.OwnedCards[0], Menu.Upgrade, null);
        Assert.False(d.Confirm.panelBg.ActiveSelf);
        // Each check falls 0.05 s after its mark: at 0.25 s the background is on and the buttons
        // are still off, at 0.45 s the buttons are on too.
        d.Game.RunSeconds(0.25);
        Assert.True(d.Confirm.panelBg.ActiveSelf);
        Assert.False(d.Confirm.choiceBtns[0].GameObject.ActiveSelf);
        d.Game.RunSeconds(0.2);
        Assert.True(d.Confirm.choiceBtns.All(b => b.GameObject.ActiveSelf));
    }
}
