/*
 * Runs the item bag through the real window in English and Japanese, on level 2 with three
 * prepared items. The test waits for the player's turn, opens the bag from the top bar, checks the
 * drawn rows on a screenshot, then uses the first item and reads the result from the player's
 * data.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class BagWindowTests
{
    readonly ITestOutputHelper output;

    public BagWindowTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bag_opens_from_the_top_bar_lists_the_items_and_uses_one_by_real_clicks(bool japanese)
    {
        using var game = GameWindow.OnLevel(output, 2, d =>
        {
            // HP starts at half of the maximum so the Apple's heal shows in full: 50 + 20 = 70,
            // the value checked after the click.
            d.OwnedItems = new List<Item> { Item.Apple, Item.Acorns, Item.Garlic };
            (d.MaxHP, d.CurrentHP) = (100, 50);
        }, japanese ? "ja" : "en");
        var sm = game.Stage!;
        Assert.True(game.RunUntil(() => sm.CurrentTurn == Turn.Player, 20), "the player's turn did not come");
        // The turn banner sweeps over the screen for a second.
        game.Run(1.2);

        game.Click(game.UI.menuBtns[0]);
        var bag = game.UI.bagPanel;
        Assert.True(bag.IsOpen, "the bag button did not open the bag");
        game.Run(0.8);
        Assert.Equal(3, bag.viewingBlocks.Count);

        var px = game.Screenshot($"bag-{(japanese ? "ja" : "en")}");
        foreach (var row in bag.viewingBlocks)
            Assert.True(game.Share(px, row.itemImage.GameObject, p => p.R + p.G + p.B > 150) > 0.1f, $"the {row.Item} icon is not drawn");
        Assert.True(game.Share(px, bag.itemLimitNote.GameObject, p => p.R + p.G + p.B > 450) > 0.005f, "the limit line is not drawn");
        game.AssertTextsFit(bag.panel);

        game.Click(bag.viewingBlocks[0].runBtn);
        Assert.Equal(70, game.Player.CurrentHP);
        // Just the used item goes, and the other two keep their order.
        Assert.Equal(new[] { Item.Acorns, Item.Garlic }, game.Player.OwnedItems);
        Assert.False(bag.IsOpen);
        game.Run(0.3);
        game.Screenshot($"bag-{(japanese ? "ja" : "en")}-used");
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
