/*
 * Exercises the card deck panel in its modes: the deck, pairs to combine, the collection and
 * upgrades. HomeScreenDriver opens a game with chosen player data and game state, and the tests
 * open a mode, tap cards and compare what is shown with the card objects they put in. Those
 * objects are shared with the game, so a toggled isAssignedDeck can be read straight from the
 * test's own list. Whether closing wrote anything is judged from the save files on disk. Card
 * views move between viewingCardObjs and pooledCardObjs as lists change, and several tests count
 * both.
 */
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

public class CardDeckTests
{
    static bool Checked(HomeScreenDriver d, CardData c) => d.ViewOf(c).checkMarkObj.ActiveSelf;
    static bool Locked(HomeScreenDriver d, CardData c) => d.ViewOf(c).rockObj.ActiveSelf;

    /// <summary>
    /// Sums up the data folder as sorted names with write times and lengths. The write time
    /// matters: a save of unchanged data would keep the length but still alter this string.
    /// </summary>
    static string SavedFiles(HomeScreenDriver d) => string.Join(";", Directory.GetFiles(d.Game.DataDir).Order()
        .Select(f => $"{Path.GetFileName(f)}@{File.GetLastWriteTimeUtc(f).Ticks}:{new FileInfo(f).Length}"));

    [Fact]
    public void A_new_game_at_home_shows_the_eight_deck_cards_checked()
    {
        using var d = HomeScreenDriver.Open();
        d.OpenDeckFromHome();

        Assert.Equal(d.Player.OwnedCards, d.Shown);
        Assert.All(d.Player.OwnedCards, c => Assert.True(Checked(d, c)));
        Assert.Equal("Deck assigned cards: 8", d.Deck.titleText.Value);
        Assert.Equal("Cards assigned deck. Can be change only home menu", d.Deck.noteText.Value);
        Assert.True(d.Deck.tabArea.ActiveSelf);
        // The two arrays mirror each other: the selected tab shows its active picture and hides
        // its base, the others the reverse. Index 0 is the deck tab.
        Assert.Equal(new[] { true, false, false }, d.Deck.tabActives.Select(t => t.ActiveSelf));
        Assert.Equal(new[] { false, true, true }, d.Deck.tabBases.Select(t => t.ActiveSelf));
    }

    [Fact]
    public void At_home_a_tap_toggles_a_card_but_the_last_deck_card_stays_and_closing_saves()
    {
        var cards = HomeScreenDriver.Cards((Mon.Fang, 1, true), (Mon.Stone, 1, false), (Mon.Bear, 2, false));
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards.ToList());
        d.OpenDeckFromHome();
        Assert.Equal("Deck assigned cards: 1", d.Deck.titleText.Value);

        // This is the only card in the deck, so the tap must leave it assigned; otherwise the deck
        // would be empty.
        d.TapCard(cards[0]);
        Assert.True(cards[0].isAssignedDeck);
        Assert.True(Checked(d, cards[0]));

        d.TapCard(cards[2]);
        Assert.True(cards[2].isAssignedDeck);
        Assert.True(Checked(d, cards[2]));
        Assert.Equal("Deck assigned cards: 2", d.Deck.titleText.Value);

        // With card 2 now in the deck as well, the same tap on card 0 is allowed to remove it.
        d.TapCard(cards[0]);
        Assert.False(cards[0].isAssignedDeck);
        Assert.False(Checked(d, cards[0]));
        Assert.Equal("Deck assigned cards: 1", d.Deck.titleText.Value);

        d.CloseDeck();
        Assert.False(d.Deck.IsOpen);
        // Read back from the data folder rather than from the running game, which proves that
        // closing wrote the change.
        var saved = SaveStoreReader.Record(d.Game.DataDir).playerData.OwnedCards;
        Assert.Equal(new[] { false, false, true }, saved.Select(c => c.isAssignedDeck));
    }

    [Fact]
    public void During_a_run_the_deck_tab_shows_the_marks_but_taps_change_nothing_and_closing_does_not_save()
    {
        using var d = HomeScreenDriver.Open(state: GameState.Idle);
        var first = d.Player.OwnedCards[0];
        // The panel is opened in combine mode and switched by its tab, so the test also covers
        // reaching the deck list during a run.
        d.OpenDeck(Menu.Combine);
        d.Tap(d.Deck.tabBtns[0].GameObject);
        Assert.Equal(Menu.Deck, d.Deck.setMenu);
        Assert.True(Checked(d, first));

        var savedBefore = SavedFiles(d);
        d.TapCard(first);
        Assert.True(first.isAssignedDeck);
        Assert.Equal("Deck assigned cards: 8", d.Deck.titleText.Value);
        d.CloseDeck();
        Assert.False(d.Deck.IsOpen);
        Assert.Equal(savedBefore, SavedFiles(d));
    }

    /// <summary>
    /// Each owned card is given as monster, level and whether it is in the deck; the expected
    /// numbers are indexes into that array, in display order. In the first case Stone, Fang, Stone,
    /// Fang gives 0, 2, 1, 3: both Stones, then both Fangs.
    /// </summary>
    public static TheoryData<GameState, (Mon, int, bool)[], int[]> CombineLists => new()
    {
        // Groups follow their first card; cards inside a group keep owned order.
        { GameState.Home, new[] { (Mon.Stone, 1, true), (Mon.Fang, 1, true), (Mon.Stone, 1, true), (Mon.Fang, 1, true) }, new[] { 0, 2, 1, 3 } },
        // At home every owned card counts; during a run only deck cards.
        { GameState.Home, new[] { (Mon.Fang, 1, false), (Mon.Fang, 1, true), (Mon.Fang, 1, true) }, new[] { 0, 1, 2 } },
        { GameState.Idle, new[] { (Mon.Fang, 1, false), (Mon.Fang, 1, true), (Mon.Fang, 1, true) }, new[] { 1, 2 } },
        // Level 10 never combines; level 9 still does; a single card or another level is no pair.
        { GameState.Home, new[] { (Mon.Bear, 10, true), (Mon.Bear, 10, true), (Mon.Bear, 9, true), (Mon.Bear, 9, true), (Mon.Pixy, 3, true), (Mon.Pixy, 4, true) }, new[] { 2, 3 } },
        { GameState.Home, new[] { (Mon.Fang, 2, true) }, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(CombineLists))]
    public void The_combine_list_offers_pairs_of_one_monster_and_level(GameState state, (Mon, int, bool)[] owned, int[] expected)
    {
        var cards = HomeScreenDriver.Cards(owned);
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards, state);
        d.OpenDeck(Menu.Combine);
        Assert.Equal(expected.Select(i => cards[i]), d.Shown);
        Assert.Equal("Available Combine Card", d.Deck.titleText.Value);
        // The check mark belongs to the deck list; here it stays off even for cards that are in
        // the deck.
        Assert.All(d.Shown, c => Assert.False(Checked(d, c)));
    }

    /// <summary>
    /// The tapped card only selects the monster and level. Tapping card 2 therefore still offers
    /// cards 0 and 1, the first two equal ones in owned order.
    /// </summary>
    [Theory]
    [InlineData(GameState.Home, 2)]
    [InlineData(GameState.Idle, 2)]
    [InlineData(GameState.Idle, 1)]
    public void A_combine_tap_offers_the_first_two_equal_owned_cards(GameState state, int pressed)
    {
        // The first card is outside the deck: during a run it is not listed, yet it is the first of the pair.
        var cards = HomeScreenDriver.Cards((Mon.Fang, 1, false), (Mon.Fang, 1, true), (Mon.Fang, 1, true));
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards, state);
        d.OpenDeck(Menu.Combine);
        d.TapCard(cards[pressed]);
        Assert.True(d.Confirm.IsOpen);
        // Compared by reference, because the cards share monster and level and a comparison by
        // value might not tell them apart.
        Assert.Same(cards[0], d.Confirm.cardDataScripts[0]);
        Assert.Same(cards[1], d.Confirm.combineCard);
        Assert.Equal(Menu.Combine, d.Confirm.setMenu);
    }

    [Fact]
    public void The_collection_shows_every_monster_with_the_locked_ones_marked()
    {
        using var d = HomeScreenDriver.Open();
        d.OpenDeckFromHome();
        d.Tap(d.Deck.tabBtns[2].GameObject);

        var catalogue = GameDB.Instance!.monsterDB.newCardDateDic.Values.ToList();
        // The collection shows the catalogue's own card objects, in the order of its dictionary,
        // and not the player's cards.
        Assert.Equal(catalogue, d.Shown);
        Assert.Equal(15, d.Shown.Count);
        Assert.Equal(13, d.Shown.Count(c => Locked(d, c)));
        Assert.False(Locked(d, catalogue.First(c => c.monster == Mon.Fang)));
        // 13 of 15 monsters are locked, so 2 are unlocked: 2 / 15 = 13.3 %, shown as 13.
        Assert.Equal("Collection Rate: 13%", d.Deck.titleText.Value);
        Assert.Equal("", d.Deck.noteText.Value);

        // Back to the deck: the same views come back without their lock marks.
        var views = d.Deck.viewingCardObjs.ToList();
        d.Tap(d.Deck.tabBtns[0].GameObject);
        Assert.All(d.Deck.viewingCardObjs, v => Assert.False(v.rockObj.ActiveSelf));
        Assert.All(d.Deck.viewingCardObjs, v => Assert.Contains(v, views));
        Assert.All(d.Player.OwnedCards, c => Assert.Equal(c.isAssignedDeck, Checked(d, c)));
        // The collection needed 15 views; the 8 deck cards use some of them again and the other 7
        // wait in the pool.
        Assert.Equal(15, d.Deck.viewingCardObjs.Count + d.Deck.pooledCardObjs.Count);
    }

    /// <summary>
    /// The exact halves decide the rounding: 1 of 8 is 12.5 and gives 12, 3 of 8 is 37.5 and gives
    /// 38. An empty table gives 0 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(2, 15, 13)]
    [InlineData(4, 15, 27)]
    [InlineData(8, 15, 53)]
    [InlineData(15, 15, 100)]
    [InlineData(1, 8, 12)]
    [InlineData(3, 8, 38)]
    [InlineData(0, 0, 0)]
    public void The_collection_rate_rounds_halves_to_even(int unlocked, int total, int expected)
    {
        var table = new Dictionary<Mon, bool>();
        // The first monsters are marked unlocked up to the wanted number; the rate depends on how
        // many are true, so any distinct keys would do.
        for (int i = 0; i < total; i++) table[(Mon)(i + 1)] = i < unlocked;
        Assert.Equal(expected, CardDeckPanel.CollectionRate(table));
    }

    /// <summary>
    /// Only deck cards set the lowest level. In the first case the level 1 Pixy is outside the
    /// deck, so level 2 is the lowest and cards 1 and 2 are offered. In the second, levels 10 and
    /// 12 are out and the level 9 card remains. In the third the only deck card is at 10, so the
    /// list is empty.
    /// </summary>
    public static TheoryData<(Mon, int, bool)[], int[]> UpgradeLists => new()
    {
        { new[] { (Mon.Fang, 3, true), (Mon.Stone, 2, true), (Mon.Bear, 2, true), (Mon.Pixy, 1, false) }, new[] { 1, 2 } },
        { new[] { (Mon.Fang, 10, true), (Mon.Stone, 9, true), (Mon.Bear, 12, true) }, new[] { 1 } },
        { new[] { (Mon.Fang, 10, true), (Mon.Stone, 3, false) }, Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(UpgradeLists))]
    public void Upgrade_offers_the_lowest_level_deck_cards_below_10_without_tabs(
        (Mon, int, bool)[] owned, int[] expected)
    {
        var cards = HomeScreenDriver.Cards(owned);
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = cards, GameState.Event);
        d.OpenDeck(Menu.Upgrade);
        Assert.Equal(expected.Select(i => cards[i]), d.Shown);
        Assert.False(d.Deck.tabArea.ActiveSelf);
        Assert.Equal("Available Upgrede Card", d.Deck.titleText.Value);
        Assert.Equal("Can only be upgraded at lowest level card", d.Deck.noteText.Value);
    }

    /// <summary>
    /// The counts in the titles come from a new game: 8 cards in the deck and 2 of 15 monsters
    /// unlocked. The collection has no note, so its text must be empty and not left over from
    /// another mode.
    /// </summary>
    [Theory]
    [InlineData(Menu.Deck, "バトル開始時デッキ選択中：8枚", "※デッキにセットされているカード(ホーム画面でのみ変更可能)")]
    [InlineData(Menu.Combine, "合成可能カード", "※デッキの同レベルモンスターカード2枚を合成し強化します")]
    [InlineData(Menu.Collection, "カード収集率：13％", "")]
    [InlineData(Menu.Upgrade, "強化可能カード", "※デッキで一番低いレベルのカードを強化可能")]
    public void Japanese_titles_and_notes(Menu menu, string title, string note)
    {
        using var d = HomeScreenDriver.Open(jpn: true);
        d.OpenDeck(menu);
        Assert.Equal((title, note), (d.Deck.titleText.Value, d.Deck.noteText.Value));
    }

    [Fact]
    public void An_unknown_mode_shows_nothing_and_logs_both_texts()
    {
        using var d = HomeScreenDriver.Open();
        // The panel has no list and no texts for this mode, so it must open empty and log one
        // entry for the title and one for the note.
        d.OpenDeck(Menu.Shop);
        Assert.Empty(d.Deck.viewingCardObjs);
        Assert.Equal(("", ""), (d.Deck.titleText.Value, d.Deck.noteText.Value));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Text == "Error FetchTitleText");
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Text == "Error FetchNoteText");
    }

    [Fact]
    public void Views_are_pooled_across_openings_and_never_destroyed()
    {
        // Levels run from 1 to 9 and start again, giving 20 cards of one monster, more than the 15
        // views the collection needs.
        var cards = Enumerable.Range(0, 20).Select(i => (Mon.Fang, 1 + i % 9, true)).ToArray();
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = HomeScreenDriver.Cards(cards));
        d.OpenDeckFromHome();
        var made = d.Deck.viewingCardObjs.ToList();
        d.CloseDeck();
        Assert.Equal(20, d.Deck.pooledCardObjs.Count);
        Assert.All(made, v => Assert.False(v.GameObject.ActiveSelf));

        d.OpenDeck(Menu.Collection);
        Assert.Equal(15, d.Deck.viewingCardObjs.Count);
        // All 20 views came back to the pool on closing; the collection takes 15 and leaves 5.
        Assert.Equal(5, d.Deck.pooledCardObjs.Count);
        // Each view now in use or in the pool must be one from the first opening, so none was
        // created in between.
        Assert.All(d.Deck.viewingCardObjs.Concat(d.Deck.pooledCardObjs), v => Assert.Contains(v, made));
        Assert.All(made, v => Assert.False(v.IsDestroyed));
    }

    [Fact]
    public void The_list_scrolls_by_drag_and_wheel_and_starts_at_its_top()
    {
        // At four cards to a row, 60 cards make 15 rows, enough to need scrolling.
        var cards = Enumerable.Range(0, 60).Select(_ => (Mon.Stone, 1, true)).ToArray();
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = HomeScreenDriver.Cards(cards));
        d.OpenDeckFromHome();
        var scroll = d.Deck.cardScroll!;
        var viewport = scroll.ViewRect.CanvasCenter;
        // The position is normalized: 1 is the top of the list and 0 its bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        d.Game.Backend.QueueDrag(viewport, viewport + new System.Numerics.Vector2(0, 600), 12);
        while (d.Game.Backend.HasPendingInput) d.Game.Host.RunFrame();
        Assert.True(scroll.VerticalNormalizedPosition < 0.95f, "a drag did not scroll the list");
        // A drag is not a tap: no card changed.
        Assert.All(d.Player.OwnedCards, c => Assert.True(c.isAssignedDeck));

        // This wheel movement is large enough to reach the end, where the position must stop at 0
        // and not go below it.
        d.Game.Backend.QueueWheel(viewport, -80);
        d.Game.RunSeconds(0.1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        d.Tap(d.Deck.tabBtns[2].GameObject);
        // One frame runs after the tab change before the position is read; the new list must then
        // start at its top, although the old one was at its bottom.
        d.Game.Host.RunFrame();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_long_list_draws_only_the_rows_in_view()
    {
        // 200 cards at four to a row make 50 rows, numbered 0 to 49.
        var cards = Enumerable.Range(0, 200).Select(_ => (Mon.Fang, 1, true)).ToArray();
        using var d = HomeScreenDriver.Open(p => p.OwnedCards = HomeScreenDriver.Cards(cards));
        d.OpenDeckFromHome();
        var renderer = new CanvasRenderer(new ApproximateTextMeasurer());

        // Renders a frame into a painter that records the objects drawn, then turns each drawn
        // card's list index into its row: cards 0 to 3 are row 0, cards 196 to 199 row 49.
        List<int> DrawnRows()
        {
            var painter = new DrawnObjects();
            renderer.Render(d.Game.Host, painter);
            return d.Deck.viewingCardObjs.Select((v, i) => (v, i)).Where(x => painter.Drawn.Contains(x.v.GameObject)).Select(x => x.i / 4).Distinct().ToList();
        }

        var top = DrawnRows();
        Assert.Equal(0, top.Min());
        // The range allows for rows cut by the edge of the view; drawing the whole list would give
        // 50.
        Assert.InRange(top.Count, 3, 5);
        d.Deck.cardScroll!.VerticalNormalizedPosition = 0;
        var bottom = DrawnRows();
        Assert.Equal(49, bottom.Max());
        Assert.InRange(bottom.Count, 3, 5);
    }

    [Fact]
    public void A_second_close_of_a_closed_screen_does_nothing()
    {
        using var d = HomeScreenDriver.Open();
        d.OpenDeckFromHome();
        d.CloseDeck();
        var saved = SavedFiles(d);
        // Confirms that the first close saved all eight cards as assigned, which is the state the
        // later calls must not overwrite.
        Assert.Equal(8, SaveStoreReader.Record(d.Game.DataDir).playerData.OwnedCards.Count(c => c.isAssignedDeck));

        // A change made since would be written if the close ran again.
        d.Player.OwnedCards[0].isAssignedDeck = false;
        d.Deck.PressPanelCloseBtn();
        // A tab press on the closed panel is tried too: it must neither open the panel nor fill
        // its list.
        d.Deck.PressTabBtn(Menu.Combine);
        Assert.Equal(saved, SavedFiles(d));
        Assert.False(d.Deck.IsOpen);
        Assert.Empty(d.Deck.viewingCardObjs);
    }
}
