/*
 * Pins down how cards move between the draw pile (decks), the hand and the discard pile, and that
 * a card is in one pile at a time. Own builds a fresh deck from the given monsters, DrawTurn deals
 * up to five cards and DiscardHand empties the hand, so a test can go through whole turns in a few
 * calls. Cards are often followed by reference, because several cards of one monster can be owned
 * at once. Where a shuffle takes part, a test either scripts GameRandom or checks only which cards
 * come back.
 */
using CardBattler.Tests.Data;

namespace CardBattler.Tests.Battle;

public sealed class DeckControllerTests : IDisposable
{
    readonly BattleFixture fx = new();
    DeckController D => fx.Deck;

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Replaces the player's whole collection and then rebuilds the piles, which are made from
    /// OwnedCards. Called without monsters it leaves an empty deck.
    /// </summary>
    void Own(params Mon[] monsters)
    {
        fx.P.OwnedCards = monsters.Select(m => new CardData(m)).ToList();
        fx.NewDeck();
    }

    /// <summary>
    /// Returns the cards in the order dealt. The list is shorter than five when the deck and the
    /// discards run out.
    /// </summary>
    List<CardData> DrawTurn()
    {
        var drawn = new List<CardData>();
        for (int i = 0; i < 5; i++)
        {
            var card = D.DrawCard();
            if (card == null) break;
            drawn.Add(card);
        }
        return drawn;
    }

    void DiscardHand()
    {
        // Walks a copy, since DiscardCard removes the card from the hand being listed.
        foreach (var card in D.hands.ToList()) D.DiscardCard(card);
    }

    [Fact]
    public void The_draw_pile_holds_the_owned_deck_cards_themselves_in_owned_order_with_a_view_each()
    {
        Own(Mon.Fang, Mon.Stone, Mon.Bat, Mon.Pixy);
        fx.P.OwnedCards[2].isAssignedDeck = false;
        // The flag was changed after Own had built the piles, so they have to be built again for
        // it to count.
        fx.NewDeck();
        var owned = fx.P.OwnedCards;
        Assert.Equal(new[] { owned[0], owned[1], owned[3] }, D.decks);
        Assert.All(D.decks, c => Assert.Contains(owned, o => ReferenceEquals(o, c)));
        Assert.All(D.decks, c => Assert.Same(c, fx.Stage.GetCardObject(c)!.card));
        Assert.Empty(D.hands);
        Assert.Empty(D.discards);
    }

    [Fact]
    public void A_shuffle_swaps_each_place_with_one_at_or_after_it()
    {
        Own(Mon.Fang, Mon.Stone, Mon.Bat);
        var (a, b, c) = (D.decks[0], D.decks[1], D.decks[2]);
        // The scripted draws swap place 0 with 2, turning a, b, c into c, b, a; the draws 1 and 2
        // then swap places 1 and 2 with themselves. The upper bound asked for is exclusive, and
        // the last place is asked for too.
        var random = new ScriptedRandom(2, 1, 2);
        GameRandom.Script(random);
        D.ShuffleDeck();
        Assert.Equal(new[] { "int 0..3", "int 1..3", "int 2..3" }, random.Asked);
        Assert.Equal(new[] { c, b, a }, D.decks);
    }

    [Fact]
    public void A_small_deck_deals_what_it_has_and_an_empty_one_deals_nothing()
    {
        Own(Mon.Fang, Mon.Stone, Mon.Fang);
        Assert.Equal(3, DrawTurn().Count);
        Assert.Null(D.DrawCard());
        Own();
        Assert.Null(D.DrawCard());
        Assert.Empty(D.hands);
    }

    [Fact]
    public void An_eight_card_deck_deals_the_last_three_then_shuffles_the_discards_back_for_two()
    {
        Own(Enumerable.Repeat(Mon.Fang, 4).Concat(Enumerable.Repeat(Mon.Stone, 4)).ToArray());
        var first = DrawTurn();
        Assert.Equal((5, 3), (first.Count, D.decks.Count));
        DiscardHand();
        // Taken before the second turn, because these three cards must be dealt first and in this
        // order.
        var leftOnPile = D.decks.ToList();
        var second = DrawTurn();
        Assert.Equal(5, second.Count);
        Assert.Equal(leftOnPile, second.Take(3));
        Assert.All(second.Skip(3), c => Assert.Contains(first, f => ReferenceEquals(f, c)));
        // The five discards went back once the pile was empty and two of them were dealt, which
        // leaves three in the pile and none discarded.
        Assert.Equal((3, 0), (D.decks.Count, D.discards.Count));
        Assert.Equal(("3", "0"), (fx.UI.deckCountText.Value, fx.UI.discardCountText.Value));
        fx.AssertEachCardInOnePile();
    }

    [Fact]
    public void A_one_use_card_played_this_battle_stays_out_after_the_return()
    {
        Own(Mon.Animal, Mon.Pixy, Mon.Fang);
        DrawTurn();
        var played = fx.P.OwnedCards[0];
        var unplayed = fx.P.OwnedCards[1];
        // Playing the Animal sets its used flag; the Pixy is a one-use card too but goes to the
        // discards unplayed, so it may return.
        fx.Cards.TakeCardAction(played);
        DiscardHand();
        D.ReturnFromDiscardToDeck();
        Assert.DoesNotContain(D.decks, c => ReferenceEquals(c, played));
        Assert.Contains(D.decks, c => ReferenceEquals(c, unplayed));
        Assert.Equal(2, D.decks.Count);
        fx.AssertEachCardInOnePile();

        // The next battle's deck has it back once its flag is cleared.
        played.isUsedThisBattle = false;
        fx.NewDeck();
        Assert.Contains(D.decks, c => ReferenceEquals(c, played));
    }

    [Fact]
    public void Curse_cards_enter_at_the_discard_pile_and_are_dealt_like_any_other()
    {
        Own(Mon.Fang);
        var curse = new CardData(Mon.Curse);
        D.AddDiscardCard(curse);
        Assert.Equal(new[] { curse }, D.discards);
        // The expected card is read before DrawCard takes it, as arguments are evaluated from left
        // to right. The next draw finds the pile empty, and only then do the discards come back
        // with the Curse.
        Assert.Same(D.decks[0], D.DrawCard());
        Assert.Same(curse, D.DrawCard());
        // NewDeck builds from OwnedCards, so a Curse kept out of that list does not carry over
        // into the next deck.
        Assert.DoesNotContain(fx.P.OwnedCards, c => ReferenceEquals(c, curse));
    }

    [Fact]
    public void A_card_is_never_added_to_the_piles_twice()
    {
        Own(Mon.Fang, Mon.Stone);
        var fang = D.DrawCard()!;
        D.DiscardCard(fang);
        D.DiscardCard(fang);
        Assert.Equal(new[] { fang }, D.discards);

        var stone = D.decks[0];
        D.DiscardCard(stone);
        D.AddDiscardCard(fang);
        D.AddDiscardCard(stone);
        Assert.Equal(new[] { fang }, D.discards);
        Assert.Equal(new[] { stone }, D.decks);
        // One warning for each refused call: the second discard of the Fang, the discard of the
        // Stone still in the draw pile, and the two AddDiscardCard calls.
        Assert.Equal(4, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("already in a pile")));
        fx.AssertEachCardInOnePile();
    }

    [Fact]
    public void A_sixth_card_can_be_drawn_into_a_full_hand()
    {
        Own(Enumerable.Repeat(Mon.Fang, 7).ToArray());
        DrawTurn();
        Assert.NotNull(D.DrawCard());
        Assert.Equal((6, 1), (D.hands.Count, D.decks.Count));
        fx.AssertEachCardInOnePile();
    }

    [Fact]
    public void A_pile_is_listed_grouped_by_monster_in_catalogue_order_with_Curse_last()
    {
        Own(Mon.Stone, Mon.Fang);
        D.discards.AddRange(new[] { D.decks[0], D.decks[1] });
        var fang2 = new CardData(Mon.Fang);
        var curse = new CardData(Mon.Curse);
        var placeholder = new CardData(Mon.GhostGirl);
        // The two cards were added to the discards by hand, so the draw pile is emptied to keep
        // each card in one pile.
        D.decks.Clear();
        D.discards.Insert(1, curse);
        D.discards.Add(fang2);
        D.discards.Add(placeholder);
        var before = D.discards.ToList();

        // The pile now holds Stone, Curse, Fang, fang2 and GhostGirl. The view sorts a copy, keeps
        // the two Fangs in pile order and leaves GhostGirl out.
        var view = D.FetchCardListForView(Pile.Discard);
        Assert.Equal(new[] { Mon.Fang, Mon.Fang, Mon.Stone, Mon.Curse }, view.Select(c => c.monster));
        Assert.Same(fang2, view[1]);
        Assert.Equal(before, D.discards);
        Assert.NotSame(D.discards, view);
        Assert.Empty(D.FetchCardListForView(Pile.None));
        Assert.Empty(D.FetchCardListForView(Pile.Hand));
    }
}
