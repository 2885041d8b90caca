/*
 * Builds the settings screen from two row kinds, a volume slider and an on/off switch, followed by
 * a grid of link buttons. BuildSettingPanel moves a running y down the box, and SettingVolumeRow
 * and SettingSwitchRow both start from SettingRow for the captioned strip, then return the
 * controls that are stored on the panel. Nothing here reads or saves a setting: sliders start at 0
 * and both switch marks are left active. The finished panel is switched off and its object stored
 * on the hub.
 */
using System.Numerics;
using CardBattler.App;
using CardBattler.Screens;

namespace CardBattler.Scenes;

// The settings panel: two volume sliders, two switches with their ON/OFF marks, and the links.
public static partial class StageScene
{
    public const float SettingBoxWidth = 960, SettingBoxHeight = 1560;
    public const float SettingRowWidth = 880, SettingRowHeight = 140;

    static void BuildSettingPanel(StageBuild b, SettingPanel panel)
    {
        bool jpn = Language.Japanese;
        // The panel component's own object serves as the root here, so switching it off at the end
        // also deactivates the component, not just its visuals.
        var owner = panel.GameObject;
        panel.closePanelBtn = UiKit.DimBackground(owner, "SettingCloseBG");

        var box = UiKit.PanelBox(owner, "Box", 0, 0, SettingBoxWidth, SettingBoxHeight).GameObject;
        float top = SettingBoxHeight / 2;
        UiKit.Label(box, "Title", -60, top - 90, 640, 100, jpn ? "設定" : "Settings", 56, Palette.Gold, bold: true, outline: 3);
        panel.closeBtn = InfoPanelKit.CloseCross(box, "SettingCloseBtn", SettingBoxWidth / 2 - 90, top - 90);

        // y is the centre of the next row. With top at 780 the four rows land at 530, 355, 180 and
        // 5, each step being the row height plus a gap of 35.
        float y = top - 250;
        panel.bgmSlider = SettingVolumeRow(box, "Bgm", y, jpn ? "BGM" : "Music");
        y -= SettingRowHeight + 35;
        panel.seSlider = SettingVolumeRow(box, "Se", y, jpn ? "効果音" : "Sound effects");
        y -= SettingRowHeight + 35;
        (panel.vibBtn, panel.vibOnObj, panel.vibOffObj) = SettingSwitchRow(box, "Vib", y, jpn ? "振動" : "Vibration");
        y -= SettingRowHeight + 35;
        (panel.autoTurnChangeBtn, panel.autoTurnChangeOnObj, panel.autoTurnChangeOffObj) =
            SettingSwitchRow(box, "AutoTurnChange", y, jpn ? "自動ターン終了" : "Auto Turn End");

        // Half a row takes y to the last row's lower edge, and 70 more to the centre of the links
        // caption: 5 - 140 = -135.
        y -= SettingRowHeight / 2 + 70;
        UiKit.Label(box, "LinksCaption", 0, y, SettingRowWidth, 60, jpn ? "リンク" : "Links", 38, Palette.TextMuted, TextAnchor.MiddleLeft, bold: true);
        const float linkW = 420, linkH = 130, linkGapY = 45;
        float linkTop = y - 50 - linkH / 2;
        Button Link(string name, int slot, string caption, Color face)
        {
            // Even slots go left and odd ones right, at -220 and 220, which leaves 20 between the
            // two columns.
            float x = slot % 2 == 0 ? -(linkW / 2 + 10) : linkW / 2 + 10;
            // The integer division slot / 2 gives the grid row and must come before the
            // multiplication. Slot 5 gives row 2, so -250 - 2 * 175 = -600, and the button ends at
            // -665, inside the box's edge at -780.
            float ly = linkTop - slot / 2 * (linkH + linkGapY);
            var button = UiKit.TextButton(box, name, x, ly, linkW, linkH, caption, face, 48);
            return button;
        }
        panel.webBtn = Link("WebBtn", 0, jpn ? "他のアプリ" : "More games", Palette.PanelLight);
        panel.snsBtn = Link("SnsBtn", 1, jpn ? "公式SNS" : "Social page", Palette.PanelLight);
        panel.lineBtn = Link("LineBtn", 2, jpn ? "公式チャンネル" : "Channel", Palette.PanelLight);
        panel.claimBtn = Link("ClaimBtn", 3, jpn ? "お問い合わせ" : "Contact us", Palette.PanelLight);
        panel.faqBtn = Link("FaqBtn", 4, jpn ? "ゲームのページ" : "Game page", Palette.PanelLight);
        panel.reviewBtn = Link("ReviewBtn", 5, jpn ? "レビューする" : "Rate the game", Palette.GoldDeep);

        owner.SetActive(false);
        b.UI.settingPanelObj = owner;
    }

    /// <summary>
    /// Shared base of both row kinds. The caption spans -420 to -110 in row coordinates, so a
    /// control added to the row should start to the right of that.
    /// </summary>
    static GameObject SettingRow(GameObject box, string name, float y, string caption)
    {
        var row = UiKit.Box(box, name + "Row", 0, y, SettingRowWidth, SettingRowHeight, Palette.Panel, 28, Palette.PanelEdge.WithAlpha(0.5f), 3).GameObject;
        UiKit.Label(row, "Caption", -SettingRowWidth / 2 + 175, 0, 310, SettingRowHeight - 20, caption, 40, Palette.Text, TextAnchor.MiddleLeft, bold: true);
        return row;
    }

    /// <summary>A 0 to 1 slider: a thin track to look at, a thumb-high area to drag or tap.</summary>
    static Slider SettingVolumeRow(GameObject box, string name, float y, string caption)
    {
        var row = SettingRow(box, name, y, caption);
        var area = UiKit.Node(row, name + "Slider", 170, 0, 520, 124);
        // The nearly invisible image gives the whole 520 by 124 area a graphic that can be hit;
        // the visible track is only 26 high.
        area.AddComponent<Image>().Color = new Color(0, 0, 0, 0.01f);
        var slider = area.AddComponent<Slider>();

        var track = UiKit.Box(area, "Track", 0, 0, 430, 26, Palette.PanelDeep, 13, Palette.PanelEdge.WithAlpha(0.7f), 2).GameObject;
        var fill = UiKit.Box(track, "Fill", 0, 0, 10, 10, Palette.Gold, 13);
        fill.Transform.Stretch();
        var handleArea = UiKit.Stretched(track, "HandleArea");
        var handle = UiKit.Box(handleArea, "Handle", 0, 0, 84, 84, Palette.Text, 42, Palette.GoldDeep, 5);
        // Anchored to a point on the left edge, the handle keeps its fixed 84 by 84 size instead
        // of stretching with its area. Centred on a track end it reaches 215 + 42 = 257, just
        // within the area's half width of 260.
        handle.Transform.Anchor(0, 0.5f, 0, 0.5f);
        handle.Transform.SizeDelta = new Vector2(84, 84);

        slider.FillRect = fill.Transform;
        slider.HandleRect = handle.Transform;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        // Sets the starting position without raising a change event, so building the row is not
        // taken for the player moving the slider.
        slider.SetValueWithoutNotify(0);
        return slider;
    }

    /// <summary>A switch whose state shows as a mark and a word, not only as a colour.</summary>
    static (Button button, GameObject on, GameObject off) SettingSwitchRow(GameObject box, string name, float y, string caption)
    {
        var row = SettingRow(box, name, y, caption);
        var face = UiKit.Box(row, name + "Btn", 260, 0, 300, 124, Palette.PanelDeep, 62, Palette.PanelEdge, 3);
        var button = face.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;

        // The on and off faces are stacked over the button at the same size, and neither takes
        // taps itself, so the button below works whichever is showing. The caller gets both
        // objects and has to show one and hide the other; while both are active, off covers on.
        var on = UiKit.Box(face.GameObject, name + "OnObj", 0, 0, 300, 124, Palette.HealDeep, 62, Palette.Heal, 4);
        on.RaycastTarget = false;
        on.Transform.Stretch();
        UiKit.Picture(on.GameObject, "Check", -80, 0, 76, 76, UiKit.UiSprite("check"));
        UiKit.Label(on.GameObject, "Word", 40, 0, 170, 100, "ON", 50, Palette.Text, bold: true, outline: 3);

        var off = UiKit.Box(face.GameObject, name + "OffObj", 0, 0, 300, 124, Palette.Disabled, 62, Palette.TextMuted.WithAlpha(0.6f), 3);
        off.RaycastTarget = false;
        off.Transform.Stretch();
        UiKit.Label(off.GameObject, "Word", 40, 0, 170, 100, "OFF", 50, Palette.Text, bold: true, outline: 3);
        UiKit.Label(off.GameObject, "Dash", -80, 0, 76, 76, "—", 50, Palette.TextMuted, bold: true);

        return (button, on.GameObject, off.GameObject);
    }
}
