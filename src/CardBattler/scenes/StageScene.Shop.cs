namespace CardBattler.Scenes;

public static partial class StageScene
{
    public const float ShopRowHeight = 220;

    /// <summary>The merchant's shop: dimmed background that closes it, the box with the merchant,
    /// the purse, the scrolling rows and the close button.</summary>
    static void BuildShopPanel(StageBuild b, ShopPanel shop)
    {
        shop.stageUI = b.UI;

        var panel = shop.panel = ItemListKit.Frame(shop, out shop.closePanelBGBtn);
        shop.panelRT = panel.Transform;

        // Between the top bar (y 800) and the banner strip (y -810).
        var box = UiKit.PanelBox(panel, "Box", 0, -10, 1000, 1560).GameObject;
        shop.marnellImageS = UiKit.Picture(box, "Merchant", -350, 660, 220, 220, UiKit.UiSprite("merchant"));
        shop.marnellImageBag = UiKit.Picture(box, "MerchantBag", 350, 660, 160, 160, UiKit.UiSprite("merchant"));
        UiKit.Label(box, "Title", 110, 715, 660, 84, Language.Pick("Traveling Merchant", "行商人のショップ"), 56,
            Palette.Gold, bold: true, outline: 3);
        UiKit.Picture(box, "PurseIcon", -190, 625, 64, 64, UiKit.UiSprite("coin"));
        shop.coinText = UiKit.Label(box, "PurseText", 145, 625, 590, 64, "0", 44, Palette.Gold,
            TextAnchor.MiddleLeft, bold: true, outline: 2);

        // Tall enough for the five rows of a normal stock without scrolling.
        var (scroll, content) = ItemListKit.ItemList(box, "Rows", 0, -12, 940, 1170, 14);
        shop.scrollRect = scroll;
        shop.container = content;
        shop.shopBlockPrefab = new Prefab<ShopBlock>(BuildShopBlock);

        var close = UiKit.TextButton(box, "CloseBtn", 0, -675, 400, 130, Language.Pick("Close", "とじる"), Palette.PanelLight, 52);
        shop.closeBtn = close;

    }

    static ShopBlock BuildShopBlock(RectTransform parent)
    {
        var (row, icon) = ItemListKit.ItemRow(parent, "ShopBlock", ShopRowHeight);
        var block = row.AddComponent<ShopBlock>();
        block.image = icon;
        block.nameText = UiKit.Label(row, "Name", -134, 80, 332, 52, "", 40, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        block.noteText = UiKit.Label(row, "Note", -134, 2, 332, 120, "", 34, Palette.TextMuted, TextAnchor.MiddleLeft);
        block.note2Text = UiKit.Label(row, "When", -134, -82, 332, 40, "", 34, Palette.Gold, TextAnchor.MiddleLeft);

        var price = UiKit.Box(row, "PriceBlock", 107, 0, 130, 84, Palette.PanelDeep, radius: 42,
            outline: Palette.GoldDeep, outlineWidth: 3);
        price.RaycastTarget = false;
        UiKit.Picture(price.GameObject, "Coin", -36, 0, 48, 48, UiKit.UiSprite("coin"));
        block.costText = UiKit.Label(price.GameObject, "Cost", 26, 0, 72, 64, "", 40, Palette.Gold, bold: true);
        block.priceBlock = price.GameObject;

        var ad = UiKit.Box(row, "AdBlock", 107, 0, 130, 84, Palette.PanelDeep, radius: 42,
            outline: Palette.Defence, outlineWidth: 3);
        ad.RaycastTarget = false;
        UiKit.Picture(ad.GameObject, "AdIcon", -36, 0, 48, 48, UiKit.UiSprite("ad"));
        UiKit.Label(ad.GameObject, "AdMark", 22, 0, 80, 64, Language.Pick("AD", "広告"), 34, Palette.Text, bold: true);
        block.adBlock = ad.GameObject;

        // Wide enough for "広告を見る" on one line at button size.
        var buy = UiKit.TextButton(row, "BuyBtn", 317, 0, 270, 130, "", Palette.HealDeep, 48);
        block.buyBtn = buy;
        block.buyBtnText = UiKit.Caption(buy);
        // One line, shrunk if need be: "広告を見る" broken before its last kana reads badly.
        block.buyBtnText.Wrap = false;
        return block;
    }
}
