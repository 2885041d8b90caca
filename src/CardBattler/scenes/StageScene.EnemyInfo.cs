/*
 * Builds the drawer's node tree and stores the nodes that change later in the fields of
 * EnemyInfoPanel; no enemy data is read here. BuildEnemyInfoPanel works down from the box's top
 * edge, so the buff section's position follows from the row height above it. Buff rows are not
 * laid out here: BuildBuffNoteBlock is handed over as a prefab's factory. The drawer ends the
 * build parked to the left and inactive.
 */
namespace CardBattler.Scenes;

// The enemy information panel: a drawer from the left edge with the next action and the buffs.
public static partial class StageScene
{
    public const float EnemyInfoWidth = 820, EnemyInfoHeight = 1400;
    public const float EnemyInfoRowWidth = 740, EnemyInfoRowHeight = 170;

    static void BuildEnemyInfoPanel(StageBuild b, EnemyInfoPanel panel)
    {
        bool jpn = Language.Japanese;

        // Shown at (-128, 0): the drawer's left edge then meets the screen's.
        var root = UiKit.Node(panel.GameObject, "EnemyInfoRoot", -Panel.ParkDistance, 0, EnemyInfoWidth, EnemyInfoHeight);
        panel.panelObj = root;

        // Covers the whole screen around the drawer while it is shown; a tap on it closes.
        var bg = UiKit.DimBackground(root, "CloseBGBtn", new Color(0.02f, 0.01f, 0.06f, 0.45f));
        // The 128 cancels the root's shown x of -128, which centres the cover on the 1080x1920
        // screen; change one and the other must follow.
        bg.Transform.Place(128, 0, 1080, 1920);
        panel.closeBGBtn = bg;

        var box = UiKit.PanelBox(root, "Box", 0, 0, EnemyInfoWidth, EnemyInfoHeight).GameObject;
        float top = EnemyInfoHeight / 2;
        UiKit.Label(box, "Title", -60, top - 90, 600, 100, jpn ? "敵の情報" : "Enemy Info", 54, Palette.Gold, bold: true, outline: 3);
        panel.closeBtn = InfoPanelKit.CloseCross(box, "EnemyInfoCloseBtn", EnemyInfoWidth / 2 - 90, top - 90);

        UiKit.Label(box, "NextActionCaption", 0, top - 200, EnemyInfoRowWidth, 60, jpn ? "次の行動" : "Next action", 38,
            Palette.TextMuted, TextAnchor.MiddleLeft, bold: true);
        var next = UiKit.Node(box, "NextActionConteiner", 0, top - 240 - EnemyInfoRowHeight / 2, EnemyInfoRowWidth, EnemyInfoRowHeight);
        next.AddComponent<VerticalLayout>().ControlChildWidth = true;
        panel.nextActionConteiner = next;

        float buffTop = top - 250 - EnemyInfoRowHeight - 30;
        UiKit.Label(box, "BuffCaption", 0, buffTop - 30, EnemyInfoRowWidth, 60, jpn ? "効果" : "Effects", 38,
            Palette.TextMuted, TextAnchor.MiddleLeft, bold: true);
        // With top at 700, buffTop is 250, so the view runs from 180 down to -660: 840 high,
        // centred on -240, and ending 40 above the box's lower edge.
        float viewTop = buffTop - 70, viewBottom = -top + 40;
        var (content, _) = InfoPanelKit.ScrollList(box, "BuffScroll", "ActiveBuffConteiner", (viewTop + viewBottom) / 2, EnemyInfoRowWidth + 20, viewTop - viewBottom);
        var list = content.AddComponent<VerticalLayout>();
        list.Spacing = 18;
        list.ControlChildWidth = true;
        list.FitHeight = true;
        list.Padding = new Padding(10, 10, 0, 10);
        panel.activeBuffConteiner = content;

        // A child of the box and not of the list, so it neither scrolls nor takes up a row in the
        // layout.
        var none = UiKit.Label(box, "NoBuffMark", 0, buffTop - 150, EnemyInfoRowWidth, 80, jpn ? "なし" : "None", 40, Palette.TextMuted);
        panel.noBuffMark = none.GameObject;

        panel.buffNoteBlockPrefab = new Prefab<BuffNoteBlock>(BuildBuffNoteBlock);

        root.SetActive(false);
    }

    /// <summary>
    /// Factory for one buff row. It is created at 0, 0 because the list's layout places it, and its
    /// picture and text start empty.
    /// </summary>
    static BuffNoteBlock BuildBuffNoteBlock(RectTransform parent)
    {
        var row = UiKit.Box(parent.GameObject, "BuffNoteBlock", 0, 0, EnemyInfoRowWidth, EnemyInfoRowHeight, Palette.Panel, 28, Palette.PanelEdge.WithAlpha(0.6f), 3);
        row.RaycastTarget = false;
        var block = row.GameObject.AddComponent<BuffNoteBlock>();
        var iconBack = UiKit.Box(row.GameObject, "IconBack", -EnemyInfoRowWidth / 2 + 80, 0, 124, 124, Palette.PanelLight, 62);
        iconBack.RaycastTarget = false;
        block.buffImage = UiKit.Picture(iconBack.GameObject, "BuffImage", 0, 0, 100, 100, null);
        // The text spans x -195 to 355; the round icon plate ends at -228, which leaves a gap of
        // 33.
        block.buffText = UiKit.Label(row.GameObject, "BuffText", 80, 0, EnemyInfoRowWidth - 190, EnemyInfoRowHeight - 16, "", 36,
            Palette.Text, TextAnchor.MiddleLeft);
        return block;
    }
}
