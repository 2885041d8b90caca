/*
 * Builds the bag's panel and stores its controls in the BagPanel, which works with them later.
 * BuildBagPanel makes the frame and the scrolling list but no rows; it wraps BuildItemBlock in a
 * prefab, from which rows are made. Texts that depend on the bag's contents start empty.
 */
namespace CardBattler.Scenes;

public static partial class StageScene
{
    public const float BagRowHeight = 170;

    /// <summary>The bag: dimmed background that closes it, title, the limit line, the rows and the close button.</summary>
    static void BuildBagPanel(StageBuild b, BagPanel bag)
    {
        bag.stageUI = b.UI;

        var panel = bag.panel = ItemListKit.Frame(bag, out bag.closePanelBGBtn);
        bag.panelRT = panel.Transform;

        var box = UiKit.PanelBox(panel, "Box", 0, 0, 1000, 1400).GameObject;
        UiKit.Picture(box, "BagIcon", -300, 615, 96, 96, UiKit.UiSprite("bag"));
        UiKit.Label(box, "Title", 0, 615, 420, 96, Language.Pick("Bag", "かばん"), 56, Palette.Gold, bold: true, outline: 3);
        bag.itemLimitNote = UiKit.Label(box, "LimitNote", 0, 530, 900, 60, "", 38, Palette.TextMuted);

        // The list spans y 490 to -530, which leaves 10 units below the limit note and 15 above
        // the close button.
        var (scroll, content) = ItemListKit.ItemList(box, "Rows", 0, -20, 940, 1020, 14);
        bag.scrollRect = scroll;
        bag.container = content;
        bag.itemBlockPrefab = new Prefab<ItemBlock>(BuildItemBlock);

        bag.closeBtn = UiKit.TextButton(box, "CloseBtn", 0, -610, 400, 130, Language.Pick("Close", "とじる"), Palette.PanelLight, 52);

    }

    static ItemBlock BuildItemBlock(RectTransform parent)
    {
        var (row, icon) = ItemListKit.ItemRow(parent, "ItemBlock", BagRowHeight);
        var block = row.AddComponent<ItemBlock>();
        block.itemImage = icon;
        block.nameText = UiKit.Label(row, "Name", -60, 36, 480, 56, "", 40, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        block.noteText = UiKit.Label(row, "Note", -60, -32, 480, 76, "", 34, Palette.TextMuted, TextAnchor.MiddleLeft);
        // The button covers x 240 to 450, while the texts end at 180, so long names stay clear of
        // it.
        block.runBtn = UiKit.TextButton(row, "UseBtn", 345, 0, 210, 130, Language.Pick("Use", "使う"), Palette.HealDeep, 48);
        return block;
    }
}
