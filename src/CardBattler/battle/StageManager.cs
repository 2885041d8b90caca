using System.Collections;
using CardBattler.App;
using CardBattler.Data;
using CardBattler.Engine.Platform;
using CardBattler.Screens;

namespace CardBattler.Battle;

/// <summary>
/// The battle scene's controller: builds the scene from the game record over several frames,
/// owns the card views and enemy figures, runs the turn machine and the run from level to level.
/// </summary>
public partial class StageManager : Component
{
    public GameState CurrentGameState { get; set; } = GameState.None;
    public Turn CurrentTurn
    {
        get => currentTurn;
        set
        {
            currentTurn = value;
            // The pile buttons open only in the player's turn and show it.
            stageUI?.UpdatePileBtns(value == Turn.Player);
        }
    }
    Turn currentTurn = Turn.None;

    // Scene references, set by the scene builder.
    public StageUI stageUI = null!;
    public DamageTextGenerator damageTextGenerator = null!;
    public PlayerObj playerObj = null!;
    public PlayerStatus playerStatus = null!;
    public EnemyStatus enemyStatus = null!;
    public DeckController deckController = null!;
    public CardAction cardAction = null!;
    public Prefab<CardObj> cardPrefab = null!;
    public GameObject cardObjParent = null!;
    public RectTransform cardObjParentT = null!;
    public RectTransform cardObjParentRT = null!;
    public RectTransform cardWaitRT = null!;
    public RectTransform[] handRTs = Array.Empty<RectTransform>();
    public RectTransform discardRT = null!;
    public RectTransform spawnDebuffCardRT = null!;
    public Prefab<EnemyObj> enemyPrefab = null!;
    public GameObject[] enemyObjParents = Array.Empty<GameObject>();
    /// <summary>Places the enemy holders for the size of the line-up (a lone enemy stands in the middle).</summary>
    public EnemyHolders? enemyHolders;
    public GameObject playerTextObjPos = null!;

    readonly Dictionary<CardData, CardObj> cardObjMap = new(ReferenceEqualityComparer.Instance);
    readonly List<CardObj> pooledCardObjs = new();
    readonly ViewPool<CardObj> cardViews;

    public int turnCount;
    readonly int handSize = 5;
    bool _shownThisTalk1, _shownThisTalk2;
    bool _isInitialized;
    bool _isProcessing;
    readonly string sceneNameM = "Manager";
    readonly WaitForSeconds wait1 = new(0.1f);
    readonly WaitForSeconds wait2 = new(0.2f);
    readonly WaitForSeconds wait6 = new(0.6f);
    readonly WaitForSeconds wait10 = new(1.0f);

    // Bookkeeping that keeps a decided battle, a Turn End and a level advance from running twice.
    bool _decisionDispatched;
    bool _turnEndAccepted;
    bool _autoTurnEndAsked;
    bool _advancePending;

    /// <summary>The set-up routine has finished (tests and the soak wait on it).</summary>
    public bool IsSetUp { get; private set; }
    public bool IsProcessing => _isProcessing;
    public bool IsBattleStarted => _isInitialized;
    public bool TurnEndAccepted => _turnEndAccepted;
    public bool AdvancePending => _advancePending;
    public int CardViewsMade => cardViews.Made;
    public IReadOnlyList<CardObj> PooledCardObjs => pooledCardObjs;

    public StageManager() => cardViews = new(this, () => cardPrefab, pooledCardObjs);

    protected override void Awake()
    {
        if (!SceneManager.IsSceneLoaded(sceneNameM)) LoadManagerScene();
    }

    public void LoadManagerScene()
    {
        Log.Info("load Manager Scene");
        SceneManager.LoadScene(sceneNameM, LoadSceneMode.Single);
    }

    protected override void Start()
    {
        if (SaveLoadManager.Instance == null) return;
        StartCoroutine(InitializeStage());
    }

    IEnumerator InitializeStage()
    {
        // 0: registration. Until the restore only the cover shows, so the set-up frames need not wait for the frame cap.
        stageUI.ActivateCoverPanel();
        if (GameHost.Current is { } host) host.Unpaced = true;
        cardObjParentT = cardObjParent.Transform;
        cardObjParentRT = cardObjParent.Transform;
        SaveLoadManager.Instance!.SetStageManager(this);
        RewardManager.Instance?.SetStageManager(this);
        DebugTester.Instance?.SetStageManager(this);
        TweenManager.Instance?.SetStageManager(this);
        playerStatus.SetStageManager(this);
        playerObj.Initialize(this);
        enemyStatus.SetStageManager(this);
        GameDB.Instance!.enemyBehavier.SetStageManager(this);
        cardAction = new CardAction(this);
        yield return null;

        // 1: the deck and its card views
        deckController = new DeckController(this);
        yield return null;

        // 2: the hub, which sets its panels up one group a frame
        stageUI.Initialize(this);
        yield return null;

        // 3
        GameDB.Instance.Initialize();
        yield return null;

        // 4
        damageTextGenerator.Initialize(this, enemyObjParents);
        yield return null;

        // 5: restore, once every panel it may open is set up (a later set-up would hide it again)
        while (!stageUI.PanelsReady) yield return null;
        Restore();
        IsSetUp = true;
    }

    void Restore()
    {
        var record = SaveLoadManager.Instance!.GameParamData;
        RepairRecord(record);
        CurrentGameState = record.currentState;
        var d = playerStatus.d;

        bool stepTalk = d.step == 0 || (d.step == 6 && d.Stage == 2);
        if (d.Stage == 2 && d.SubStage == 1)
        {
            if (!d.ifShownReviewRequest)
            {
                stageUI.reviewPanel.ActivatePanel();
                stepTalk = true;
            }
            else if (!d.ifDoneReviewRequest && d.RetryCount % 5 == 0)
            {
                stageUI.reviewPanel.ActivatePanel();
            }
        }
        if (stepTalk) stageUI.talkPanel.ActivatePanel(0);

        switch (CurrentGameState)
        {
            // A defeat or the home screen enters no level, so nothing else would put the saved plan on the bar.
            case GameState.GameOver:
                stageUI.stageSlider.UpdateMilestone();
                StartGameOverProcess();
                break;
            case GameState.Home:
                stageUI.stageSlider.UpdateMilestone();
                stageUI.ActivateHomePanel();
                break;
            default:
                CheckEvent();
                break;
        }
        stageUI.FadeOutCoverPanel();
        if (GameHost.Current is { } host) host.Unpaced = false;
    }

    /// <summary>
    /// A save that cannot be restored as it stands is made playable: the level is brought into range,
    /// a broken plan is drawn again and an enemy line-up that does not fit is replaced. Cards and coins stay.
    /// </summary>
    void RepairRecord(GameParam record)
    {
        var d = record.playerData;
        if (!Enum.IsDefined(record.currentState) || record.currentState is GameState.Paused or GameState.Tutorial or GameState.Get)
        {
            Log.Warning($"saved game state {(int)record.currentState} cannot be restored; the current level is entered again");
            record.currentState = GameState.Idle;
        }
        if (record.currentState == GameState.None) record.currentState = GameState.Idle;
        if (d.Stage < 1)
        {
            Log.Warning($"saved stage {d.Stage} is out of range; stage 1 is used");
            d.Stage = 1;
        }
        if (d.StageHigh < d.Stage && d.Stage <= 4) d.StageHigh = d.Stage;
        if (d.SubStage < 1 || d.SubStage > 10)
        {
            Log.Warning($"saved level {d.SubStage} is out of range; level 1 is used");
            d.SubStage = 1;
        }
        bool planOk = d.eventList != null && d.eventList.Count == 10 &&
                      d.eventList.All(c => c is 0 or 1 or 2 or 3 or 4 or 9);
        if (!planOk && d.SubStage != 1)
        {
            Log.Warning("saved event plan is damaged; a new plan is drawn");
            playerStatus.UpdateEventList();
        }

        var e = record.enemyData;
        if (!EnemyLineupFits(e, d.SubStage))
        {
            Log.Warning("saved enemy line-up does not fit the level; a new line-up is drawn");
            enemyStatus.ReplaceNextEnemy();
        }
    }

    bool EnemyLineupFits(EnemyData e, int subStage)
    {
        int n = e.enemyCount;
        if (n < 1 || n > enemyObjParents.Length) return false;
        if (e.Monsters == null || e.Atks == null || e.Defenses == null || e.MaxHPs == null || e.CurrentHPs == null || e.buffs == null) return false;
        if (e.Monsters.Count != n || e.Atks.Count != n || e.Defenses.Count != n || e.MaxHPs.Count != n || e.CurrentHPs.Count != n || e.buffs.Count != n) return false;
        for (int i = 0; i < n; i++)
        {
            if (!GameDB.Instance!.monsterDB.mDic.ContainsKey(e.Monsters[i])) return false;
            if (e.buffs[i] == null) e.buffs[i] = new List<BuffData>();
            if (double.IsNaN(e.CurrentHPs[i]) || double.IsNaN(e.MaxHPs[i]) || e.MaxHPs[i] <= 0) return false;
        }
        if (subStage == 10 && n != 1) return false;
        return true;
    }

    protected override void Update()
    {
        if (!_isInitialized) return;
        TimeManager.Instance?.CountupGameTime(Time.DeltaTime);
        if (CurrentGameState == GameState.Idle && playerStatus.d.step != 0) TurnChange();
    }

    // ----- card views -----

    void SpawnEnemy()
    {
        var e = enemyStatus.d;
        enemyHolders?.Arrange(Math.Min(e.enemyCount, enemyObjParents.Length));
        for (int i = 0; i < e.enemyCount && i < enemyObjParents.Length; i++)
        {
            var fig = enemyPrefab.Instantiate(enemyObjParents[i].Transform);
            enemyStatus.AddEnemyObj(fig);
            fig.Initialize(this, i);
            int slot = i;
            fig.OnEnemyInfoPressed += () => PressEnemyInfoBtn(slot);
        }
    }

    void PressEnemyInfoBtn(int index) => stageUI.enemyInfoPanel.ActivatePanel(index);

    public void SpawnCardObj(CardData cardData)
    {
        var view = cardViews.Take(cardObjParentT);
        view.Initialize(cardData);
        view.ResetOnCardPressed();
        view.OnCardPressed += () => ChoiceCard(cardData);
        RegisterCardObject(cardData, view);
        view.Transform.CanvasPosition = cardWaitRT.CanvasPosition;
    }

    public void RegisterCardObject(CardData cardData, CardObj cardObj) => cardObjMap.TryAdd(cardData, cardObj);

    public CardObj? GetCardObject(CardData? cardData)
    {
        if (cardData == null)
        {
            Log.Error("GetCardObject に null が渡されました！");
            return null;
        }
        if (cardObjMap.TryGetValue(cardData, out var view)) return view;
        Log.Warning(string.Format("cardObjMap に登録されていない CardData: {0}, Lv: {1}",
            GameDB.Instance!.FetchMonsterNameText(cardData.monster), cardData.lv));
        return null;
    }

    public void ReturnCardObj(CardObj cardObj) => cardViews.Park(cardObj);

    void ClearCardObjects()
    {
        foreach (var view in cardObjMap.Values) ReturnCardObj(view);
        cardObjMap.Clear();
    }
}
