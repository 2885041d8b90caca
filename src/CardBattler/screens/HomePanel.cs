using System.Collections;
using System.Globalization;
using System.Numerics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The home screen between runs: a strip of three stage blocks that slides by the arrows, the
/// start and deck buttons, the coins, the hero and the drifting backdrop. It has no close: a
/// start reloads the scene.
/// </summary>
public class HomePanel : Panel
{
    public GameObject panelObj = null!;
    public RectTransform panelObjRT = null!;
    public Button startBtn = null!;
    public Button deckBtn = null!;
    /// <summary>[0] to the next stage (sways right), [1] to the previous one (sways left).</summary>
    public Button[] arrowBtns = Array.Empty<Button>();
    public GameObject bgPatern = null!;
    public BackgroundHome backgroundHome = null!;
    public GameObject orvinaImageObj = null!;
    public Prefab<StageSelectBlock> stageSelectBlockPrefab = null!;
    public RectTransform stageParent = null!;
    public GameObject coinObj = null!;
    public Text coinText = null!;
    public readonly float slideDistance = 800f;
    public readonly float slideTime = 0.3f;
    /// <summary>The three blocks, left to right.</summary>
    public List<GameObject> stageBlocks = new();
    public const int blockQty = 3;
    int stageNumber = 1;
    int maxStage = 5;
    public const int compMaxStage = 8;
    public List<int> compPercentageList = new();
    bool _isSliding;

    bool _idleStarted;

    /// <summary>The stage in the centre, the one the start button acts on.</summary>
    public int StageNumber => stageNumber;
    public int MaxStage => maxStage;
    public bool IsSliding => _isSliding;
    /// <summary>Set once a start is accepted; only the reload that follows makes a new screen.</summary>
    public bool IsStartAccepted { get; private set; }

    PlayerStatus Player => stageUI.stageManager.playerStatus;

    protected override GameObject Root => panelObj;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        startBtn.OnClick.AddListener(PressStartBtn);
        deckBtn.OnClick.AddListener(PressDeckBtn);
        for (int k = 0; k < arrowBtns.Length; k++)
        {
            int index = k;
            arrowBtns[k].OnClick.AddListener(() => PressArrowBtn(index));
        }
        panelObjRT = panelObj.Transform;
        bgPatern.SetActive(false);
        coinObj.SetActive(false);
        SetUpParked();
    }

    public void ActivatePanel()
    {
        var d = Player.d;
        maxStage = d.StageHigh;
        if (maxStage < 1)
        {
            // A damaged record must not leave the strip with nothing to wrap around.
            Log.Warning($"highest stage {d.StageHigh} is out of range; stage 1 is offered");
            maxStage = 1;
        }
        BGMManager.Instance?.StopBGM();
        int opening = Opened();
        Player.ReturnLv1perStage();
        CulculateCompPercentageList();
        if (d.step == 7 && d.StageHigh == 4)
        {
            Player.AddStep();
            stageUI.talkPanel.ActivatePanel(0);
        }
        Enter(opening, ActivatePanelParts());
    }

    // No slide and no sound: the screen is built one frame later and placed the frame after.
    IEnumerator ActivatePanelParts()
    {
        yield return null;
        SetObj();
        yield return null;
        PlaceShown();
        coinObj.SetActive(true);
        coinText.Value = Player.d.Coin.ToString(CultureInfo.InvariantCulture);
    }

    public void SetObj()
    {
        bgPatern.SetActive(true);
        backgroundHome.Initialize();

        // Opened once per scene as a rule; a second build must not leave the first strip behind.
        foreach (var old in stageBlocks) GameObject.Destroy(old);
        stageBlocks.Clear();
        for (int i = -1; i <= 1; i++)
        {
            var block = stageSelectBlockPrefab.Instantiate(stageParent);
            block.Transform.AnchoredPosition = new Vector2(slideDistance * i, 0);
            block.Initialize(stageNumber + i, stageUI);
            stageBlocks.Add(block.GameObject);
        }
        UpdateStartBtn();

        if (_idleStarted) return;
        _idleStarted = true;
        Tweens?.FloatUI(orvinaImageObj.Transform);
        if (arrowBtns.Length > 0) Tweens?.FloatUItoR(arrowBtns[0].Transform);
        if (arrowBtns.Length > 1) Tweens?.FloatUItoL(arrowBtns[1].Transform);
    }

    public void PressArrowBtn(int index)
    {
        if (_isSliding || stageBlocks.Count < blockQty) return;
        _isSliding = true;
        Sound(SE.Kachi);
        StartCoroutine(SlideBlocks(index == 0 ? 1 : -1));
    }

    IEnumerator SlideBlocks(int direction)
    {
        float elapsed = 0;
        var starts = new Vector2[stageBlocks.Count];
        for (int k = 0; k < starts.Length; k++) starts[k] = stageBlocks[k].Transform.AnchoredPosition;

        // Only the block that comes into the centre wraps around: on from the highest stage is stage 1.
        int next = direction > 0
            ? stageNumber % maxStage + 1
            : (stageNumber + maxStage - 2) % maxStage + 1;
        BlockAt(direction > 0 ? 2 : 0)?.Initialize(next, stageUI);

        while (elapsed < slideTime)
        {
            elapsed += Time.DeltaTime;
            float t = Math.Clamp(elapsed / slideTime, 0f, 1f);
            var shift = new Vector2(-slideDistance * direction * t, 0);
            for (int k = 0; k < starts.Length; k++) stageBlocks[k].Transform.AnchoredPosition = starts[k] + shift;
            yield return null;
        }

        if (direction > 0)
        {
            var last = stageBlocks[^1];
            stageBlocks.RemoveAt(stageBlocks.Count - 1);
            stageBlocks.Insert(0, last);
        }
        else
        {
            var first = stageBlocks[0];
            stageBlocks.RemoveAt(0);
            stageBlocks.Add(first);
        }
        stageNumber = next;
        for (int k = 0; k < stageBlocks.Count; k++)
        {
            stageBlocks[k].Transform.AnchoredPosition = new Vector2(slideDistance * (k - 1), 0);
            BlockAt(k)?.Initialize(stageNumber - 1 + k, stageUI);
        }
        UpdateStartBtn();
        _isSliding = false;
    }

    /// <summary>Stages above 3 carry the under-construction mark; the strip never offers a stage beyond the
    /// highest reached, and one is refused all the same.</summary>
    bool CanStartStage => stageNumber >= 1 && stageNumber <= 3 && stageNumber <= maxStage;

    /// <summary>Start shows as unavailable on a stage it would refuse.</summary>
    void UpdateStartBtn() => startBtn.Interactable = CanStartStage;

    StageSelectBlock? BlockAt(int k) => stageBlocks[k].GetComponent<StageSelectBlock>();

    public void PressStartBtn()
    {
        if (_isPressed || !CanStartStage) return;

        var player = Player;
        int fee = stageNumber * 100 - 100;
        if (!player.IfCostOverOwnedCoin(fee))
        {
            stageUI.PopupAlertPanel(0);
            return;
        }

        // Kept set: the reload comes a frame or more later, and a second tap must not pay or count again.
        _isPressed = true;
        IsStartAccepted = true;
        Sound(SE.Kachi);
        player.ChangeCoin(-fee);
        player.RestartFromFirstLv(stageNumber);
        stageUI.stageManager.enemyStatus.ReplaceNextEnemy();
        stageUI.stageManager.SetStateAndReload(GameState.Idle);
    }

    public void PressDeckBtn()
    {
        if (_isPressed) return;
        _isPressed = true;
        Sound(SE.Kachi);
        stageUI.ActivateCardDeckPanel(Menu.Deck);
        _isPressed = false;
    }

    public int FetchCompPercentage(int stageNum)
    {
        if (stageNum >= 0 && stageNum < compPercentageList.Count) return compPercentageList[stageNum];
        Log.Warning($"no completion figure for stage {stageNum}; 0 is shown");
        return 0;
    }

    /// <summary>The entry fee rule; the start button and the blocks compute the same amount as an integer.</summary>
    public double FetchFee(int num) => num * 100 - 100;

    void CulculateCompPercentageList()
    {
        var list = new List<int>();
        var groups = GameDB.Instance!.monsterDB.compList;
        var unlocked = Player.d.ifUnrockMonsterDic;
        for (int g = 0; g < compMaxStage; g++)
        {
            if (g >= groups.Count || groups[g].Length == 0)
            {
                list.Add(0);
                continue;
            }
            int count = 0;
            foreach (var m in groups[g])
                if (unlocked.TryGetValue(m, out bool on) && on) count++;
            float percent = (float)count / (float)groups[g].Length * 100f;
            list.Add((int)percent);
        }
        compPercentageList = list;
    }
}

/// <summary>One stage block of the home screen's strip.</summary>
public class StageSelectBlock : Component
{
    public StageUI stageUI = null!;
    public Text stageText = null!;
    public Text stageNameText = null!;
    public Text completeText = null!;
    public Text feeText = null!;
    public GameObject constractionObj = null!;

    /// <summary>The stage this block shows now.</summary>
    public int StageNum { get; private set; }

    public void Initialize(int stageNum, StageUI stageUI)
    {
        this.stageUI = stageUI;
        StageNum = stageNum;
        bool jpn = Language.Japanese;
        stageText.Value = string.Format(CultureInfo.InvariantCulture, jpn ? "レベル:{0}" : "Level:{0}", stageNum);
        constractionObj.SetActive(stageNum > 3);
        stageNameText.Value = stageUI.FetchStageNameText(stageNum);
        completeText.Value = string.Format(CultureInfo.InvariantCulture, "{0}%", stageUI.homePanel.FetchCompPercentage(stageNum));
        feeText.Value = (stageNum * 100 - 100).ToString(CultureInfo.InvariantCulture);
    }
}
