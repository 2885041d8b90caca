using System.Numerics;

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
    List<BuffNoteBlock> actionBuffNoteBlocks = new();
    List<BuffNoteBlock> activeBuffNoteBlocks = new();
    readonly List<BuffNoteBlock> pooledBlocks = new();
    public Button closeBGBtn = null!;
    public Button closeBtn = null!;

    /// <summary>Shown instead of the buff rows when the enemy carries none (optional).</summary>
    public GameObject? noBuffMark;

    // A drawer at the left edge: shown a little left of the centre, parked beyond the left side.
    public EnemyInfoPanel() : base(new Vector2(-128, 0), new Vector2(-ParkDistance, 0)) { }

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
        closeBtn.OnClick.AddListener(PressCloseBtn);
        closeBGBtn.OnClick.AddListener(PressCloseBtn);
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
        actionBuffNoteBlocks = new List<BuffNoteBlock>();
        activeBuffNoteBlocks = new List<BuffNoteBlock>();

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
        var block = TakeBlock(nextActionConteinerRT);
        block.Initialize();
        block.UpdateNextActionParam(index);
        actionBuffNoteBlocks.Add(block);
    }

    void SpawnActiveBuffBlock(BuffData buffData)
    {
        var block = TakeBlock(activeBuffConteinerRT);
        block.Initialize();
        block.UpdateBuffObj(buffData);
        activeBuffNoteBlocks.Add(block);
    }

    BuffNoteBlock TakeBlock(RectTransform container)
    {
        if (pooledBlocks.Count > 0)
        {
            var block = pooledBlocks[0];
            pooledBlocks.RemoveAt(0);
            block.GameObject.SetActive(true);
            block.Transform.SetParent(container, false);
            return block;
        }
        return buffNoteBlockPrefab.Instantiate(container);
    }

    public void PressCloseBtn()
    {
        if (!BeginClose()) return;
        Sound(SE.Kachi);
        // The drawer slides back out rather than jumping away.
        Leave();
        SlideTo(waitPos);
        HideParts();
        ReturnAllBlocks();
        EndClose();
    }

    public void ReturnBlocks(BuffNoteBlock block)
    {
        block.GameObject.SetActive(false);
        block.Transform.SetParent(Transform, false);
        pooledBlocks.Add(block);
    }

    void ReturnAllBlocks()
    {
        foreach (var block in actionBuffNoteBlocks) ReturnBlocks(block);
        foreach (var block in activeBuffNoteBlocks) ReturnBlocks(block);
        // Emptied here so that a later return cannot park a row twice.
        actionBuffNoteBlocks.Clear();
        activeBuffNoteBlocks.Clear();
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
