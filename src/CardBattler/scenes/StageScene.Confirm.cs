/*
 * Builds the confirm dialog once and hands its parts to the ConfirmPanel, leaving title, note and
 * button captions empty to be filled for the question at hand. Slots, buttons and captions are
 * stored in arrays of two, where index 0 is the left one and index 1 the right one.
 */
namespace CardBattler.Scenes;

// The confirm dialog: title, the chosen card beside the card it becomes, the question and two buttons.
public static partial class StageScene
{
    /// <summary>
    /// The Y constants here are measured from the panel root, not from the box. Children of the box
    /// therefore subtract ConfirmBoxY: the cards at 130 get the local y 130 - 40 = 90. Moving the
    /// box alone leaves them where they are on screen.
    /// </summary>
    public const float ConfirmBoxY = 40, ConfirmBoxWidth = 980, ConfirmBoxHeight = 1140;
    public const float ConfirmCardY = 130, ConfirmCardX = 250, ConfirmCardScale = 1.25f;
    public const float ConfirmButtonY = -360, ConfirmButtonWidth = 400, ConfirmButtonHeight = 140;

    static void BuildConfirmPanel(StageBuild b, ConfirmPanel confirm)
    {
        var root = UiKit.PanelRoot(confirm, "ConfirmRoot");
        confirm.panelObj = root;
        confirm.panelObjRT = root.Transform;
        confirm.tapBlocker = PanelKit.TapBlocker(root).GameObject;

        // The negative inset lets the dim layer reach past the root's edges, so no uncovered
        // border shows if the panel moves.
        var bg = UiKit.Stretched(root, "PanelBg", -120);
        bg.AddComponent<Image>().Color = Palette.Dim;
        confirm.panelBg = bg;

        var box = UiKit.PanelBox(root, "ConfirmBox", 0, ConfirmBoxY, ConfirmBoxWidth, ConfirmBoxHeight).GameObject;
        float top = ConfirmBoxHeight / 2;
        confirm.titleText = UiKit.Label(box, "TitleText", 0, top - 80, ConfirmBoxWidth - 80, 90, "", 56, Palette.Gold, bold: true, outline: 3);

        // The views are made from the battle's card template when the dialog is set up.
        confirm.cardSlots = new RectTransform[2];
        // The slots are empty holders of the plain card size, enlarged by scale, so a card view
        // placed inside keeps its own layout units.
        for (int k = 0; k < 2; k++)
        {
            var slot = UiKit.Node(box, "CardSlot" + k, (k == 0 ? -1 : 1) * ConfirmCardX, ConfirmCardY - ConfirmBoxY, CardWidth, CardHeight);
            slot.Transform.LocalScale = new System.Numerics.Vector3(ConfirmCardScale, ConfirmCardScale, 1);
            confirm.cardSlots[k] = slot.Transform;
        }
        var arrow = UiKit.Label(box, "ChangeArrow", 0, ConfirmCardY - ConfirmBoxY, 110, 110, "▲", 72, Palette.Gold, bold: true, outline: 3);
        arrow.Transform.Rotation = -90;

        var note = UiKit.Label(box, "NoteText", 0, -170 - ConfirmBoxY, ConfirmBoxWidth - 80, 170, "", 40, Palette.Text, outline: 2);
        note.MinFontSize = 32;
        confirm.noteText = note;

        confirm.choiceBtns = new Button[2];
        confirm.choiceBtnTexts = new Text[2];
        for (int k = 0; k < 2; k++)
        {
            // Half a button plus 25 puts the centres at -225 and 225, leaving a gap of 50 between
            // the buttons.
            float x = (k == 0 ? -1 : 1) * (ConfirmButtonWidth / 2 + 25);
            var button = k == 0
                ? UiKit.TextButton(box, "ChoiceBtn0", x, ConfirmButtonY - ConfirmBoxY, ConfirmButtonWidth, ConfirmButtonHeight, "", Palette.Gold, 52, Palette.TextDark)
                : UiKit.TextButton(box, "ChoiceBtn1", x, ConfirmButtonY - ConfirmBoxY, ConfirmButtonWidth, ConfirmButtonHeight, "", Palette.PanelLight, 52);
            var caption = button.GameObject.GetComponentInChildren<Text>()!;
            // The first button has dark text on gold, so its caption goes without an outline.
            if (k == 0) caption.OutlineWidth = 0;
            confirm.choiceBtns[k] = button;
            confirm.choiceBtnTexts[k] = caption;
        }
    }
}
