using CardBattler.App;

namespace CardBattler.Scenes;

/// <summary>
/// The simulated advert network's screen: the banner strip at the bottom (y -960..-810) and the
/// full-screen advert. Its scene sorts above every other, so it stays on top of each new battle scene.
/// </summary>
public static class AdOverlayScene
{
    public const int SortOrder = 1000;
    public const float BannerY = -885, BannerHeight = 150;

    static readonly Color BannerFace = Color.Hex("#E9E6F5");
    static readonly Color BannerInk = Color.Hex("#2A2440");
    // Opaque: the screen under a full-screen advert does not show through it.
    static readonly Color Backdrop = new(0.01f, 0.01f, 0.03f, 1f);

    public static void Build(Scene scene)
    {
        scene.SortOrder = SortOrder;
        bool jpn = Language.Japanese;
        var root = scene.CreateRoot("AdCanvas");
        root.Transform.Stretch();
        var view = root.AddComponent<AdOverlayView>();

        // Banner: a plain strip marked as an advert. It swallows taps, so nothing below it reacts.
        var banner = UiKit.Box(root, "BannerAd", 0, BannerY, 1080, BannerHeight, BannerFace, radius: 0);
        var badge = UiKit.Box(banner.GameObject, "AdBadge", -440, 0, 130, 76, Palette.GoldDeep, radius: 14);
        UiKit.Label(badge.GameObject, "AdBadgeText", 0, 0, 120, 70, jpn ? "広告" : "AD", 40, Palette.TextDark, bold: true);
        view.bannerText = UiKit.Label(banner.GameObject, "BannerText", 80, 0, 820, 120,
            jpn ? "広告バナー（シミュレーション）" : "Ad banner (simulated)", 40, BannerInk);
        view.bannerObj = banner.GameObject;

        // Full-screen advert: a dark backdrop that takes every tap while it shows.
        var overlay = UiKit.Stretched(root, "RewardedAd");
        var back = overlay.AddComponent<Image>();
        back.Color = Backdrop;
        view.overlayObj = overlay;

        view.titleText = UiKit.Label(overlay, "Title", 0, 800, 1000, 120, jpn ? "広告" : "Advertisement", 80, Palette.Text, bold: true, outline: 3);

        var content = UiKit.Box(overlay, "AdContent", 0, 210, 900, 900, Palette.Panel, radius: 40, outline: Palette.PanelEdge, outlineWidth: 5);
        var contentBtn = content.GameObject.AddComponent<Button>();
        contentBtn.TargetGraphic = content;
        contentBtn.PressedScale = 0.98f;
        view.contentBtn = contentBtn;
        UiKit.Picture(content.GameObject, "AdPicture", 0, 140, 420, 420, UiKit.UiSprite("ad"));
        view.bodyText = UiKit.Label(content.GameObject, "Body", 0, -270, 820, 260, "", 40, Palette.Text, outline: 2);

        view.countdownText = UiKit.Label(overlay, "Countdown", 0, -410, 1000, 110, "", 60, Palette.Gold, bold: true, outline: 3);

        var close = UiKit.TextButton(overlay, "CloseAdBtn", 0, -620, 800, 160, jpn ? "閉じる（報酬なし）" : "Close (no reward)", Palette.PanelLight, 52);
        view.closeBtn = close;
        view.closeBtnImage = (Image)close.TargetGraphic!;
        view.closeBtnText = close.GameObject.Find("Label")!.GetComponent<Text>()!;
        view.closeColorBefore = Palette.PanelLight;
        view.closeColorAfter = Palette.HealDeep;
    }
}
