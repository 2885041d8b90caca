/*
 * Visits the shop on level 3 once in each language, and buys, restocks and leaves by real clicks.
 * The steps build on one another: the bag purchase shortens the list, the advert then refills it,
 * and the close moves the run to level 4. Pixel shares show that the merchant, icons and names are
 * drawn, while the text check covers fitting and glyphs both before and after the restock.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

public class ShopWindowTests
{
    readonly ITestOutputHelper output;

    public ShopWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Channels add up to at most 765, so a sum over 150 separates drawn art from a dark
    /// background.
    /// </summary>
    static bool Lit((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B > 150;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shop_draws_its_rows_sells_by_a_real_click_and_its_close_advances_the_level(bool japanese)
    {
        // The coins cover the bag's price, and a one-second advert keeps the wait for its reward
        // short.
        using var game = GameWindow.OnLevel(output, 3, d => d.Coin = 500, japanese ? "ja" : "en",
            new GameSettings { RewardedAdSeconds = 1 });
        var shop = game.UI.shopPanel;
        Assert.True(shop.IsOpen, "the shop level did not open the shop");
        Assert.Equal(5, shop.viewingBlocks.Count);
        string lang = japanese ? "ja" : "en";

        var px = game.Screenshot($"shop-{lang}");
        Assert.True(game.Share(px, shop.marnellImageS.GameObject, Lit) > 0.15f, "the merchant is not drawn");
        foreach (var row in shop.viewingBlocks)
            Assert.True(game.Share(px, row.image.GameObject, Lit) > 0.1f, $"the {row.item} icon is not drawn");
        Assert.True(game.Share(px, shop.viewingBlocks[0].nameText.GameObject, p => p.R + p.G + p.B > 450) > 0.005f,
            "the first row's name is not drawn");
        game.AssertTextsFit(shop.panel);

        var bag = shop.viewingBlocks.First(r => r.item == Item.Bag);
        // Taken before the click, because the purchase lowers the coins and removes the row from
        // the list.
        double coins = game.Player.Coin, price = bag.cost;
        game.Click(bag.buyBtn);
        Assert.Equal(coins - price, game.Player.Coin);
        Assert.Equal(4, game.Player.itemLimit);
        Assert.Equal(4, shop.viewingBlocks.Count);
        game.Run(0.3);
        game.Screenshot($"shop-{lang}-bag-bought");

        // The advert row: the advert plays over the shop, its close hands the restock over.
        game.Click(shop.viewingBlocks.First(r => r.item == Item.Ad).buyBtn);
        var overlay = AdOverlayView.Instance!;
        // The reward has to be earned before the advert is closed, so the close button is clicked
        // only after this wait.
        Assert.True(game.RunUntil(() => AdvertManager.Instance!.CalledReword, 10), "the advert did not earn its reward");
        game.Run(0.3);
        game.Click(overlay.closeBtn);
        // The restock arrives some frames after the advert closes; the rows are counted once it is
        // no longer pending.
        Assert.True(game.RunUntil(() => !shop.IsRewardPending, 10), "the restock did not arrive");
        game.Run(0.3);
        Assert.Equal(9, shop.viewingBlocks.Count);
        Assert.Equal(25, shop.viewingBlocks[0].cost);
        px = game.Screenshot($"shop-{lang}-restocked");
        game.AssertTextsFit(shop.panel);
        Assert.True(game.Share(px, shop.viewingBlocks[0].image.GameObject, Lit) > 0.1f, "the restocked rows are not drawn");

        game.Click(shop.closeBtn);
        Assert.False(shop.IsOpen);
        // Leaving the shop completes level 3, so the run now stands on level 4.
        Assert.Equal(4, game.Player.SubStage);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
