namespace CardBattler.Scenes;

// The defeat panel: a dimmed screen, a box with the title, where the run ended, the coins of the try,
// and three stacked choices. The two advert choices carry the advert mark as well as the words.
public static partial class StageScene
{
    public const float GameOverBoxWidth = 960, GameOverBoxHeight = 1240, GameOverBoxY = 40;

    static void BuildGameOverPanel(StageBuild b, GameOverPanel panel)
    {
        bool jpn = Language.Japanese;
        var root = UiKit.PanelRoot(panel, "GameOverRoot");
        panel.panelObj = root;

        // No listener: it only keeps taps from the battle below.
        UiKit.DimBackground(root, "GameOverBG", new Color(0.05f, 0.0f, 0.02f, 0.78f));

        var box = UiKit.PanelBox(root, "GameOverBox", 0, GameOverBoxY, GameOverBoxWidth, GameOverBoxHeight).GameObject;
        float top = GameOverBoxHeight / 2;
        UiKit.Label(box, "Title", 0, top - 100, GameOverBoxWidth - 80, 130,
            jpn ? "ゲームオーバー" : "Game Over", 84, Palette.Damage, bold: true, outline: 4);

        var where = UiKit.Box(box, "LvRow", 0, top - 280, GameOverBoxWidth - 100, 170, Palette.Panel, radius: 28);
        UiKit.Label(where.GameObject, "LvCaption", -210, 0, 400, 120, jpn ? "たどりついた場所" : "Reached", 40, Palette.TextMuted, TextAnchor.MiddleLeft);
        panel.lvText = UiKit.Label(where.GameObject, "LvText", 200, 0, 400, 150, "1-1", 84, Palette.Text, TextAnchor.MiddleRight, bold: true, outline: 3);

        var coins = UiKit.Box(box, "CoinRow", 0, top - 470, GameOverBoxWidth - 100, 170, Palette.Panel, radius: 28);
        UiKit.Label(coins.GameObject, "CoinCaption", -210, 0, 400, 120, jpn ? "今回のコイン" : "Coins this try", 40, Palette.TextMuted, TextAnchor.MiddleLeft);
        UiKit.Picture(coins.GameObject, "CoinIcon", 40, 0, 90, 90, UiKit.UiSprite("coin"));
        panel.coinText = UiKit.Label(coins.GameObject, "CoinText", 250, 0, 300, 150, "0", 72, Palette.Gold, TextAnchor.MiddleRight, bold: true, outline: 3);

        // Shown top to bottom: retry, bonus, home; the array keeps the choices' own order.
        const float buttonW = 840, buttonH = 170;
        var home = UiKit.TextButton(box, "HomeBtn", 0, -top + 130, buttonW, buttonH,
            jpn ? "ホームへ戻る" : "Back to home", Palette.PanelLight, 52);
        var bonus = AdButton(box, "BonusBtn", -top + 330, buttonW, buttonH,
            jpn ? "コインボーナス×2\n（広告を見る）" : "Coin bonus ×2\n(watch an advert)", Palette.GoldDeep);
        var retry = AdButton(box, "RetryBtn", -top + 530, buttonW, buttonH,
            jpn ? "HP全回復でリトライ\n（広告を見る）" : "Retry with full HP\n(watch an advert)", Palette.HealDeep);
        panel.btns = new[] { home, bonus, retry };

    }

    /// <summary>A choice that plays a rewarded advert: the advert mark on the left, the caption beside it.</summary>
    static Button AdButton(GameObject parent, string name, float y, float w, float h, string caption, Color face)
    {
        var button = UiKit.TextButton(parent, name, 0, y, w, h, caption, face, 48);
        var label = button.GameObject.Find("Label")!;
        label.Transform.Stretch(10);
        label.Transform.AnchoredPosition = new System.Numerics.Vector2(55, 0);
        label.Transform.SizeDelta = new System.Numerics.Vector2(-130, -20);
        UiKit.Picture(button.GameObject, "AdIcon", -w / 2 + 80, 0, 96, 96, UiKit.UiSprite("ad"));
        return button;
    }
}
