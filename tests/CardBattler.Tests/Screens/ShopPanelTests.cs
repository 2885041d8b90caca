/*
 * Plays the shop screen in a headless game and checks its stock, prices, purchases, advert restock
 * and closing. Nearly all tests enter through OpenShop, which starts on the shop level with the
 * entrance finished; they then tap rows or call the panel directly. Results are read from the rows
 * in viewingBlocks, the player's coins, items and level, and the alert text. ActivatePanel fills
 * the shop again without leaving the level, so a test can make another visit, but the rows need a
 * short run of game time before they are read.
 */
using System.Numerics;
using CardBattler.Tests.Data;
using CardBattler.Tests.Support;
using static CardBattler.Data.Item;

namespace CardBattler.Tests.Screens.ShopEventBag;

public class ShopPanelTests
{
    /// <summary>
    /// The order matters: the advert restock is compared with this sequence, and the scripted
    /// shuffle counts on Apple and Strawberry standing first.
    /// </summary>
    static readonly Item[] Lineup = { Apple, Strawberry, Cheese, Acorns, Garlic, Banana, Meat };

    // A point of the dimmed background above the box (the box ends at y 770).
    static readonly Vector2 Background = new(0, 880);

    /// <summary>
    /// The player callback runs after Levels.At has set its defaults (step 10, 1000 coins), so a
    /// test can override them, as the tutorial tests do with step 5.
    /// </summary>
    static HeadlessGame OpenShop(Action<PlayerData>? player = null, int seed = 1, GameSettings? settings = null)
    {
        var game = Levels.At(Levels.ShopLevel, player, seed, settings);
        game.Settle();
        Assert.True(game.ShopPanel().IsOpen, "the shop level did not open the shop");
        return game;
    }

    /// <summary>
    /// Copies the items into a new list, so a result taken before a purchase can still be compared
    /// with the rows afterwards.
    /// </summary>
    static List<Item> Rows(ShopPanel shop) => shop.viewingBlocks.Select(r => r.item).ToList();
    /// <summary>
    /// Throws when the item is not on show, so looking up a row also checks that it is there.
    /// </summary>
    static ShopBlock Row(ShopPanel shop, Item item) => shop.viewingBlocks.First(r => r.item == item);
    // A line-up row whose item goes into the bag (at most one of the two is Meat).
    static ShopBlock ShelfRow(ShopPanel shop) => shop.viewingBlocks.Take(2).First(r => r.item != Meat);

    [Fact]
    public void A_normal_stock_is_two_different_lineup_items_then_bag_scale_and_ad_priced_within_the_spread()
    {
        // A fixed seed makes the 40 fills repeatable, so the count of different pairs at the end
        // cannot vary from run to run.
        using var game = OpenShop(seed: 7);
        var shop = game.ShopPanel();
        var pairs = new HashSet<(Item, Item)>();
        for (int visit = 0; visit < 40; visit++)
        {
            var rows = Rows(shop);
            Assert.Equal(5, rows.Count);
            Assert.Contains(rows[0], Lineup);
            Assert.Contains(rows[1], Lineup);
            Assert.NotEqual(rows[0], rows[1]);
            Assert.Equal(new[] { Bag, Scale, Ad }, rows.Skip(2));
            // InRange includes both ends. The scripted price test below reaches exactly these two,
            // 61 with the fraction added and 40 with it taken off.
            Assert.All(shop.viewingBlocks.Take(2), r => Assert.InRange(r.cost, 40, 61));
            Assert.InRange(Row(shop, Bag).cost, 160, 241);
            Assert.Equal(20, Row(shop, Scale).cost);
            Assert.Equal(0, Row(shop, Ad).cost);
            pairs.Add((rows[0], rows[1]));
            // Filling the open shop again stands in for a new visit; closing it would move the run
            // on to the next level.
            shop.ActivatePanel();
            game.RunSeconds(0.15);
        }
        // Order counts in the tuples, so seven items allow 7 x 6 = 42 pairs. More than 15 in 40
        // fills shows that the shuffle really varies.
        Assert.True(pairs.Count > 15, $"only {pairs.Count} different pairs in 40 fills");
        // Refills reuse the pooled rows.
        Assert.Equal(5, shop.viewingBlocks.Count + shop.pooledBlocks.Count);
    }

    [Theory]
    [InlineData(false, "Buy", "Watch Ad", "Put in bag", "run now")]
    [InlineData(true, "買う", "広告を見る", "かばんに入る", "すぐに実行")]
    public void A_row_shows_its_item_its_price_or_the_advert_badge_and_a_buy_caption(bool jpn, string buy, string watch,
        string inBag, string runNow)
    {
        // Step 5 gives the tutorial stock, which is sure to hold the Apple row looked up below; a
        // normal stock might not.
        using var game = OpenShop(d => d.step = 5);
        SaveLoadManager.Instance!.languageJpn = jpn;
        var shop = game.ShopPanel();
        // The rows were already filled when the language changed, so they are filled again to get
        // captions in the language under test.
        shop.ActivatePanel();
        game.RunSeconds(0.15);

        var apple = Row(shop, Apple);
        Assert.Equal(GameDB.Instance!.FetchItemNameText(Apple), apple.nameText.Value);
        Assert.Equal(GameDB.Instance.FetchItemNoteText(Apple), apple.noteText.Value);
        Assert.Equal((inBag, buy), (apple.note2Text.Value, apple.buyBtnText.Value));
        Assert.Equal("Apple", apple.image.Sprite?.Name);
        // The invariant culture keeps the expected text the same whatever the regional settings of
        // the machine.
        Assert.Equal(apple.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), apple.costText.Value);
        Assert.True(apple.priceBlock.ActiveSelf && !apple.adBlock.ActiveSelf);

        var ad = Row(shop, Ad);
        Assert.Equal((runNow, watch), (ad.note2Text.Value, ad.buyBtnText.Value));
        Assert.True(ad.adBlock.ActiveSelf && !ad.priceBlock.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_shop_greets_and_sells_apple_strawberry_scale_and_ad_also_after_a_restock()
    {
        using var game = OpenShop(d => d.step = 5);
        var shop = game.ShopPanel();
        // The greeting is left open on purpose: closing a step 5 talk moves the tutorial to step
        // 6, and the restock below is meant to happen while still at step 5.
        Assert.True(game.Hub.talkPanel.panelObj.ActiveSelf, "the merchant's greeting did not open");
        Assert.True(shop.marnellImageS.GameObject.ActiveSelf);
        Assert.False(shop.marnellImageBag.GameObject.ActiveSelf);
        Assert.Equal(new[] { Apple, Strawberry, Scale, Ad }, Rows(shop));

        // A granted advert refills the tutorial stock at normal prices.
        shop.RewardOK();
        game.RunSeconds(0.2);
        Assert.Equal(new[] { Apple, Strawberry, Scale, Ad }, Rows(shop));
        // Contrast with the restock after the tutorial, where the scale costs 10 and the line-up
        // items 25.
        Assert.Equal(20, Row(shop, Scale).cost);
        Assert.All(shop.viewingBlocks.Take(2), r => Assert.InRange(r.cost, 40, 61));
    }

    [Fact]
    public void Prices_are_drawn_row_by_row_after_the_shuffle_and_stay_fixed_while_shown()
    {
        using var game = OpenShop();
        var shop = game.ShopPanel();
        // j = i at every step keeps the line-up order; then a fraction and a sign per priced row.
        var random = new ScriptedRandom(6, 5, 4, 3, 2, 1, 0.2f, 0, 0.2f, 1, 0f, 0, 0.2f, 1);
        // Scripted only after OpenShop, so the first fill does not use up the numbers; the refill
        // below is the one that draws them.
        GameRandom.Script(random);
        shop.ActivatePanel();
        game.RunSeconds(0.15);
        GameRandom.Script(null);

        // Seven items take six shuffle steps, with an upper bound that is not itself drawn: 6 is
        // the last index of 0..7. The recorded requests pin the order of draws as well as their
        // ranges.
        var shuffle = new[] { "int 0..7", "int 0..6", "int 0..5", "int 0..4", "int 0..3", "int 0..2" };
        // Four pairs for Apple, Strawberry, Bag and Scale; the advert row draws nothing. The scale
        // uses up its pair although its price stays at 20.
        var priced = Enumerable.Repeat(new[] { "float 0..0.2", "int 0..2" }, 4).SelectMany(x => x);
        Assert.Equal(shuffle.Concat(priced), random.Asked);
        // Traced from the script: 0.2 with sign 0 raises Apple to 61, 0.2 with sign 1 lowers
        // Strawberry to 40, and a fraction of 0 leaves Bag at 200.
        var expected = new[] { (Apple, 61.0, "61"), (Strawberry, 40.0, "40"), (Bag, 200.0, "200"), (Scale, 20.0, "20"), (Ad, 0.0, "0") };
        Assert.Equal(expected, shop.viewingBlocks.Select(r => (r.item, r.cost, r.costText.Value)));
        game.RunSeconds(1);
        Assert.Equal(expected, shop.viewingBlocks.Select(r => (r.item, r.cost, r.costText.Value)));
    }

    // row ("shelf" is a line-up item that goes into the bag), owned items, item limit, coins minus price, alert (null: sold)
    public static TheoryData<string, int, int, double, string?> Purchases => new()
    {
        { "shelf", 3, 3, -1, "the bag is full" },      // the bag is checked before the coins
        { "shelf", 4, 3, 500, "the bag is full" },     // more items than a reset limit
        { "shelf", 0, 3, -1, "Not enough coins" },
        { "shelf", 2, 3, 0, null },                    // exactly the price buys
        { "Bag", 3, 3, 0, null },                      // run-now rows pass a full bag
        { "Bag", 0, 3, -1, "Not enough coins" },
        { "Scale", 5, 3, 0, null },
    };

    [Theory, MemberData(nameof(Purchases))]
    public void A_purchase_is_checked_bag_first_then_coins_and_a_refusal_changes_nothing(string which, int owned, int limit,
        double coinsOverPrice, string? alert)
    {
        using var game = OpenShop(d =>
        {
            d.itemLimit = limit;
            d.OwnedItems = Enumerable.Repeat(Cheese, owned).ToList();
        });
        var shop = game.ShopPanel();
        var row = which switch { "shelf" => ShelfRow(shop), "Bag" => Row(shop, Bag), _ => Row(shop, Scale) };
        var item = row.item;
        // Prices are random, so the coins are set from the price once the row exists: -1 leaves
        // the player one coin short, 0 gives exactly enough.
        game.Player.Coin = row.cost + coinsOverPrice;
        double coins = game.Player.Coin;
        var rowsBefore = Rows(shop);
        // Blanked so that an empty text after the tap proves that the sale raised no alert.
        game.Hub.alertPanel.alertText.Value = "";

        game.TapNow(row.buyBtn);

        // A refusal must leave coins, items, limit and rows as they were. With a full bag and one
        // coin too few, the bag alert shows which check comes first.
        if (alert != null)
        {
            Assert.Equal(alert, game.AlertText());
            Assert.Equal(coins, game.Player.Coin);
            Assert.Equal(owned, game.Player.OwnedItems.Count);
            Assert.Equal(limit, game.Player.itemLimit);
            Assert.Equal(rowsBefore, Rows(shop));
            return;
        }
        Assert.Equal("", game.AlertText());
        Assert.Equal(coins - row.cost, game.Player.Coin);
        Assert.DoesNotContain(row, shop.viewingBlocks);
        Assert.Equal(rowsBefore.Count - 1, shop.viewingBlocks.Count);
        // The bag is used at once: it raises the limit by one and works even when the player
        // already holds the full number of items.
        if (item == Bag) Assert.Equal(limit + 1, game.Player.itemLimit);
        if (item == Scale) Assert.Equal(owned, game.Player.OwnedItems.Count);
        if (which == "shelf") Assert.Equal(item, game.Player.OwnedItems[^1]);
    }

    [Fact]
    public void Buying_the_bag_makes_room_for_one_more_item_in_the_same_visit()
    {
        // Three items fill the starting limit, which the bag then raises to 4.
        using var game = OpenShop(d => d.OwnedItems = new List<Item> { Apple, Apple, Apple });
        var shop = game.ShopPanel();
        var shelf = ShelfRow(shop);
        game.TapNow(shelf.buyBtn);
        Assert.Equal("the bag is full", game.AlertText());

        game.TapNow(Row(shop, Bag).buyBtn);
        // A second tap straight after a purchase buys nothing, as the double-tap test shows, so
        // some time passes before the next one.
        game.RunSeconds(0.5);
        game.TapNow(shelf.buyBtn);
        Assert.Equal(new[] { Apple, Apple, Apple, shelf.item }, game.Player.OwnedItems);
        Assert.Equal(4, game.Player.itemLimit);
    }

    [Fact]
    public void A_double_tap_buys_one_row_not_the_one_that_moves_up_under_the_finger()
    {
        using var game = OpenShop();
        var shop = game.ShopPanel();
        var bag = Row(shop, Bag);
        double coins = game.Player.Coin, price = bag.cost;
        // Layouts are placed first because the point is taken once and used for both taps, even
        // after the rows have moved.
        LayoutGroup.ApplyAll(game.Host);
        var point = bag.buyBtn.Transform.CanvasCenter;

        game.TapAt(point);
        game.TapAt(point);

        Assert.Equal(coins - price, game.Player.Coin);
        Assert.Equal(4, game.Player.itemLimit);
        // Scale is the row below Bag and would move up under the finger. Buying it would remove it
        // and open the card deck, so both are checked.
        Assert.Contains(Scale, Rows(shop));
        Assert.False(game.Hub.cardDeckPanel.IsOpen);
    }

    [Fact]
    public void Buying_scale_opens_the_combine_screen_over_the_shop_which_stays_open()
    {
        using var game = OpenShop();
        var shop = game.ShopPanel();
        game.TapNow(Row(shop, Scale).buyBtn);
        game.Host.RunFrames(3);
        var deck = game.Hub.cardDeckPanel;
        Assert.True(deck.IsOpen);
        Assert.Equal(Menu.Combine, deck.setMenu);
        Assert.True(shop.IsOpen);
        // The starting 1000 coins less the scale's price of 20.
        Assert.Equal(980, game.Player.Coin);
    }

    [Fact]
    public void A_granted_advert_restocks_nine_rows_at_half_price_and_the_shop_cannot_close_until_then()
    {
        using var game = OpenShop(settings: new GameSettings { RewardedAdSeconds = 0.3 });
        var shop = game.ShopPanel();
        double coins = game.Player.Coin;

        game.TapNow(Row(shop, Ad).buyBtn);
        // The advert row costs nothing, and it leaves the shelf as soon as it is tapped, before
        // any reward arrives.
        Assert.Equal(coins, game.Player.Coin);
        Assert.DoesNotContain(Ad, Rows(shop));
        Assert.True(shop.IsRewardPending);

        // Neither the close button, the background nor a direct call closes it meanwhile.
        Assert.False(shop.closeBtn.Interactable);
        // A direct call does not go through the disabled button, so this shows that the panel
        // itself refuses to close while the reward is pending.
        shop.PressPanelCloseBtn();
        Assert.True(shop.IsOpen);
        Assert.Equal(Levels.ShopLevel, game.Player.SubStage);

        var adverts = AdvertManager.Instance!;
        // The reward is earned while the advert is still showing. The background tap falls in that
        // gap, before CloseShowing lets the restock arrive.
        Assert.True(game.RunUntil(() => adverts.CalledReword, 5), "the advert did not earn its reward");
        game.TapAt(Background);
        Assert.True(shop.IsOpen);
        adverts.Library!.Network.CloseShowing();
        Assert.True(game.RunUntil(() => !shop.IsRewardPending, 5), "the restock did not arrive");

        Assert.Equal(Lineup.Concat(new[] { Bag, Scale }), Rows(shop));
        // Exact halves with no random spread: seven line-up items at 25, Bag at 100 instead of 200
        // and Scale at 10 instead of 20. No new advert row is offered.
        Assert.Equal(Enumerable.Repeat(25.0, 7).Concat(new[] { 100.0, 10.0 }), shop.viewingBlocks.Select(r => r.cost));
        Assert.True(shop.closeBtn.Interactable);
        Assert.Equal(Levels.ShopLevel, game.Player.SubStage);

        game.TapNow(shop.closeBtn);
        Assert.False(shop.IsOpen);
        Assert.Equal(Levels.ShopLevel + 1, game.Player.SubStage);
        // A later visit shows five rows from the pool of nine.
        shop.ActivatePanel();
        game.RunSeconds(0.15);
        Assert.Equal((5, 4), (shop.viewingBlocks.Count, shop.pooledBlocks.Count));
    }

    [Fact]
    public void A_failed_advert_keeps_the_remaining_rows_and_frees_the_close()
    {
        using var game = OpenShop(settings: new GameSettings { AdsFailToShow = true });
        // The expected error is declared before the tap that sets it off.
        game.ExpectError(CardBattler.Tests.App.AdvertTestSteps.OpenFailed);
        var shop = game.ShopPanel();
        // Taken before the tap, so the comparison shows that a failed advert removes its own row
        // and restocks nothing.
        var left = Rows(shop).Where(i => i != Ad).ToList();

        game.TapNow(Row(shop, Ad).buyBtn);
        Assert.True(game.RunUntil(() => !shop.IsRewardPending, 5), "the failed offer never came back");
        Assert.Equal(left, Rows(shop));

        game.Settle();
        game.TapNow(shop.closeBtn);
        Assert.Equal(Levels.ShopLevel + 1, game.Player.SubStage);
    }

    [Fact]
    public void A_close_while_the_shop_still_slides_in_closes_it_for_good()
    {
        using var game = Levels.At(Levels.ShopLevel);
        var shop = game.ShopPanel();
        game.Settle();
        game.TapNow(shop.closeBtn);
        // The first visit ends normally, moving level 3 to 4, and the run gets time to enter that
        // level before the shop is opened again.
        game.RunSeconds(1.5);

        // The next visit, closed by its background within the slide-in's fifth of a second.
        shop.ActivatePanel();
        game.Host.RunFrame();
        // A tap on the background this early was meant for the screen before: it does nothing.
        game.TapAt(Background);
        Assert.True(shop.IsOpen);
        // Invoking the handler skips the early-tap check just tested, so the close really happens
        // while the panel is still sliding in.
        shop.closePanelBGBtn.OnClick.Invoke();
        // Well past the end of the slide-in, so an animation left running would have brought the
        // panel back by now.
        game.RunSeconds(0.6);
        Assert.False(shop.IsOpen);
        Assert.True(Levels.IsParked(shop.panel), "the slide-in carried the closed shop back on screen");
        Assert.True(shop.panel.ActiveSelf);
        // Two closes in all, so level 3 has become 5.
        Assert.Equal(Levels.ShopLevel + 2, game.Player.SubStage);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_by_the_button_or_the_background_advances_the_level_once(bool byButton)
    {
        using var game = OpenShop();
        var shop = game.ShopPanel();
        if (byButton) game.TapNow(shop.closeBtn);
        else game.TapAt(Background);

        Assert.False(shop.IsOpen);
        Assert.True(Levels.IsParked(shop.panel));
        // A closed shop is moved far below the screen while its object stays active, so ActiveSelf
        // does not tell whether it is open.
        Assert.True(shop.panel.ActiveSelf);
        Assert.False(shop.closeBtn.GameObject.ActiveSelf || shop.closePanelBGBtn.GameObject.ActiveSelf);
        // All five rows went back to the pool, ready for the next visit.
        Assert.Equal((0, 5), (shop.viewingBlocks.Count, shop.pooledBlocks.Count));
        Assert.Equal(Levels.ShopLevel + 1, game.Player.SubStage);

        // Late closes, before and after the next level is entered, leave the run where it is.
        shop.PressPanelCloseBtn();
        game.RunSeconds(1.5);
        shop.PressPanelCloseBtn();
        Assert.Equal(Levels.ShopLevel + 1, game.Player.SubStage);
        // Level 4 of the plan is a battle, so the late closes must not have pulled the run out of
        // the Idle state.
        Assert.Equal(GameState.Idle, game.Stage!.CurrentGameState);
    }
}
