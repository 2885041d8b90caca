/*
 * Builds the records screen once, while the battle scene is laid out, and leaves it hidden.
 * BuildMemoryPanel fills the MemoryPanel it is given with its root, close controls and value
 * texts, calling MemoryClock for the one row without a picture. The value texts start empty, and
 * their index in memoryTexts is the row's position from the top.
 */
namespace CardBattler.Scenes;

// The records panel: six captioned rows; the panel writes the values.
public static partial class StageScene
{
    public const float MemoryBoxWidth = 940, MemoryBoxHeight = 1380;
    public const float MemoryRowHeight = 150, MemoryRowGap = 22;

    static void BuildMemoryPanel(StageBuild b, MemoryPanel panel)
    {
        bool jpn = Language.Japanese;

        var root = UiKit.PanelRoot(panel, "MemoryRoot", parked: true);
        panel.panel = root;
        panel.closePanelBGBtn = UiKit.DimBackground(root, "MemoryCloseBG");

        var box = UiKit.PanelBox(root, "Box", 0, 0, MemoryBoxWidth, MemoryBoxHeight).GameObject;
        float top = MemoryBoxHeight / 2;
        UiKit.Label(box, "Title", -60, top - 90, 640, 100, jpn ? "記録" : "Records", 56, Palette.Gold, bold: true, outline: 3);
        panel.closeBtn = InfoPanelKit.CloseCross(box, "MemoryCloseBtn", MemoryBoxWidth / 2 - 90, top - 90);

        // Captions, icons and memoryTexts share one index, so a new or moved row must change both
        // caption lists and the icons alike; each needs at least SlotCount entries or the loop
        // runs past its end.
        string[] captions = jpn
            ? new[] { "到達ステージ", "獲得コイン累計", "解放モンスター", "入手カード累計", "挑戦回数", "プレイ時間" }
            : new[] { "Best stage", "Coins earned", "Monsters unlocked", "Cards obtained", "Runs", "Play time" };
        string?[] icons = { "chest", "coin", "book", "deck", "hero", null };
        const float rowWidth = MemoryBoxWidth - 80;
        panel.memoryTexts = new Text[MemoryPanel.SlotCount];
        for (int i = 0; i < MemoryPanel.SlotCount; i++)
        {
            // Row centres step down by 172 from 690 - 220 - 75 = 395, so the sixth sits at -465
            // and ends at -540, 150 above the box's bottom edge.
            float y = top - 220 - MemoryRowHeight / 2 - i * (MemoryRowHeight + MemoryRowGap);
            var row = UiKit.Box(box, "MemoryRow" + i, 0, y, rowWidth, MemoryRowHeight, Palette.Panel, 28, Palette.PanelEdge.WithAlpha(0.5f), 3).GameObject;
            if (icons[i] is { } icon) UiKit.Picture(row, "Icon", -rowWidth / 2 + 70, 0, 96, 96, UiKit.UiSprite(icon));
            else MemoryClock(row, -rowWidth / 2 + 70);
            UiKit.Label(row, "Caption", -90, 0, 380, MemoryRowHeight - 20, captions[i], 40, Palette.Text, TextAnchor.MiddleLeft, bold: true);
            panel.memoryTexts[i] = UiKit.Label(row, "MemoryText" + i, 255, 0, 290, MemoryRowHeight - 20, "", 52, Palette.Gold,
                TextAnchor.MiddleRight, bold: true, outline: 2);
        }

        root.SetActive(false);
    }

    /// <summary>A small clock face for the play time (there is no clock picture).</summary>
    static void MemoryClock(GameObject row, float x)
    {
        var face = UiKit.Box(row, "Clock", x, 0, 84, 84, Palette.Text, 42, Palette.Gold, 6);
        face.RaycastTarget = false;
        var hour = UiKit.Box(face.GameObject, "HourHand", 0, 12, 8, 28, Palette.TextDark, 4);
        // The pivot near the hand's lower end, placed on the face's centre, makes the hand turn
        // about the clock's middle; the offset given to Box is overwritten by the zero position.
        hour.Transform.Pivot = new System.Numerics.Vector2(0.5f, 0.1f);
        hour.Transform.AnchoredPosition = System.Numerics.Vector2.Zero;
        hour.Transform.Rotation = -120;
        var minute = UiKit.Box(face.GameObject, "MinuteHand", 0, 16, 6, 34, Palette.TextDark, 3);
        minute.Transform.Pivot = new System.Numerics.Vector2(0.5f, 0.1f);
        minute.Transform.AnchoredPosition = System.Numerics.Vector2.Zero;
        hour.RaycastTarget = minute.RaycastTarget = false;
    }
}
