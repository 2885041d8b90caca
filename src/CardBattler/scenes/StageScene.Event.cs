namespace CardBattler.Scenes;

public static partial class StageScene
{
    /// <summary>The between-level event box: plain dimmed background, title, the event's picture,
    /// its note and the two choices (the close button is bound but never shown).</summary>
    static void BuildEventPanel(StageBuild b, EventPanel ev)
    {
        ev.stageUI = b.UI;

        var root = UiKit.PanelRoot(ev, "Panel");
        ev.panelObj = root;
        ev.panelObjRT = root.Transform;
        // Catches taps without closing: the box ends only through a choice.
        ev.panelBG = UiKit.DimBackground(root, "PanelBG").GameObject;

        var box = UiKit.PanelBox(root, "Box", 0, 0, 960, 1400).GameObject;
        ev.panelTitleText = UiKit.Label(box, "Title", 0, 610, 860, 100, "", 56, Palette.Gold, bold: true, outline: 3);
        ev.fairyObj = UiKit.Picture(box, "Fairy", 0, 300, 440, 440, UiKit.UiSprite("fairy")).GameObject;
        ev.randomObj = UiKit.Picture(box, "Random", 0, 300, 440, 440, UiKit.UiSprite("random")).GameObject;
        ev.chestObj = UiKit.Picture(box, "Chest", 0, 300, 440, 440, UiKit.UiSprite("chest")).GameObject;
        ev.noteText = UiKit.Label(box, "Note", 0, -95, 860, 300, "", 38, Palette.Text);

        ev.choiseLBtn = UiKit.TextButton(box, "ChoiceLBtn", -235, -455, 420, 220, "", Palette.HealDeep, 52);
        ev.choiceLBtnText = UiKit.Caption(ev.choiseLBtn);
        ev.choiseRBtn = UiKit.TextButton(box, "ChoiceRBtn", 235, -455, 420, 220, "", Palette.DefenceDeep, 52);
        ev.choiceRBtnText = UiKit.Caption(ev.choiseRBtn);
        ev.closeBtn = UiKit.TextButton(box, "CloseBtn", 390, 610, 120, 120, "\u00d7", Palette.PanelLight, 56);

    }
}
