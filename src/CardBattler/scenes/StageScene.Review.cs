namespace CardBattler.Scenes;

// The review request: a box in the lower half, so the tutorial talk that opens with it stays readable above.
public static partial class StageScene
{
    public const float ReviewBoxWidth = 940, ReviewBoxHeight = 760, ReviewBoxY = -300;

    static void BuildReviewPanel(StageBuild b, ReviewPanel panel)
    {
        bool jpn = Language.Japanese;

        var root = UiKit.PanelRoot(panel, "ReviewRoot", parked: true);
        panel.panelObj = root;
        // Takes taps so nothing behind reacts, but answers none: only the two buttons close.
        panel.panelBGBtn = UiKit.DimBackground(root, "ReviewBG");

        var box = UiKit.PanelBox(root, "Box", 0, ReviewBoxY, ReviewBoxWidth, ReviewBoxHeight).GameObject;
        float top = ReviewBoxHeight / 2;
        UiKit.Picture(box, "Heart", 0, top - 80, 110, 110, UiKit.UiSprite("heart"));
        UiKit.Label(box, "Title", 0, top - 190, ReviewBoxWidth - 80, 90, jpn ? "おねがい" : "A small request", 56, Palette.Gold, bold: true, outline: 3);
        UiKit.Label(box, "Message", 0, top - 345, ReviewBoxWidth - 100, 200,
            jpn ? "遊んでくれてありがとうございます！\nよろしければストアで評価をお願いします。" : "Thank you for playing!\nIf you enjoy the game, would you rate it in the store?",
            38, Palette.Text);

        float buttonY = -top + 110;
        panel.closeBtn = UiKit.TextButton(box, "ReviewAgreeBtn", 215, buttonY, 400, 140, jpn ? "評価する" : "Rate it", Palette.Gold, 52, Palette.TextDark);
        panel.closeBtn.GameObject.Find("Label")!.GetComponent<Text>()!.OutlineWidth = 0;
        panel.close1Btn = UiKit.TextButton(box, "ReviewLaterBtn", -215, buttonY, 400, 140, jpn ? "あとで" : "Not now", Palette.PanelLight, 52);

        root.SetActive(false);
    }
}
