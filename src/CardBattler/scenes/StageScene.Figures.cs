using System.Numerics;
using CardBattler.App;
using CardBattler.Data;
using CardBattler.Screens;

namespace CardBattler.Scenes;

// The battle backdrop, the player's figure, the enemy figure and card view templates, and the
// floating numbers. Enemy figures fill their slot holder (330x460); the player's band lies between
// the enemies and the pile row.
public static partial class StageScene
{
    public const float PlayerBandY = -150;
    public const float EnemyPictureSize = 270;
    public const float BossFigureScale = 1.2f;
    /// <summary>The backdrop is drawn larger than the canvas: it drifts 140 left and is punched 50 either way.</summary>
    public const float BackdropWidth = 1320, BackdropHeight = 2044, BackdropStartX = 70;

    /// <summary>The battle backdrop kept softer than the foreground: 72 % of its own light.</summary>
    static readonly Color BackdropDim = new(0.72f, 0.72f, 0.72f, 1f);
    static readonly Color BarTrack = new(0.06f, 0.05f, 0.12f, 0.92f);
    static readonly Color LockVeil = new(0.05f, 0.04f, 0.1f, 0.62f);
    static readonly Color CurseVeil = new(0.2f, 0.18f, 0.24f, 0.55f);

    static partial void BuildFigures(StageBuild b)
    {
        BuildBackdrop(b);
        BuildPlayerFigure(b);
        b.StageManager.enemyPrefab = new Prefab<EnemyObj>(BuildEnemyFigure);
        b.StageManager.cardPrefab = new Prefab<CardObj>(BuildCardView);
        BuildDamageNumbers(b);
    }

    static void BuildBackdrop(StageBuild b)
    {
        // The holder takes the hit punch, the picture inside it drifts: the two motions add up.
        var holder = UiKit.Stretched(b.BackdropLayer, "BGObj");
        var picture = UiKit.Picture(holder, "Background", BackdropStartX, 0, BackdropWidth, BackdropHeight, null, preserveAspect: false);
        var background = picture.GameObject.AddComponent<Background>();
        background.fieldRenderer = picture;
        // What the editor would show until the hub hands the stage to the backdrop.
        int stage = SaveLoadManager.Instance?.GameParamData?.playerData?.Stage ?? 1;
        picture.Sprite = ImageManager.Instance is { } images && stage is >= 1 and <= 3 ? images.FetchBGSprite(stage) : null;
        // Dimmed by a tint rather than a see-through layer over it: one full-screen layer, not two.
        picture.Color = picture.Sprite == null ? Palette.Panel : BackdropDim;

        b.UI.bgObj = holder;
        b.UI.backGround = background;
    }

    static void BuildPlayerFigure(StageBuild b)
    {
        var root = UiKit.Node(b.PlayerLayer, "PlayerObj", 0, PlayerBandY, 1060, 250);
        var player = root.AddComponent<PlayerObj>();

        // A soft plate groups the player's bar, defence and buffs over the busy backdrop.
        var plate = UiKit.Box(root, "StatusPlate", 8, 5, 616, 200, Palette.PanelDeep.WithAlpha(0.55f), 30);
        plate.RaycastTarget = false;
        var hero = UiKit.Picture(root, "PlayerImage", -400, 0, 210, 210, UiKit.UiSprite("hero"));
        hero.RaycastTarget = true;
        player.playerImage = hero;
        var info = hero.GameObject.AddComponent<Button>();
        info.TargetGraphic = hero;
        info.PressedScale = 1f;
        var colors = info.Colors;
        colors.DisabledColor = Color.White;
        info.Colors = colors;
        player.buffInfoBtn = info;

        UiKit.Picture(root, "HeartIcon", -262, 62, 60, 60, UiKit.UiSprite("heart"));
        player.hpSlider = BuildHpBar(root, "HPBar", 48, 62, 540, 54, Palette.Heal, 42);

        (player.defenceObj, player.defenceText) = BuildDefenceBadge(root, -240, -52, 96, 44);
        player.buffObjs = new BuffObj[5];
        for (int k = 0; k < 5; k++) player.buffObjs[k] = BuildBuffSlot(root, "Buff" + k, -150 + 76 * k, -52, 62);

        var mana = UiKit.Box(root, "ManaObj", 405, 10, 160, 160, Palette.PanelDeep, 80, Palette.Mana, 5);
        mana.RaycastTarget = false;
        UiKit.Picture(mana.GameObject, "ManaIcon", 0, 24, 92, 92, UiKit.UiSprite("mana"));
        player.manaCountText = UiKit.Label(mana.GameObject, "ManaCountText", 0, -42, 150, 62, "3/3", 50, Palette.Text, bold: true, outline: 3);
        player.manaObj = mana.GameObject;
        player.manaObjRT = mana.Transform;
        mana.GameObject.SetActive(false);

        b.StageManager.playerObj = player;
        // Numbers at the player rise over the hero, above the cards and the HUD.
        var anchor = UiKit.Node(b.NumberLayer, "PlayerTextObjPos", -400, PlayerBandY + 20, 10, 10);
        b.StageManager.playerTextObjPos = anchor;
    }

    /// <summary>One enemy figure, filling its slot holder: intent badge, picture, HP bar with defence, buff row.</summary>
    static EnemyObj BuildEnemyFigure(RectTransform holder)
    {
        var root = new GameObject("Enemy", holder);
        root.Transform.Stretch();
        var enemy = root.AddComponent<EnemyObj>();
        enemy.bossScale = BossFigureScale;

        var intent = UiKit.Box(root, "NextActionObj", 0, 194, 200, 70, Palette.PanelDeep, 35, Palette.Gold, 3);
        enemy.nextActionObj = intent.GameObject;
        enemy.enemyActionImage = UiKit.Picture(intent.GameObject, "EnemyActionImage", -64, 0, 56, 56, null);
        enemy.enemyActionText = UiKit.Label(intent.GameObject, "EnemyActionText", 28, 0, 128, 62, "", 44, Palette.Text, bold: true, outline: 3);
        intent.GameObject.SetActive(false);

        var picture = UiKit.Picture(root, "EnemyImage", 0, 24, EnemyPictureSize, EnemyPictureSize, null);
        picture.RaycastTarget = true;
        var material = new Material("Dissolve");
        material.SetFloat("_FadeAmount", 0f);
        picture.Material = material;
        enemy.enemyImage = picture;

        enemy.hpSlider = BuildHpBar(root, "HPBar", 30, -140, 250, 46, Palette.Damage, 34);
        (enemy.defenceObj, enemy.defenceText) = BuildDefenceBadge(root, -128, -140, 74, 36);

        enemy.buffObjs = new BuffObj[4];
        for (int k = 0; k < 4; k++) enemy.buffObjs[k] = BuildBuffSlot(root, "Buff" + k, -99 + 66 * k, -198, 58);

        // The whole figure answers a tap; the picture shows the press.
        var button = root.AddComponent<Button>();
        button.TargetGraphic = picture;
        enemy.enemyInfoBtn = button;
        return enemy;
    }

    /// <summary>A bar of the HP display: dark track, trailing bar, front bar and the number on top.</summary>
    static HPSlider BuildHpBar(GameObject parent, string name, float x, float y, float w, float h, Color front, float textSize)
    {
        var track = UiKit.Box(parent, name, x, y, w, h, BarTrack, h / 2, new Color(1, 1, 1, 0.45f), 3);
        track.RaycastTarget = false;
        var hp = track.GameObject.AddComponent<HPSlider>();
        hp.hpSliderBack = BarFill(track.GameObject, "HPSliderBack", Palette.Gold, h);
        hp.hpSlider = BarFill(track.GameObject, "HPSlider", front, h);
        hp.hpText = UiKit.Label(track.GameObject, "HPText", 0, 0, w - 20, h + 10, "0", textSize, Palette.Text, bold: true, outline: 3);
        hp.hpText.Transform.Stretch();
        hp.hpText.Transform.SizeDelta = new Vector2(-20, 10);
        return hp;
    }

    static Slider BarFill(GameObject track, string name, Color color, float h)
    {
        var area = UiKit.Stretched(track, name, 4);
        var slider = area.AddComponent<Slider>();
        slider.Interactable = false;
        var fill = UiKit.Box(area, "Fill", 0, 0, 10, 10, color, (h - 8) / 2);
        fill.RaycastTarget = false;
        fill.Transform.Stretch();
        slider.FillRect = fill.Transform;
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.SetValueWithoutNotify(1);
        return slider;
    }

    static (GameObject badge, Text text) BuildDefenceBadge(GameObject parent, float x, float y, float size, float textSize)
    {
        var shield = UiKit.Picture(parent, "DefenceObj", x, y, size, size, UiKit.UiSprite("shield"));
        // Dark figures on the light shield read better than outlined light ones at this size.
        var text = UiKit.Label(shield.GameObject, "DefenceText", 0, -2, size * 0.8f, size * 0.7f, "0", textSize, Palette.TextDark, bold: true);
        text.Wrap = false;
        return (shield.GameObject, text);
    }

    static BuffObj BuildBuffSlot(GameObject parent, string name, float x, float y, float size)
    {
        var slot = UiKit.Node(parent, name, x, y, size, size);
        var buff = slot.AddComponent<BuffObj>();
        // Empty until the owner draws its buffs: the faint empty-slot icon, never a blank box.
        buff.buffImage = UiKit.Picture(slot, "BuffImage", 0, 0, size * 0.9f, size * 0.9f, ImageManager.Instance?.FetchBuffIconSprite(Buff.None));
        buff.buffImage.Alpha = buff.buffImage.Sprite != null ? buff.emptyAlpha : 0f;
        buff.buffText = UiKit.Label(slot, "BuffText", size * 0.22f, -size * 0.3f, size * 0.8f, 36, "", 28, Palette.Text, TextAnchor.MiddleRight, bold: true, outline: 3);
        buff.buffText.Wrap = false;
        return buff;
    }

    /// <summary>
    /// A card view at hand size (200x300): cost gem top left, level top right, the monster picture,
    /// the action icon, the name band and the note; frame colours follow the action kind.
    /// Other screens may build views with it and scale them up.
    /// </summary>
    public static CardObj BuildCardView(RectTransform parent)
    {
        var frame = UiKit.Box(parent.GameObject, "Card", 0, 0, CardWidth, CardHeight, Palette.PanelLight, 20, new Color(1, 1, 1, 0.4f), 3);
        var go = frame.GameObject;
        var view = go.AddComponent<CardObj>();

        var button = go.AddComponent<Button>();
        button.TargetGraphic = frame;
        // Views that nobody enables (piles, dialogs) must not look disabled; marks say what is unusable.
        var colors = button.Colors;
        colors.DisabledColor = Color.White;
        button.Colors = colors;
        button.Interactable = false;
        view.cardBtn = button;

        UiKit.Box(go, "Inner", 0, 0, CardWidth - 10, CardHeight - 10, Palette.PanelDeep, 16);
        var picBack = UiKit.Box(go, "PictureBack", 0, 94, 176, 100, Palette.PanelLight.WithAlpha(0.3f), 12);
        view.charactorImage = UiKit.Picture(go, "CharactorImage", 0, 94, 100, 100, null);

        var nameBand = UiKit.Box(go, "NameBand", 0, 10, CardWidth - 10, 64, Palette.PanelLight.WithAlpha(0.6f), 0);
        // One line at 32, or two at the smallest size for the longest names; seven full-width
        // letters need 196 units, so the name may reach into the border.
        view.nameText = UiKit.Label(go, "NameText", 0, 10, 196, 64, "", 36, Palette.Text, bold: true, outline: 2);
        view.nameText.LineSpacing = 1.05f;
        // Four short lines (a long English note wraps twice) fit at the smallest size.
        view.noteText = UiKit.Label(go, "NoteText", 0, -86, 190, 124, "", 34, Palette.Text);
        view.noteText.LineSpacing = 1.1f;

        var mana = UiKit.Picture(go, "ManaObj", -70, 120, 68, 68, UiKit.UiSprite("mana"));
        view.manaObj = mana.GameObject;
        view.manaText = UiKit.Label(mana.GameObject, "ManaText", 0, -2, 60, 56, "", 42, Palette.Text, bold: true, outline: 3);
        view.manaText.OutlineColor = Palette.DefenceDeep;

        var lv = UiKit.Box(go, "LvBadge", 62, 127, 72, 42, Palette.PanelDeep.WithAlpha(0.92f), 14, Palette.Gold, 2);
        UiKit.Label(lv.GameObject, "LvCaption", -15, 0, 36, 40, "Lv", 28, Palette.Gold, bold: true);
        view.lvText = UiKit.Label(lv.GameObject, "LvText", 17, 0, 34, 40, "", 34, Palette.Text, bold: true);
        view.lvText.Wrap = false;

        var iconBadge = UiKit.Box(go, "IconBadge", 68, 66, 54, 54, Palette.PanelDeep, 27, Palette.PanelEdge, 3);
        view.iconImage = UiKit.Picture(iconBadge.GameObject, "IconImage", 0, 0, 42, 42, null);

        // A curse: the picture greyed and the curse mark over the action icon, made when first shown.
        var unusable = UiKit.Node(go, "UnusableObj", 0, 0, CardWidth, CardHeight);
        unusable.SetActive(false);
        view.unusableObj = unusable;
        view.buildUnusable = BuildCurseVeil;

        var check = UiKit.Box(go, "CheckMarkObj", -64, 60, 56, 56, Palette.HealDeep, 28, Color.White, 3);
        check.RaycastTarget = false;
        UiKit.Picture(check.GameObject, "Check", 0, 0, 44, 44, UiKit.UiSprite("check"));
        check.GameObject.SetActive(false);
        view.checkMarkObj = check.GameObject;

        var rock = UiKit.Box(go, "RockObj", 0, 0, CardWidth, CardHeight, LockVeil, 20);
        rock.RaycastTarget = false;
        UiKit.Picture(rock.GameObject, "Lock", 0, 94, 96, 96, UiKit.UiSprite("lock"));
        rock.GameObject.SetActive(false);
        view.rockObj = rock.GameObject;

        view.kindGraphics = new Graphic[] { frame, picBack, nameBand };
        view.actionColors = ActionColors;
        return view;
    }

    static readonly Action<GameObject> BuildCurseVeil = unusable =>
    {
        UiKit.Box(unusable, "Veil", 0, 94, 176, 100, CurseVeil, 12).RaycastTarget = false;
        var curseBadge = UiKit.Box(unusable, "CurseBadge", 68, 66, 54, 54, Palette.PanelDeep, 27, Palette.Curse, 3);
        curseBadge.RaycastTarget = false;
        UiKit.Picture(curseBadge.GameObject, "CurseIcon", 0, 0, 44, 44, UiKit.Find(ImageManager.Instance?.iconSprites ?? new List<Sprite>(), "Curse"));
    };

    // One table for every view: the colours never change.
    static readonly Color[] ActionColors = MakeActionColors();

    static Color[] MakeActionColors()
    {
        var acts = Enum.GetValues<Act>();
        var colors = new Color[acts.Max(a => (int)a) + 1];
        foreach (var a in acts) colors[(int)a] = Palette.ForAction(a);
        return colors;
    }

    static void BuildDamageNumbers(StageBuild b)
    {
        // Parked numbers wait under the generator, far below the screen.
        var gen = UiKit.Node(b.NumberLayer, "DamageTextGenerator", 0, -3000, 10, 10);
        var generator = gen.AddComponent<DamageTextGenerator>();
        generator.damageTextPrefab = new Prefab<Text>(parent =>
        {
            var t = UiKit.Label(parent.GameObject, "DamageText", 0, 0, 360, 130, "", 84, Palette.Text, bold: true, outline: 4);
            t.Wrap = false;
            t.AutoShrink = false;
            t.OutlineColor = new Color(0.05f, 0.02f, 0.08f, 0.95f);
            return t;
        });
        b.StageManager.damageTextGenerator = generator;
    }
}
