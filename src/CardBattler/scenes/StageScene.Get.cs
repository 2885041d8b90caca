/*
 * Builds the capture panel and gives GetPanel the parts it needs to reach later. Heights come in
 * two frames: GetCardY and buttonY are measured from the panel root, so GetBoxY is subtracted to
 * turn them into the box's own coordinates, while the title, mark and note are placed directly in
 * the box. Creation order matters for drawing: the sparkles are added before the card holder, the
 * gauge and the mark after it.
 */
namespace CardBattler.Scenes;

// The capture panel: a dimmed screen, a box with the title, the captured card large (its holder is
// scaled so the card's pop to 1.4 makes it about 420x630), the long description and the two choices.
public static partial class StageScene
{
    public const float GetBoxWidth = 980, GetBoxHeight = 1540, GetBoxY = 20;
    public const float GetCardHolderScale = 1.5f, GetCardY = 300;

    static readonly Color ParticleGold = Color.Hex("#FFE08A");

    static void BuildGetPanel(StageBuild b, GetPanel panel)
    {
        bool jpn = Language.Japanese;
        var root = UiKit.PanelRoot(panel, "GetRoot");
        panel.panelObj = root;

        panel.panelBGBtn = UiKit.DimBackground(root, "GetPanelBG");

        var box = UiKit.PanelBox(root, "GetBox", 0, GetBoxY, GetBoxWidth, GetBoxHeight).GameObject;
        float top = GetBoxHeight / 2;
        UiKit.Label(box, "Title", 0, top - 80, GetBoxWidth - 80, 100,
            jpn ? "カードモンスターをゲット！" : "Card monster captured!", 56, Palette.Gold, bold: true, outline: 3);

        // Sparkles behind the card while the panel comes in.
        var sparkle = UiKit.Node(box, "PopupParticle", 0, GetCardY - GetBoxY, 10, 10);
        // At 45 a second and 0.9 seconds of life, about 41 sparkles are alive at once, so the cap
        // of 96 does not thin the stream.
        var emitter = sparkle.AddComponent<ParticleEmitter>();
        emitter.Sprite = UiKit.UiSprite("particle");
        emitter.StartColor = ParticleGold;
        emitter.EndColor = ParticleGold.WithAlpha(0);
        emitter.StartSize = 44;
        emitter.EndSize = 10;
        emitter.Speed = 420;
        emitter.SpeedJitter = 160;
        emitter.Lifetime = 0.9f;
        emitter.Rate = 45;
        emitter.EmitRadius = 120;
        emitter.MaxParticles = 96;
        panel.popupParticle = sparkle;

        var cardHolder = UiKit.Node(box, "CardHolder", 0, GetCardY - GetBoxY, CardWidth, CardHeight);
        cardHolder.Transform.LocalScale = new System.Numerics.Vector3(GetCardHolderScale, GetCardHolderScale, 1);
        // Stored outside the null check below, so the panel has its holder even when no card view
        // is made here.
        panel.cardHolderRT = cardHolder.Transform;
        // The card template may come from a later part of the layout; the panel then makes its view at set-up.
        if (b.StageManager.cardPrefab != null) panel.MakeCardView(b.StageManager.cardPrefab, cardHolder.Transform);

        var gauge = UiKit.Node(box, "CircleGauge", 0, GetCardY - GetBoxY, 160, 160);
        // The ring starts empty and hidden, and as it is no raycast target it leaves taps to the
        // graphics beneath.
        var gaugeImage = gauge.AddComponent<Image>();
        gaugeImage.Fill = FillMethod.Radial360;
        gaugeImage.FillAmount = 0;
        gaugeImage.Color = Palette.Gold.WithAlpha(0.6f);
        gaugeImage.RaycastTarget = false;
        panel.circleGauge = gauge.AddComponent<CircleGauge>();
        panel.circleGauge.targetImage = gaugeImage;
        gauge.SetActive(false);

        var mark = UiKit.Box(box, "Get3Mark", GetBoxWidth / 2 - 130, top - 200, 180, 90, Palette.Damage, radius: 20);
        UiKit.Label(mark.GameObject, "Text", 0, 0, 170, 84, "×3", 56, Palette.Text, bold: true, outline: 3);
        panel.get3Obj = mark.GameObject;

        var note = UiKit.Box(box, "NoteBox", 0, -360, GetBoxWidth - 80, 240, Palette.Panel, radius: 24);
        note.RaycastTarget = false;
        var noteText = UiKit.Label(note.GameObject, "NoteText", 0, 0, GetBoxWidth - 130, 210, "", 40, Palette.Text, TextAnchor.MiddleCenter);
        // Lets a long description shrink from 40 no further than 28.
        noteText.MinFontSize = 28;
        panel.noteText = noteText;

        const float buttonY = -620, buttonW = 430, buttonH = 160;
        // Mind the pairing: closeBtn is the keep choice and close1Btn the leave-out choice.
        // Centres at -235 and 235 leave 40 between the two buttons and 40 to each side of the box.
        panel.closeBtn = UiKit.TextButton(box, "KeepBtn", -buttonW / 2 - 20, buttonY - GetBoxY, buttonW, buttonH,
            jpn ? "デッキに入れる" : "Keep in deck", Palette.HealDeep, 50);
        panel.close1Btn = UiKit.TextButton(box, "LeaveOutBtn", buttonW / 2 + 20, buttonY - GetBoxY, buttonW, buttonH,
            jpn ? "デッキから外す" : "Leave out", Palette.PanelLight, 50);

    }
}
