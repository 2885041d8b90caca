using System.Numerics;

namespace CardBattler.Scenes;

// The pile viewer: a full-screen sheet with the pile's name, its rule and a scrolling grid that
// holds the battle's own card views while it is open.
public static partial class StageScene
{
    public const int CardViewColumns = 3;
    /// <summary>Cards are shown larger than in the hand, so their notes read easily.</summary>
    public const float CardViewScale = 1.3f;
    public const float CardViewBoxWidth = 1010, CardViewBoxHeight = 1560;

    static void BuildCardViewPanel(StageBuild b, CardViewPanel panel)
    {
        // The sheet itself takes every tap, so the pile buttons and the hand stay out of reach while it is open.
        var root = UiKit.PanelRoot(panel, "CardViewRoot", parked: true);
        root.AddComponent<Image>().Color = Palette.Dim;
        panel.panelObj = root;

        // Kept clear of the top bar and of the advert strip.
        const float boxY = -5;
        var box = UiKit.PanelBox(root, "Box", 0, boxY, CardViewBoxWidth, CardViewBoxHeight).GameObject;
        float top = CardViewBoxHeight / 2;
        panel.titleText = UiKit.Label(box, "TitleText", -60, top - 85, 700, 100, "", 56, Palette.Gold, bold: true, outline: 3);
        panel.closeBtn = InfoPanelKit.CloseCross(box, "CardViewCloseBtn", CardViewBoxWidth / 2 - 90, top - 85);
        var note = UiKit.Label(box, "NoteText", 0, top - 205, CardViewBoxWidth - 90, 120, "", 36, Palette.TextMuted);
        note.MinFontSize = 30;
        panel.noteText = note;

        float viewTop = top - 285, viewBottom = -top + 30;
        const float gap = 30;
        float gridWidth = (CardViewColumns * CardWidth + (CardViewColumns - 1) * gap + 40) * CardViewScale;
        var (content, _) = InfoPanelKit.ScrollList(box, "CardScroll", "CardObjConteiner", (viewTop + viewBottom) / 2, gridWidth, viewTop - viewBottom);
        // Cells are the hand's card size, so a view goes back to the hand exactly as it came;
        // the grid as a whole is drawn larger.
        content.Transform.LocalScale = new Vector3(CardViewScale, CardViewScale, 1);
        CardGrid(content, CardViewColumns, gap, new Padding(20, 20, 12, 20));
        panel.cardObjConteiner = content;

        bool jpn = Language.Japanese;
        var empty = UiKit.Label(box, "EmptyMark", 0, viewTop - 220, 800, 100, jpn ? "カードがありません" : "No cards", 44, Palette.TextMuted);
        panel.emptyMark = empty.GameObject;

        root.SetActive(false);
    }
}
