/*
 * Builds the home screen's node tree and hands HomePanel the parts that move, change or take taps.
 * BuildHomePanel adds the layers from back to front: the opaque frame with its drifting picture,
 * two shading bands, the top bar, the hero, the stage strip, the arrows and the two buttons. The
 * strip itself is left empty; BuildStageBlock is passed on as the factory of a prefab that makes
 * its blocks. Texts for coins and stages get their real values outside this builder.
 */
using System.Numerics;

namespace CardBattler.Scenes;

// The home screen: drifting backdrop, coin badge in the top bar, the hero, the stage strip with
// its arrows, and the start and deck buttons above the advert strip.
public static partial class StageScene
{
    public const float HomeStripY = 10;
    public const float StageBlockWidth = 600, StageBlockHeight = 500;
    /// <summary>
    /// The arrows reach from 370 to 510 on either side: 70 clear of a centred block, whose half
    /// width is 300, and 30 inside the screen edge at 540.
    /// </summary>
    public const float HomeArrowX = 440, HomeArrowSize = 140;
    public const float HomeStartY = -420, HomeDeckY = -640;

    static void BuildHomePanel(StageBuild b, HomePanel home)
    {
        bool jpn = Language.Japanese;

        var root = UiKit.PanelRoot(home, "HomeRoot");
        home.panelObj = root;
        home.panelObjRT = root.Transform;

        // The backdrop covers the battle screen and takes every tap that misses a control.
        var frame = UiKit.Stretched(root, "HomeFrame");
        frame.AddComponent<Image>().Color = Palette.PanelDeep.WithAlpha(1f);
        // Clips the picture where it overflows the screen. It first spans x -540 to 700 and y -960
        // to 1140, and after the full drift -680 to 560 and -1100 to 1000, so the 1080x1920 canvas
        // stays covered at both ends.
        frame.AddComponent<RectMask>();
        // Larger than the canvas by the 140 units it drifts left and down over one loop.
        var drift = PanelKit.Picture(frame, "HomeBackdrop", 80, 90, 1240, 2100, PanelKit.BackdropSprite("home"), preserveAspect: false);
        home.backgroundHome = drift.GameObject.AddComponent<BackgroundHome>();

        var pattern = UiKit.Stretched(root, "BgPatern");
        home.bgPatern = pattern;
        // Spans y -280 to 300, which is 40 more than the strip above and below.
        var band = UiKit.Box(pattern, "StripBand", 0, HomeStripY, 1080, StageBlockHeight + 80, Palette.PanelDeep.WithAlpha(0.55f), 0);
        band.RaycastTarget = false;
        // Centred between the two buttons at -530, it spans -740 to -320 and so takes in both,
        // which reach from -710 to -335.
        var lower = UiKit.Box(pattern, "ButtonShade", 0, (HomeStartY + HomeDeckY) / 2, 1080, 420, Palette.PanelDeep.WithAlpha(0.35f), 0);
        lower.RaycastTarget = false;

        BuildHomeTopBar(root, home, jpn);

        var hero = PanelKit.Picture(root, "HeroImage", 0, 545, 430, 430, UiKit.UiSprite("hero"));
        home.orvinaImageObj = hero.GameObject;

        var strip = UiKit.Node(root, "StageParent", 0, HomeStripY, 1080, StageBlockHeight);
        home.stageParent = strip.Transform;
        // The factory receives just a parent, so the lambda captures jpn; blocks made later keep
        // the language read when the screen was built.
        home.stageSelectBlockPrefab = new Prefab<StageSelectBlock>(parent => BuildStageBlock(parent, jpn));

        // Index 0 is the next-stage button on the right and index 1 the previous-stage one on the
        // left; swapping the entries would swap them for code that reads by index.
        home.arrowBtns = new[]
        {
            ArrowButton(root, "NextStageBtn", HomeArrowX, -90),
            ArrowButton(root, "PrevStageBtn", -HomeArrowX, 90),
        };

        var start = UiKit.TextButton(root, "StartBtn", 0, HomeStartY, 620, 170, jpn ? "スタート" : "Start", Palette.Gold, 56, Palette.TextDark);
        // The dark caption on gold goes without an outline. The lookup relies on TextButton having
        // made a Text child; with none, this line would throw.
        start.GameObject.GetComponentInChildren<Text>()!.OutlineWidth = 0;
        home.startBtn = start;
        home.deckBtn = UiKit.TextButton(root, "DeckBtn", 0, HomeDeckY, 620, 140, jpn ? "デッキ" : "Deck", Palette.PanelLight, 54);
        PanelKit.Picture(home.deckBtn.GameObject, "DeckIcon", -230, 0, 100, 100, UiKit.UiSprite("deck"));
    }

    static void BuildHomeTopBar(GameObject root, HomePanel home, bool jpn)
    {
        var bar = UiKit.Box(root, "HomeTopBar", 0, TopBarY, 1080, TopBarHeight, Palette.PanelDeep, 0);
        UiKit.Box(bar.GameObject, "HomeTopBarEdge", 0, -TopBarHeight / 2 + 2, 1080, 4, Palette.PanelEdge.WithAlpha(0.8f), 0).RaycastTarget = false;
        // The right of the bar is the menu's, which is drawn over this screen.
        UiKit.Label(bar.GameObject, "HomeTitle", -355, 0, 330, 110, jpn ? "ステージ選択" : "Stage Select", 54, Palette.Text,
            TextAnchor.MiddleLeft, bold: true, outline: 3);

        // The badge spans x -180 to 100: it starts 10 after the title's area, which ends at -190,
        // and leaves everything right of 100 to the menu.
        var badge = UiKit.Box(bar.GameObject, "CoinObj", -40, 0, 280, 104, Palette.Panel, 52, Palette.GoldDeep, 3);
        home.coinObj = badge.GameObject;
        PanelKit.Picture(badge.GameObject, "CoinIcon", -92, 0, 80, 80, UiKit.UiSprite("coin"));
        home.coinText = UiKit.Label(badge.GameObject, "CoinText", 42, 0, 170, 90, "0", 54, Palette.Gold, TextAnchor.MiddleRight, bold: true, outline: 3);
    }

    /// <summary>A round arrow button; the arrow is the triangle glyph turned to face its way.</summary>
    static Button ArrowButton(GameObject parent, string name, float x, float rotation)
    {
        // A corner radius of half the size turns the square into a disc.
        var face = UiKit.Box(parent, name, x, HomeStripY, HomeArrowSize, HomeArrowSize, Palette.Gold, HomeArrowSize / 2,
            new Color(1, 1, 1, 0.6f), 4);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var glyph = UiKit.Label(face.GameObject, "Arrow", 0, 0, 110, 110, "▲", 72, Palette.TextDark, bold: true);
        // Turns the glyph alone, so the disc and its tap area stay put. The triangle points up at
        // 0, right at -90 and left at 90.
        glyph.Transform.Rotation = rotation;
        return button;
    }

    /// <summary>
    /// Makes one stage card with blank texts for its StageSelectBlock to fill. The fixed captions
    /// follow jpn.
    /// </summary>
    static StageSelectBlock BuildStageBlock(RectTransform parent, bool jpn)
    {
        var box = UiKit.Box(parent.GameObject, "StageSelectBlock", 0, 0, StageBlockWidth, StageBlockHeight, Palette.Panel, 40, Palette.Gold, 5);
        var go = box.GameObject;
        var block = go.AddComponent<StageSelectBlock>();
        const float inner = StageBlockWidth - 60;

        block.stageText = UiKit.Label(go, "StageText", 0, 180, inner, 70, "", 50, Palette.Gold, bold: true, outline: 3);
        block.stageNameText = UiKit.Label(go, "StageNameText", 0, 95, inner, 84, "", 58, Palette.Text, bold: true, outline: 3);
        UiKit.Box(go, "Divider", 0, 35, inner, 4, Palette.PanelEdge.WithAlpha(0.7f), 2).RaycastTarget = false;

        // This row and the fee row share one set of columns: icon from -265 to -205, caption from
        // -190 to 40, value from 40 to 260. Change both together to keep them aligned.
        var comp = UiKit.Box(go, "CompleteRow", 0, -45, inner, 100, Palette.PanelDeep.WithAlpha(0.6f), 24).GameObject;
        UiKit.Label(comp, "CompleteCaption", -75, 0, 230, 80, jpn ? "収集率" : "Collected", 38, Palette.TextMuted, TextAnchor.MiddleLeft);
        PanelKit.Picture(comp, "CompleteIcon", -235, 0, 60, 60, UiKit.UiSprite("book"));
        block.completeText = UiKit.Label(comp, "CompleteText", 150, 0, 220, 84, "", 54, Palette.Text, TextAnchor.MiddleRight, bold: true, outline: 3);

        var fee = UiKit.Box(go, "FeeRow", 0, -160, inner, 100, Palette.PanelDeep.WithAlpha(0.6f), 24).GameObject;
        UiKit.Label(fee, "FeeCaption", -75, 0, 230, 80, jpn ? "参加費" : "Entry fee", 38, Palette.TextMuted, TextAnchor.MiddleLeft);
        PanelKit.Picture(fee, "FeeIcon", -235, 0, 60, 60, UiKit.UiSprite("coin"));
        block.feeText = UiKit.Label(fee, "FeeText", 150, 0, 220, 84, "", 54, Palette.Gold, TextAnchor.MiddleRight, bold: true, outline: 3);

        // Said in words as well as shown by the shade, so colour is not the only sign.
        var mark = UiKit.Box(go, "ConstractionObj", 0, 0, StageBlockWidth, StageBlockHeight, new Color(0.05f, 0.04f, 0.1f, 0.78f), 40);
        // Tilted by 8 degrees, a tape of 584 by 130 is about 596 wide overall, so its corners stay
        // within the block's 600. The text is its child and tilts with it.
        var tape = UiKit.Box(mark.GameObject, "Tape", 0, 0, StageBlockWidth - 16, 130, Palette.Gold, 0);
        tape.Transform.Rotation = 8;
        UiKit.Label(tape.GameObject, "ConstractionText", 0, 0, StageBlockWidth - 40, 110, jpn ? "工事中" : "Under construction", 56,
            Palette.TextDark, bold: true);
        block.constractionObj = mark.GameObject;
        // Created last so that it covers the whole block, and hidden until a stage needs it.
        mark.GameObject.SetActive(false);
        return block;
    }
}
