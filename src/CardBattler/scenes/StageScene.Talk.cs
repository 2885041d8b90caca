namespace CardBattler.Scenes;

// The tutorial talk: a box under the top bar with the speaker's portrait and text. The whole screen
// is the close control (a light dim that takes every tap), so the player can tap anywhere to go on.
public static partial class StageScene
{
    public const float TalkBoxWidth = 1040, TalkBoxHeight = 400;

    static void BuildTalkPanel(StageBuild b, TalkPanel panel)
    {
        bool jpn = Language.Japanese;
        var root = UiKit.PanelRoot(panel, "TalkRoot");
        panel.panelObj = root;

        // Drawn under the box; the box lets taps through to it.
        var close = UiKit.DimBackground(root, "TalkCloseBtn", new Color(0.02f, 0.01f, 0.06f, 0.35f));
        panel.closeBtn = close;

        var box = UiKit.PanelBox(root, "TalkBox", 0, -Panel.ParkDistance, TalkBoxWidth, TalkBoxHeight);
        box.RaycastTarget = false;
        panel.talkTextObj = box.GameObject;

        const float portraitX = -TalkBoxWidth / 2 + 130, portraitSize = 210;
        var frame = UiKit.Box(box.GameObject, "PortraitFrame", portraitX, 10, portraitSize + 20, portraitSize + 20, Palette.Panel, radius: 30, outline: Palette.PanelEdge, outlineWidth: 3);
        frame.RaycastTarget = false;
        panel.fairyObj = UiKit.Picture(box.GameObject, "Fairy", portraitX, 10, portraitSize, portraitSize, UiKit.UiSprite("fairy")).GameObject;
        panel.marnellObj = UiKit.Picture(box.GameObject, "Marnell", portraitX, 10, portraitSize, portraitSize, UiKit.UiSprite("merchant")).GameObject;
        panel.orubinaObj = UiKit.Picture(box.GameObject, "Orubina", portraitX, 10, portraitSize, portraitSize, UiKit.UiSprite("hero")).GameObject;

        const float textLeft = portraitX + portraitSize / 2 + 30, textRight = TalkBoxWidth / 2 - 24;
        float textWidth = textRight - textLeft, textX = (textLeft + textRight) / 2;
        var text = UiKit.Label(box.GameObject, "TalkText", textX, 24, textWidth, TalkBoxHeight - 100, "", 40, Palette.Text, TextAnchor.MiddleLeft, outline: 2);
        text.MinFontSize = 28;
        panel.talkText = text;

        var hint = UiKit.Label(box.GameObject, "TalkCloseHint", textX, -TalkBoxHeight / 2 + 40, textWidth, 52,
            jpn ? "▼ タップで閉じる" : "▼ Tap to close", 34, Palette.Gold, TextAnchor.MiddleRight, outline: 2);
        panel.closeHintObj = hint.GameObject;

    }
}
