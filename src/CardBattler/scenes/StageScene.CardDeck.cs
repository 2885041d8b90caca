using System.Numerics;

namespace CardBattler.Scenes;

// The deck screen: title, note, three tabs, a scrolling grid of card views four to a row, and the
// close button, in one box between the top bar and the advert strip.
public static partial class StageScene
{
    public const float DeckBoxY = -5, DeckBoxWidth = 1040, DeckBoxHeight = 1590;
    public const float DeckTabY = 515, DeckTabWidth = 310, DeckTabHeight = 124, DeckTabGap = 20;
    public const float DeckListY = -100, DeckListWidth = 1000, DeckListHeight = 1090;
    /// <summary>Card views are shown at this multiple of their hand size: four to a row, still clear of each other.</summary>
    public const float DeckCardScale = 1.15f;
    public const int DeckColumns = 4;
    public const float DeckCardGap = 16;
    public const float DeckCloseY = -722;

    static void BuildCardDeckPanel(StageBuild b, CardDeckPanel deck)
    {
        bool jpn = Language.Japanese;

        var root = UiKit.PanelRoot(deck, "CardDeckRoot");
        deck.panelObj = root;
        deck.panelObjRT = root.Transform;

        var bg = UiKit.DimBackground(root, "CloseBGBtn");
        // Wider than the screen, so the slide-in never uncovers an edge.
        bg.Transform.Stretch(-120);
        deck.closeBGBtn = bg;

        var box = UiKit.PanelBox(root, "DeckBox", 0, DeckBoxY, DeckBoxWidth, DeckBoxHeight).GameObject;
        float top = DeckBoxHeight / 2;
        deck.titleText = UiKit.Label(box, "TitleText", 0, top - 80, DeckBoxWidth - 80, 84, "", 54, Palette.Gold, bold: true, outline: 3);
        var note = UiKit.Label(box, "NoteText", 0, top - 168, DeckBoxWidth - 80, 92, "", 36, Palette.TextMuted);
        note.MinFontSize = 30;
        deck.noteText = note;

        BuildDeckTabs(box, deck, jpn);
        BuildDeckList(box, deck);

        var close = UiKit.TextButton(box, "CloseBtn", 0, DeckCloseY - DeckBoxY, 440, 124, jpn ? "閉じる" : "Close", Palette.PanelLight, 52);
        deck.closeBtn = close;
    }

    static void BuildDeckTabs(GameObject box, CardDeckPanel deck, bool jpn)
    {
        var area = UiKit.Node(box, "TabArea", 0, DeckTabY - DeckBoxY, DeckListWidth, DeckTabHeight + 10);
        deck.tabArea = area;
        string[] captions = jpn ? new[] { "デッキ", "合成", "図鑑" } : new[] { "Deck", "Combine", "Collection" };
        deck.tabBtns = new Button[3];
        deck.tabBases = new GameObject[3];
        deck.tabActives = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * (DeckTabWidth + DeckTabGap);
            var tab = UiKit.Node(area, "Tab" + k, x, 0, DeckTabWidth, DeckTabHeight);
            deck.tabBtns[k] = tab.AddComponent<Button>();

            // Not selected: lower, flat and muted. Selected: full height, gold, outlined and bold.
            var idle = UiKit.Box(tab, "TabBase", 0, -10, DeckTabWidth, DeckTabHeight - 20, Palette.PanelLight, 30);
            UiKit.Label(idle.GameObject, "Caption", 0, 0, DeckTabWidth - 24, DeckTabHeight - 32, captions[k], 46, Palette.TextMuted);
            deck.tabBases[k] = idle.GameObject;

            var on = UiKit.Box(tab, "TabActive", 0, 0, DeckTabWidth, DeckTabHeight, Palette.Gold, 30, Palette.Text, 5);
            UiKit.Label(on.GameObject, "Caption", 0, 0, DeckTabWidth - 24, DeckTabHeight - 24, captions[k], 50, Palette.TextDark, bold: true);
            deck.tabActives[k] = on.GameObject;
            on.GameObject.SetActive(false);
        }
    }

    static void BuildDeckList(GameObject box, CardDeckPanel deck)
    {
        var view = UiKit.Box(box, "CardScroll", 0, DeckListY - DeckBoxY, DeckListWidth, DeckListHeight, Palette.Panel.WithAlpha(0.85f), 24);
        view.GameObject.AddComponent<RectMask>().CullOutside = true;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = true;
        scroll.Horizontal = false;
        deck.cardScroll = scroll;

        // The grid works in the card template's own units and is scaled as a whole, so a view keeps its inner layout.
        var content = new GameObject("CardObjContainer", view.GameObject);
        var rt = content.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(DeckListWidth / DeckCardScale, 100);
        rt.LocalScale = new Vector3(DeckCardScale, DeckCardScale, 1);
        CardGrid(content, DeckColumns, DeckCardGap, new Padding(0, 0, 22, 22));
        scroll.Content = rt;
        deck.cardObjContainer = content;
        deck.cardObjContainerRT = rt;
    }

    /// <summary>A grid of card views in the hand's card size, filled from the top, as tall as its rows.</summary>
    static void CardGrid(GameObject content, int columns, float gap, Padding padding)
    {
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CardWidth, CardHeight);
        grid.Spacing = new Vector2(gap, gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = padding;
        grid.FitHeight = true;
    }
}
