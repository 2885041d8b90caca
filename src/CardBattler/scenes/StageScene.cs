using CardBattler.Battle;
using CardBattler.Screens;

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

    /// <summary>The holder of a panel: panels are drawn in the order of <see cref="StageScene.Panels"/>.</summary>
    public GameObject PanelSlot(string name) => slots[name];

    internal void AddSlot(string name, GameObject holder) => slots[name] = holder;
}

/// <summary>
/// The battle scene as an editor would have laid it out: backdrop, enemy holders, player figure,
/// HUD, hand slots and piles, the cover, then the panels in their draw order.
/// </summary>
public static partial class StageScene
{
    /// <summary>
    /// The panels, one row each, bottom to top: each is built in a holder of its own name by its builder
    /// (StageScene.&lt;Panel&gt;.cs) and handed to the hub. The cover lies below them all, so a panel opened
    /// over an opaque cover (home after the last stage, a defeat whose offer failed) stays visible and
    /// usable. The menu buttons, built with the HUD, lie over every screen and panel but the ones they
    /// open, the review request and the talk, so the bag, the records and the settings can be reached everywhere.
    /// </summary>
    static readonly PanelRow[] Panels =
    {
        Row<EnemyInfoPanel>(BuildEnemyInfoPanel, (ui, p) => ui.enemyInfoPanel = p),
        Row<CardViewPanel>(BuildCardViewPanel, (ui, p) => ui.cardViewPanel = p),
        Row<ShopPanel>(BuildShopPanel, (ui, p) => ui.shopPanel = p),
        Row<EventPanel>(BuildEventPanel, (ui, p) => ui.eventPanel = p),
        Row<GetPanel>(BuildGetPanel, (ui, p) => ui.getPanel = p),
        Row<GameOverPanel>(BuildGameOverPanel, (ui, p) => ui.gameOverPanel = p),
        Row<HomePanel>(BuildHomePanel, (ui, p) => ui.homePanel = p),
        Row<CardDeckPanel>(BuildCardDeckPanel, (ui, p) => ui.cardDeckPanel = p),
        Row<ConfirmPanel>(BuildConfirmPanel, (ui, p) => ui.confirmPanel = p),
        new(MenuSlot, null),
        Row<BagPanel>(BuildBagPanel, (ui, p) => ui.bagPanel = p),
        Row<MemoryPanel>(BuildMemoryPanel, (ui, p) => ui.memoryPanel = p),
        Row<ReviewPanel>(BuildReviewPanel, (ui, p) => ui.reviewPanel = p),
        Row<TalkPanel>(BuildTalkPanel, (ui, p) => ui.talkPanel = p),
        Row<SettingPanel>(BuildSettingPanel, (ui, p) => ui.settingPanel = p),
    };

    /// <summary>A holder in the panel layer; the panel that is built in it, if any.</summary>
    readonly record struct PanelRow(string Name, Action<StageBuild, GameObject>? Build);

    static PanelRow Row<T>(Action<StageBuild, T> build, Action<StageUI, T> toHub) where T : Component, new() =>
        new(typeof(T).Name, (b, holder) =>
        {
            var panel = UiKit.Stretched(holder, typeof(T).Name).AddComponent<T>();
            build(b, panel);
            toHub(b.UI, panel);
        });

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
        foreach (var (name, _) in Panels)
        {
            var holder = new GameObject(name + "Holder", panels);
            holder.Transform.Stretch();
            b.AddSlot(name, holder);
        }

        BuildCardSpots(b);
        BuildEnemyHolders(b);
        BuildFigures(b);
        BuildHud(b);
        foreach (var (name, build) in Panels) build?.Invoke(b, b.PanelSlot(name));
    }

    // The figures and the HUD live in their own files (StageScene.Figures.cs, StageScene.Hud.cs).
    static partial void BuildFigures(StageBuild b);
    static partial void BuildHud(StageBuild b);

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

    public static RectTransform Spot(GameObject parent, string name, float x, float y)
    {
        var go = new GameObject(name, parent);
        go.Transform.Place(x, y, 10, 10);
        return go.Transform;
    }
}
