using System.Numerics;
using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The side panel a tap on an enemy opens: its next action in words, then one row per buff it
/// carries. It only reads the battle; it can be opened at any moment, in either side's turn.
/// </summary>
public class EnemyInfoPanel : Panel
{
    public GameObject panelObj = null!;
    RectTransform panelObjRT = null!;
    public Prefab<BuffNoteBlock> buffNoteBlockPrefab = null!;
    public GameObject nextActionConteiner = null!;
    RectTransform nextActionConteinerRT = null!;
    public GameObject activeBuffConteiner = null!;
    RectTransform activeBuffConteinerRT = null!;
    readonly List<BuffNoteBlock> actionBuffNoteBlocks = new();
    readonly List<BuffNoteBlock> activeBuffNoteBlocks = new();
    readonly List<BuffNoteBlock> pooledBlocks = new();
    // Both lists of shown rows draw on one pool.
    readonly ViewPool<BuffNoteBlock> actionRows, buffRows;
    public Button closeBGBtn = null!;
    public Button closeBtn = null!;

    /// <summary>Shown instead of the buff rows when the enemy carries none (optional).</summary>
    public GameObject? noBuffMark;

    // A drawer at the left edge: shown a little left of the centre, parked beyond the left side.
    public EnemyInfoPanel() : base(new Vector2(-128, 0), new Vector2(-ParkDistance, 0))
    {
        actionRows = new(this, () => buffNoteBlockPrefab, pooledBlocks, actionBuffNoteBlocks);
        buffRows = new(this, () => buffNoteBlockPrefab, pooledBlocks, activeBuffNoteBlocks);
    }

    public IReadOnlyList<BuffNoteBlock> ActionBlocks => actionBuffNoteBlocks;
    public IReadOnlyList<BuffNoteBlock> BuffBlocks => activeBuffNoteBlocks;
    public IReadOnlyList<BuffNoteBlock> PooledBlocks => pooledBlocks;
    public Vector2 BasePos => basePos;
    public Vector2 WaitPos => waitPos;

    protected override GameObject Root => panelObj;
    protected override bool StaysOnWhenClosed => true;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        Bind(PressCloseBtn, closeBtn, closeBGBtn);
        panelObjRT = panelObj.Transform;
        nextActionConteinerRT = nextActionConteiner.Transform;
        activeBuffConteinerRT = activeBuffConteiner.Transform;
        SetUpParked(closeBGBtn.GameObject, closeBtn.GameObject);
    }

    /// <summary>Opens the panel on enemy slot <paramref name="index"/>, living or not.</summary>
    public void ActivatePanel(int index)
    {
        int opening = Opened();
        SetObj(index);
        SlideTo(basePos);
        Sound(SE.Mekuru);
        Enter(opening, StandardEntrance());
    }

    void SlideTo(Vector2 place)
    {
        if (Tweens is { } t) t.SlidePanel(panelObjRT, place);
        else panelObjRT.AnchoredPosition = place;
    }

    public void SetObj(int index)
    {
        // Another enemy tapped before the background covers the screen opens the panel again:
        // the rows shown go back first, or they would stay in the containers for good.
        ReturnAllBlocks();

        SpawnNextActionBlock(index);

        var e = stageUI.stageManager.enemyStatus.d;
        if (index >= 0 && e.buffs != null && index < e.buffs.Count && e.buffs[index] != null)
        {
            foreach (var buff in e.buffs[index]) SpawnActiveBuffBlock(buff);
        }
        noBuffMark?.SetActive(activeBuffNoteBlocks.Count == 0);
        // A long list opens at its top.
        activeBuffConteinerRT.AnchoredPosition = new Vector2(activeBuffConteinerRT.AnchoredPosition.X, 0);
    }

    void SpawnNextActionBlock(int index)
    {
        var block = actionRows.Take(nextActionConteinerRT);
        block.Initialize();
        block.UpdateNextActionParam(index);
    }

    void SpawnActiveBuffBlock(BuffData buffData)
    {
        var block = buffRows.Take(activeBuffConteinerRT);
        block.Initialize();
        block.UpdateBuffObj(buffData);
    }

    public void PressCloseBtn() => Close(ReturnAllBlocks);

    // The drawer slides back out rather than jumping away.
    protected override void ParkOnClose()
    {
        Leave();
        SlideTo(waitPos);
    }

    public void ReturnBlocks(BuffNoteBlock block) => actionRows.Park(block);

    void ReturnAllBlocks()
    {
        actionRows.ReturnAll();
        buffRows.ReturnAll();
    }
}

/// <summary>One row of the enemy information panel: an icon and its line.</summary>
public class BuffNoteBlock : Component
{
    public Image buffImage = null!;
    public Text buffText = null!;

    public void Initialize()
    {
        buffImage.Sprite = ImageManager.Instance?.FetchBuffIconSprite(Buff.None);
        buffText.Value = "";
    }

    public void UpdateNextActionParam(int index)
    {
        var behaviour = GameDB.Instance?.enemyBehavier;
        if (behaviour == null) return;
        var (text, type) = behaviour.GetNextActionNoteInfo(index);
        buffImage.Sprite = ImageManager.Instance?.FetchActionIconSprite(type);
        buffText.Value = text;
    }

    public void UpdateBuffObj(BuffData buffData)
    {
        buffImage.Sprite = ImageManager.Instance?.FetchBuffIconSprite(buffData.BuffType);
        buffText.Value = GameDB.Instance?.FetchBuffInfoText(buffData) ?? "";
    }
}
