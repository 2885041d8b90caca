namespace CardBattler.Scenes;

/// <summary>What the parts of the battle scene's layout share while it is built.</summary>
public sealed class StageBuild
{
    public required Scene Scene { get; init; }
    public required GameObject Canvas { get; init; }
    public required StageManager StageManager { get; init; }
    public required StageUI UI { get; init; }
    /// <summary>Layers in draw order, bottom first.</summary>
    public required GameObject BackdropLayer, EnemyLayer, PlayerLayer, HudLayer, CardLayer, NumberLayer, CoverLayer, PanelLayer, TopLayer;

    readonly Dictionary<string, GameObject> slots = new();

    /// <summary>The holder of a panel: panels are drawn in the order of <see cref="StageScene.PanelOrder"/>.</summary>
    public GameObject PanelSlot(string name) => slots[name];

    internal void AddSlot(string name, GameObject holder) => slots[name] = holder;
}

/// <summary>
/// The battle scene as an editor would have laid it out: backdrop, enemy holders, player figure,
/// HUD, hand slots and piles, the cover, then the panels in their draw order.
/// </summary>
public static partial class StageScene
{
    /// <summary>Panels bottom to top. The cover lies below them all, so a panel opened over an
    /// opaque cover (home after the last stage, a defeat whose offer failed) stays visible and usable.
    /// The menu buttons lie over every screen and panel but the ones they open, the review request and
    /// the talk, so the bag, the records and the settings can be reached everywhere.</summary>
    public static readonly string[] PanelOrder =
    {
        "EnemyInfoPanel", "CardViewPanel", "ShopPanel", "EventPanel", "GetPanel", "GameOverPanel",
        "HomePanel", "CardDeckPanel", "ConfirmPanel", MenuSlot, "BagPanel", "MemoryPanel", "ReviewPanel",
        "TalkPanel", "SettingPanel",
    };

    public const string MenuSlot = "MenuBtnArea";

    public static readonly float[] HandX = { -430, -215, 0, 215, 430 };
    public const float HandY = -620;
    public const float CardWidth = 200, CardHeight = 300;

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateRoot("StageCanvas");
        canvas.Transform.Stretch();

        GameObject Layer(string name)
        {
            var go = new GameObject(name, canvas);
            go.Transform.Stretch();
            return go;
        }

        var backdrop = Layer("BackdropLayer");
        var enemies = Layer("EnemyLayer");
        var player = Layer("PlayerLayer");
        var hud = Layer("HudLayer");
        var cards = Layer("CardLayer");
        var numbers = Layer("NumberLayer");
        var cover = Layer("CoverLayer");
        var panels = Layer("PanelLayer");
        var top = Layer("TopLayer");

        var managerObj = new GameObject("StageManager", canvas);
        var stageManager = managerObj.AddComponent<StageManager>();
        stageManager.playerStatus = managerObj.AddComponent<PlayerStatus>();
        stageManager.enemyStatus = managerObj.AddComponent<EnemyStatus>();

        var hubObj = new GameObject("StageUI", canvas);
        hubObj.Transform.Stretch();
        var ui = hubObj.AddComponent<StageUI>();
        stageManager.stageUI = ui;

        var b = new StageBuild
        {
            Scene = scene, Canvas = canvas, StageManager = stageManager, UI = ui,
            BackdropLayer = backdrop, EnemyLayer = enemies, PlayerLayer = player, HudLayer = hud,
            CardLayer = cards, NumberLayer = numbers, CoverLayer = cover, PanelLayer = panels, TopLayer = top,
        };
        foreach (var name in PanelOrder)
        {
            var holder = new GameObject(name + "Holder", panels);
            holder.Transform.Stretch();
            b.AddSlot(name, holder);
        }

        BuildCardSpots(b);
        BuildEnemyHolders(b);
        BuildFigures(b);
        BuildHud(b);
        BuildTalkPanel(b);
        BuildReviewPanel(b);
        BuildHomePanel(b);
        BuildShopPanel(b);
        BuildGameOverPanel(b);
        BuildEnemyInfoPanel(b);
        BuildGetPanel(b);
        BuildConfirmPanel(b);
        BuildMemoryPanel(b);
        BuildBagPanel(b);
        BuildCardViewPanel(b);
        BuildEventPanel(b);
        BuildCardDeckPanel(b);
        BuildSettingPanel(b);
        FillMissing(b);
    }

    // Each part of the layout lives in its own file (StageScene.<Part>.cs).
    static partial void BuildFigures(StageBuild b);
    static partial void BuildHud(StageBuild b);
    static partial void BuildTalkPanel(StageBuild b);
    static partial void BuildReviewPanel(StageBuild b);
    static partial void BuildHomePanel(StageBuild b);
    static partial void BuildShopPanel(StageBuild b);
    static partial void BuildGameOverPanel(StageBuild b);
    static partial void BuildEnemyInfoPanel(StageBuild b);
    static partial void BuildGetPanel(StageBuild b);
    static partial void BuildConfirmPanel(StageBuild b);
    static partial void BuildMemoryPanel(StageBuild b);
    static partial void BuildBagPanel(StageBuild b);
    static partial void BuildCardViewPanel(StageBuild b);
    static partial void BuildEventPanel(StageBuild b);
    static partial void BuildCardDeckPanel(StageBuild b);
    static partial void BuildSettingPanel(StageBuild b);

    /// <summary>Hand slots, the discard spot, the wait spot off screen and the curse spawn spot.</summary>
    static void BuildCardSpots(StageBuild b)
    {
        var sm = b.StageManager;
        sm.cardObjParent = b.CardLayer;
        sm.handRTs = new RectTransform[5];
        for (int i = 0; i < 5; i++)
        {
            var slot = new GameObject("HandSlot" + i, b.CardLayer);
            slot.Transform.Place(HandX[i], HandY, CardWidth, CardHeight);
            sm.handRTs[i] = slot.Transform;
        }
        // Played cards fly into the discard pile's button.
        sm.discardRT = Spot(b.CardLayer, "DiscardSpot", PileX, PileRowY);
        sm.cardWaitRT = Spot(b.CardLayer, "CardWaitSpot", 0, -1400);
        sm.spawnDebuffCardRT = Spot(b.CardLayer, "CurseSpawnSpot", 0, 200);
    }

    /// <summary>One holder per enemy slot, front (slot 0) on the left.</summary>
    static void BuildEnemyHolders(StageBuild b)
    {
        var sm = b.StageManager;
        sm.enemyObjParents = new GameObject[3];
        float[] ex = { -330, 0, 330 };
        for (int i = 0; i < 3; i++)
        {
            var holder = new GameObject("EnemyHolder" + i, b.EnemyLayer);
            holder.Transform.Place(ex[i], 360, 330, 460);
            sm.enemyObjParents[i] = holder;
        }
        // A lone enemy (every boss) stands in the middle, two share the width; the front one is on the left.
        var lineup = b.EnemyLayer.AddComponent<EnemyHolders>();
        lineup.holders = sm.enemyObjParents;
        lineup.layouts = new[]
        {
            new[] { new System.Numerics.Vector2(0, 360), new(0, 360), new(330, 360) },
            new[] { new System.Numerics.Vector2(-200, 360), new(200, 360), new(330, 360) },
            new[] { new System.Numerics.Vector2(-330, 360), new(0, 360), new(330, 360) },
        };
        sm.enemyHolders = lineup;
    }

    /// <summary>Parts that no layout file has built yet get plain stand-ins, so the scene always runs;
    /// each one is named in the log, so a part that silently fell back is easy to spot.</summary>
    static void FillMissing(StageBuild b)
    {
        var sm = b.StageManager;
        var ui = b.UI;
        var missing = new List<string>();
        if (sm.enemyPrefab == null) missing.Add("enemy figure");
        if (sm.cardPrefab == null) missing.Add("card view");
        if (sm.playerObj == null) missing.Add("player figure");
        if (sm.damageTextGenerator == null) missing.Add("damage numbers");
        sm.enemyPrefab ??= new Prefab<EnemyObj>(parent =>
        {
            var go = new GameObject("Enemy", parent);
            go.Transform.Stretch();
            return go.AddComponent<EnemyObj>();
        });
        sm.cardPrefab ??= new Prefab<CardObj>(parent =>
        {
            var go = new GameObject("Card", parent);
            go.Transform.Place(0, 0, CardWidth, CardHeight);
            return go.AddComponent<CardObj>();
        });
        if (sm.playerObj == null)
        {
            var area = new GameObject("PlayerArea", b.PlayerLayer);
            area.Transform.Place(0, -130, 1000, 200);
            sm.playerObj = area.AddComponent<PlayerObj>();
        }
        if (sm.playerTextObjPos == null)
        {
            var spot = new GameObject("PlayerTextPos", b.PlayerLayer);
            spot.Transform.Place(0, -100, 10, 10);
            sm.playerTextObjPos = spot;
        }
        if (sm.damageTextGenerator == null)
        {
            var gen = new GameObject("DamageTexts", b.NumberLayer);
            gen.Transform.Place(0, -3000, 10, 10);
            sm.damageTextGenerator = gen.AddComponent<DamageTextGenerator>();
        }
        var hub = ui.GameObject;
        T Need<T>(T? current, string name) where T : Component, new()
        {
            if (current != null) return current;
            missing.Add(name);
            return new GameObject(name, b.PanelSlot(name)).AddComponent<T>();
        }
        // The progress bar, the turn banner and the alert come with the HUD (StageScene.Hud.cs).
        // The backdrop's drift lives on a picture inside the object that shakes.
        ui.backGround ??= ui.bgObj?.GetComponentInChildren<Background>(includeInactive: true);
        ui.talkPanel = Need(ui.talkPanel, "TalkPanel");
        ui.reviewPanel = Need(ui.reviewPanel, "ReviewPanel");
        ui.homePanel = Need(ui.homePanel, "HomePanel");
        ui.shopPanel = Need(ui.shopPanel, "ShopPanel");
        ui.gameOverPanel = Need(ui.gameOverPanel, "GameOverPanel");
        ui.enemyInfoPanel = Need(ui.enemyInfoPanel, "EnemyInfoPanel");
        ui.getPanel = Need(ui.getPanel, "GetPanel");
        ui.confirmPanel = Need(ui.confirmPanel, "ConfirmPanel");
        ui.memoryPanel = Need(ui.memoryPanel, "MemoryPanel");
        ui.bagPanel = Need(ui.bagPanel, "BagPanel");
        ui.cardViewPanel = Need(ui.cardViewPanel, "CardViewPanel");
        ui.eventPanel = Need(ui.eventPanel, "EventPanel");
        ui.cardDeckPanel = Need(ui.cardDeckPanel, "CardDeckPanel");
        if (ui.settingPanel == null)
        {
            ui.settingPanel = Need<SettingPanel>(null, "SettingPanel");
            ui.settingPanelObj = ui.settingPanel.GameObject;
            ui.settingPanelObj.SetActive(false);
        }
        ui.coinObjRT ??= Spot(hub, "CoinAnchor", 0, 880);
        ui.turnEndBtnRT ??= Spot(hub, "TurnEndAnchor", 300, -330);
        if (missing.Count > 0) Log.Info("battle scene stand-ins: " + string.Join(", ", missing));
    }

    public static RectTransform Spot(GameObject parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(x, y, 10, 10);
        return go.Transform;
    }
}
