using System.Numerics;
using CardBattler.App;
using CardBattler.Screens;

namespace CardBattler.Scenes;

// The battle HUD: the top bar (level, coins, menu), the level progress bar, the pile buttons and
// Turn End above the hand, the notices, the turn banners, the cover and the reserved advert strip.
public static partial class StageScene
{
    public const float TopBarY = 880, TopBarHeight = 160;
    public const float ProgressBarY = 736;
    public const float PileRowY = -375;
    public const float PileButtonSize = 150;
    public const float PileX = 455;
    public const float TurnEndX = 200, TurnEndWidth = 300, TurnEndHeight = 140;
    /// <summary>The advert strip: nothing that takes taps lies below this line.</summary>
    public const float BannerStripTop = -810;

    /// <summary>The cover's colour, which the window also shows from the moment it opens.</summary>
    public static readonly Color CoverColor = Color.Hex("#0B0918");

    static partial void BuildHud(StageBuild b)
    {
        var ui = b.UI;
        bool jpn = Language.Japanese;

        BuildTopBar(b, jpn);
        BuildProgressBar(b);
        BuildPiles(b, jpn);

        var strip = Decor(b.HudLayer, "BannerStrip", 0, -885, 1080, 150, new Color(0.03f, 0.02f, 0.08f, 0.55f), 0);
        strip.GameObject.Transform.SetAsFirstSibling();

        BuildNotices(b, jpn);
        BuildTurnBanners(b, jpn);

        // The cover starts opaque and above everything, notices and panels alike, so no frame shows
        // a half-built screen; the restore moves it under the panels as it fades.
        var cover = UiKit.Stretched(b.TopLayer, "CoverPanel").AddComponent<Image>();
        cover.Color = CoverColor;
        ui.coverPanelImage = cover;
        ui.coverRestLayer = b.CoverLayer.Transform;
    }

    static void BuildTopBar(StageBuild b, bool jpn)
    {
        var ui = b.UI;
        var bar = Decor(b.HudLayer, "TopBar", 0, TopBarY, 1080, TopBarHeight, Palette.PanelDeep, 0).GameObject;
        Decor(bar, "TopBarEdge", 0, -TopBarHeight / 2 + 2, 1080, 4, Palette.PanelEdge.WithAlpha(0.8f), 0);

        var lvPill = Decor(bar, "LvPill", -395, 0, 250, 100, Palette.Panel, 50, Palette.PanelEdge, 3).GameObject;
        ui.lvText = UiKit.Label(lvPill, "LvText", 0, 0, 226, 90, "Lv.1-1", 56, Palette.Text, bold: true, outline: 3);

        var coinPill = Decor(bar, "CoinPill", -110, 0, 280, 100, Palette.Panel, 50, Palette.GoldDeep, 3).GameObject;
        UiKit.Picture(coinPill, "CoinIcon", -92, 0, 78, 78, UiKit.UiSprite("coin"));
        ui.coinText = UiKit.Label(coinPill, "CoinText", 42, 0, 170, 90, "0", 52, Palette.Gold, TextAnchor.MiddleRight, bold: true, outline: 3);
        ui.coinObjRT = Spot(coinPill, "CoinTextPos", 30, -90);

        // Bag, records, settings, at the right of the top bar but drawn over the panels: hidden during
        // the first tutorial steps.
        var area = UiKit.Node(b.PanelSlot(MenuSlot), "MenuBtnArea", 320, TopBarY, 420, 140);
        ui.menuBtnArea = area;
        string[] icons = { "bag", "book", "gear" };
        string[] names = { "BagBtn", "MemoryBtn", "SettingBtn" };
        ui.menuBtns = new Button[3];
        for (int i = 0; i < 3; i++)
            ui.menuBtns[i] = UiKit.IconButton(area, names[i], -140 + 140 * i, 0, 124, UiKit.UiSprite(icons[i]), Palette.PanelLight);
    }

    /// <summary>Ten milestones on a bar; a gold ring rides under the icon of the current level.</summary>
    static void BuildProgressBar(StageBuild b)
    {
        const float trackWidth = 880, step = trackWidth / 10;
        var holder = UiKit.Node(b.HudLayer, "StageSlider", 0, ProgressBarY, 1040, 96);
        var slider = holder.AddComponent<StageSlider>();
        b.UI.stageSlider = slider;
        Decor(holder, "Backing", 0, 0, 1040, 96, Palette.PanelDeep.WithAlpha(0.7f), 48);

        var track = Decor(holder, "Track", 0, 0, trackWidth, 18, Palette.Disabled, 9).GameObject;
        var fill = Decor(track, "Fill", 0, 0, 10, 10, Palette.Gold, 9);
        fill.Transform.Stretch();
        var handleArea = UiKit.Stretched(track, "HandleArea");
        var stone = Decor(handleArea, "ProgressStone", 0, 0, 88, 88, Palette.Gold, 44);
        stone.Transform.Anchor(0, 0.5f, 0, 0.5f);
        stone.Transform.SizeDelta = new Vector2(88, 88);

        var bar = holder.AddComponent<Slider>();
        bar.Interactable = false;
        bar.FillRect = fill.Transform;
        bar.HandleRect = stone.Transform;
        bar.MinValue = 0;
        bar.MaxValue = 1;
        bar.SetValueWithoutNotify(0);
        slider.stageSlider = bar;
        slider.progressStone = stone.GameObject;

        var enemyIcon = ImageManager.Instance?.FetchMilestoneSprite(0);
        slider.mileStones = new GameObject[10];
        slider.mileStoneImages = new Image[10];
        for (int i = 0; i < 10; i++)
        {
            float x = -trackWidth / 2 + step * (i + 1);
            var stoneBg = Decor(holder, "MileStone" + (i + 1), x, 0, 72, 72, Palette.Panel, 36, Palette.PanelEdge, 2).GameObject;
            slider.mileStones[i] = stoneBg;
            slider.mileStoneImages[i] = UiKit.Picture(stoneBg, "Icon", 0, 0, 56, 56, enemyIcon);
        }
    }

    /// <summary>Draw pile at the left corner, discard pile and Turn End at the right, just above the hand.</summary>
    static void BuildPiles(StageBuild b, bool jpn)
    {
        var ui = b.UI;
        // The counter badge sits on the inner top corner, so it never leaves the screen.
        (Button button, GameObject picture, Text count) Pile(string name, float x, string sprite, string caption)
        {
            float badgeX = x < 0 ? 54 : -54;
            var face = UiKit.Box(b.HudLayer, name, x, PileRowY, PileButtonSize, PileButtonSize, Palette.Panel, 28, Palette.PanelEdge, 4);
            var button = face.GameObject.AddComponent<Button>();
            button.TargetGraphic = face;
            button.Colors = GreyedWhenUnavailable(button.Colors);
            var pic = UiKit.Picture(face.GameObject, "Picture", 0, 8, 112, 112, UiKit.UiSprite(sprite));
            UiKit.Label(face.GameObject, "Caption", 0, -52, 140, 40, caption, 30, Palette.TextMuted, bold: true, outline: 2);
            var badge = Decor(face.GameObject, "CountBadge", badgeX, 54, 70, 70, Palette.PanelLight, 35, Palette.Gold, 3).GameObject;
            var count = UiKit.Label(badge, "Count", 0, 0, 62, 56, "0", 40, Palette.Text, bold: true, outline: 2);
            return (button, pic.GameObject, count);
        }

        (ui.deckBtn, ui.deckObj, ui.deckCountText) = Pile("DeckBtn", -PileX, "deck", jpn ? "山札" : "Deck");
        (ui.discardBtn, ui.discardObj, ui.discardCountText) = Pile("DiscardBtn", PileX, "discard", jpn ? "捨て札" : "Discard");

        var turnEnd = UiKit.TextButton(b.HudLayer, "TurnEndBtn", TurnEndX, PileRowY, TurnEndWidth, TurnEndHeight,
            jpn ? "ターン終了" : "Turn End", Palette.Gold, 52, Palette.TextDark);
        turnEnd.Colors = GreyedWhenUnavailable(turnEnd.Colors);
        ui.turnEndBtn = turnEnd;
        ui.turnEndBtnText = turnEnd.GameObject.Find("Label")!.GetComponent<Text>()!;
        ui.turnEndBtnText.OutlineWidth = 0;
        ui.turnEndBtnRT = turnEnd.Transform;
        // Shown once a hand has been dealt.
        turnEnd.GameObject.SetActive(false);
    }

    static void BuildNotices(StageBuild b, bool jpn)
    {
        var ui = b.UI;

        var mana = Decor(b.TopLayer, "ManaAlertPanel", 0, -190, 640, 124, Palette.PanelDeep, 40, Palette.Mana, 5).GameObject;
        UiKit.Picture(mana, "ManaIcon", -245, 0, 84, 84, UiKit.UiSprite("mana"));
        UiKit.Label(mana, "Caption", 45, 0, 470, 100, jpn ? "マナが足りません" : "Not enough mana", 50, Palette.Text, bold: true, outline: 3);
        mana.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        ui.manaAlertPanel = mana;

        var boss = UiKit.Label(b.TopLayer, "BossText", 0, 430, 1000, 240, jpn ? "ボスバトル!" : "BOSS BATTLE!", 120, Palette.Gold, bold: true, outline: 4);
        boss.OutlineColor = Palette.DamageDeep;
        boss.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        ui.bossText = boss;

        var alertObj = UiKit.Stretched(b.TopLayer, "AlertPanel");
        var alert = alertObj.AddComponent<AlertPanel>();
        var box = Decor(alertObj, "Panel", 0, 160, 820, 150, Palette.PanelDeep, 40, Palette.Gold, 5).GameObject;
        alert.panel = box;
        alert.alertText = UiKit.Label(box, "AlertText", 0, 0, 760, 120, "", 52, Palette.Text, bold: true, outline: 3);
        box.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        ui.alertPanel = alert;
    }

    static void BuildTurnBanners(StageBuild b, bool jpn)
    {
        // Below the panels: a banner never sweeps over a panel the player is reading.
        var holder = UiKit.Stretched(b.NumberLayer, "TurnChangePanel");
        var panel = holder.AddComponent<TurnChangePanel>();

        GameObject Banner(string name, float parkedX, Color face, string caption)
        {
            var strip = Decor(holder, name, parkedX, 0, 1400, 230, face, 0).GameObject;
            Decor(strip, "EdgeTop", 0, 111, 1400, 8, Palette.Gold, 0);
            Decor(strip, "EdgeBottom", 0, -111, 1400, 8, Palette.Gold, 0);
            UiKit.Label(strip, "Caption", 0, 0, 1000, 180, caption, 96, Palette.Text, bold: true, outline: 4);
            return strip;
        }

        panel.playerTurnPanel = Banner("PlayerTurnPanel", Panel.ParkDistance, Palette.DefenceDeep.WithAlpha(0.94f), jpn ? "プレイヤーのターン" : "Player Turn");
        panel.enemyTurnPanel = Banner("EnemyTurnPanel", -Panel.ParkDistance, Palette.DamageDeep.WithAlpha(0.94f), jpn ? "敵のターン" : "Enemy Turn");
        panel.playerTurnPanelRT = panel.playerTurnPanel.Transform;
        panel.enemyTurnPanelRT = panel.enemyTurnPanel.Transform;
        b.UI.turnChangePanel = panel;
    }

    /// <summary>Greyed while unavailable, yet light enough for a dark caption to stay readable.</summary>
    static ColorBlock GreyedWhenUnavailable(ColorBlock colors)
    {
        colors.DisabledColor = new Color(0.65f, 0.65f, 0.72f, 1f);
        return colors;
    }

    /// <summary>A box that is only looked at: it lets taps through to what lies under it.</summary>
    static Image Decor(GameObject parent, string name, float x, float y, float w, float h, Color color, float radius,
        Color? outline = null, float outlineWidth = 0)
    {
        var img = UiKit.Box(parent, name, x, y, w, h, color, radius, outline, outlineWidth);
        img.RaycastTarget = false;
        return img;
    }
}
