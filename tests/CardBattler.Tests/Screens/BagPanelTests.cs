/*
 * Drives the bag panel of a headless game through its life: opening, listing the owned items,
 * using one, being refused and closing. BagGame starts a level with a chosen inventory, and
 * OpenByMenu goes through the menu button and waits for the slide to end. Tests that need the
 * moment before the slide ends, or a particular turn, open the bag themselves. Closing parks the
 * panel off screen and moves its rows from viewingBlocks to pooledBlocks, so the two counts
 * together show whether rows are reused.
 */
using CardBattler.Tests.Support;
using static CardBattler.Data.Item;

namespace CardBattler.Tests.Screens.ShopEventBag;

public class BagPanelTests
{
    /// <summary>
    /// The items are copied into a new list, so using one in the game leaves the test's own
    /// collection as it was. The extra action runs last and can therefore override the items and
    /// the limit.
    /// </summary>
    static HeadlessGame BagGame(int level, IEnumerable<Item> items, int limit = 3, Action<PlayerData>? more = null) =>
        Levels.At(level, d =>
        {
            d.OwnedItems = items.ToList();
            d.itemLimit = limit;
            more?.Invoke(d);
        });

    /// <summary>Opens the bag by its menu button in the top bar, as the player does.</summary>
    static BagPanel OpenByMenu(HeadlessGame game)
    {
        game.Settle(); // the cover fades out first
        game.TapNow(game.Hub.menuBtns[0]);
        game.Settle();
        var bag = game.BagPanel();
        Assert.True(bag.IsOpen, "the bag's menu button did not open the bag");
        return bag;
    }

    public static TheoryData<Item[], int, bool, string> Contents => new()
    {
        { new[] { Apple, Apple, Cheese }, 3, false, "Limit number of Items : 3" },
        { new[] { Banana, Garlic, Strawberry, Acorns, Apple }, 3, false, "Limit number of Items : 3" },
        { new[] { Garlic }, 4, true, "アイテム最大保有量:4個" },
        { Array.Empty<Item>(), 3, false, "Limit number of Items : 3" },
    };

    [Theory, MemberData(nameof(Contents))]
    public void The_bag_lists_one_row_per_owned_item_in_order_under_the_limit_line(Item[] items, int limit, bool jpn, string line)
    {
        using var game = BagGame(Levels.BattleLevel, items, limit);
        SaveLoadManager.Instance!.languageJpn = jpn;
        var bag = OpenByMenu(game);

        Assert.Equal(line, bag.itemLimitNote.Value);
        Assert.Equal(items, bag.viewingBlocks.Select(r => r.Item));
        var db = GameDB.Instance!;
        // A row's picture is matched by sprite name, which must equal the item's enum name; a
        // missing sprite becomes an empty string and fails the comparison.
        Assert.Equal(items.Select(i => (db.FetchItemNameText(i), db.FetchItemNoteText(i), i.ToString())),
            bag.viewingBlocks.Select(r => (r.nameText.Value, r.noteText.Value, r.itemImage.Sprite?.Name ?? "")));
        Assert.True(bag.closeBtn.GameObject.ActiveSelf);
        Assert.Equal(1f, bag.closeBtn.Transform.LocalScale.X, 2);

        // Closing changes nothing the player owns.
        game.TapNow(bag.closeBtn);
        Assert.False(bag.IsOpen);
        Assert.True(Levels.IsParked(bag.panel));
        Assert.Equal(items, game.Player.OwnedItems);
        // After closing, no row is in view and the pool holds exactly one row per item listed.
        Assert.Equal((0, items.Length), (bag.viewingBlocks.Count, bag.pooledBlocks.Count));
    }

    [Fact]
    public void A_close_while_the_bag_still_slides_in_closes_it_for_good()
    {
        using var game = BagGame(Levels.BattleLevel, new[] { Apple });
        game.Settle();
        // There is no settling after this tap, so the bag is open but still sliding when the close
        // arrives.
        game.TapNow(game.Hub.menuBtns[0]);
        var bag = game.BagPanel();
        // A tap on the background this early was meant for the screen before: it does nothing.
        game.TapAt(new System.Numerics.Vector2(0, 450));
        Assert.True(bag.IsOpen);
        // The handler is invoked directly because a tap is still ignored at this point, as the
        // step above shows; the close itself must work even mid-slide.
        bag.closePanelBGBtn.OnClick.Invoke();
        game.RunSeconds(0.6);
        Assert.False(bag.IsOpen);
        Assert.True(Levels.IsParked(bag.panel), "the slide-in carried the closed bag back on screen");
        Assert.True(bag.panel.ActiveSelf);
        Assert.Equal(new[] { Apple }, game.Player.OwnedItems);
    }

    /// <summary>
    /// The Apple restores 20 HP up to the maximum of 100: 50 becomes 70, while 100 stays 100 and
    /// the Apple is spent all the same.
    /// </summary>
    [Theory]
    [InlineData(50, 70)]
    [InlineData(100, 100)]
    public void Using_an_item_applies_it_takes_one_out_and_closes_the_bag(double hp, double expected)
    {
        using var game = BagGame(Levels.BattleLevel, new[] { Apple, Cheese, Apple }, more: d => (d.MaxHP, d.CurrentHP) = (100, hp));
        var bag = OpenByMenu(game);
        var row = bag.viewingBlocks[0];

        game.TapNow(row.runBtn);
        // A second press of the same row, before anything could refill it, is ignored.
        row.runBtn.OnClick.Invoke();

        Assert.Equal(expected, game.Player.CurrentHP);
        // Only the pressed Apple leaves: Apple, Cheese, Apple becomes Cheese, Apple. Had the
        // second press counted, one more item would be missing.
        Assert.Equal(new[] { Cheese, Apple }, game.Player.OwnedItems);
        Assert.False(bag.IsOpen);
        Assert.True(Levels.IsParked(bag.panel));

        var again = OpenByMenu(game);
        Assert.Equal(new[] { Cheese, Apple }, again.viewingBlocks.Select(r => r.Item));
        // Two rows in view and one in the pool make the three from the first opening, so reopening
        // created none.
        Assert.Equal(3, again.viewingBlocks.Count + again.pooledBlocks.Count);
    }

    [Theory]
    [InlineData(Acorns, "player's turn", true)]
    [InlineData(Banana, "player's turn", true)]
    [InlineData(Acorns, "event level", false)]
    [InlineData(Banana, "event level", false)]
    [InlineData(Banana, "after Turn End", false)]
    [InlineData(Acorns, "enemies' turn", false)]
    public void Attack_items_strike_only_in_the_players_turn_and_are_refused_with_an_alert_elsewhere(Item item, string moment, bool used)
    {
        int level = moment == "event level" ? Levels.FairyLevel : Levels.BattleLevel;
        using var game = BagGame(level, new[] { item, Apple });
        var sm = game.Stage!;
        // The event level has no player's turn to wait for, so only the battle level waits here.
        if (level == Levels.BattleLevel) game.WaitForPlayerTurn();
        if (moment == "after Turn End") sm.PressTurnEndBtn();
        if (moment == "enemies' turn")
        {
            sm.PressTurnEndBtn();
            Assert.True(game.RunUntil(() => sm.CurrentTurn == Turn.forEnemy, 10));
        }
        // The HP of all enemies is summed, so the check holds whichever enemy the item hits.
        double enemyHp = game.Enemies.CurrentHPs.Sum();
        // Opened as the menu button does, at this very moment (rows are there at once).
        var bag = game.BagPanel();
        bag.ActivatePanel();
        // The rows take taps once the bag is in.
        Assert.True(game.RunUntil(() => bag.IsShown, 1));
        // Emptied first, so that the refusal text read later can only come from this tap.
        game.Hub.alertPanel.alertText.Value = "";

        var row = bag.viewingBlocks[0];
        game.TapNow(row.runBtn);
        game.RunSeconds(0.1);

        if (used)
        {
            Assert.True(game.Enemies.CurrentHPs.Sum() < enemyHp, "the attack item did not hit");
            Assert.Equal(new[] { Apple }, game.Player.OwnedItems);
            Assert.False(bag.IsOpen);
            return;
        }
        Assert.Equal(SaveLoadManager.Instance!.languageJpn ? "戦闘中のみ使えます" : "Only usable in battle", game.AlertText());
        Assert.Equal(new[] { item, Apple }, game.Player.OwnedItems);
        Assert.True(bag.IsOpen);
        // The refused row can still be used: the Apple next to it is used at once.
        Assert.False(row.isPressed);
        // A refusal must leave the bag usable: this second tap spends the Apple and leaves only
        // the refused item.
        game.TapNow(bag.viewingBlocks[1].runBtn);
        Assert.Equal(new[] { item }, game.Player.OwnedItems);
    }
}
