using System.Collections;
using System.Globalization;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;
using CardBattler.Engine.Tweening;

namespace CardBattler.Screens;

/// <summary>
/// The battle screen's hub: the HUD (menu, piles, Turn End, level, coins, progress bar, cover and
/// notices) and a reference to every panel. The stage manager calls it to show each change; the
/// panels reach the stage manager and open one another through it.
/// </summary>
public class StageUI : Component
{
    public StageManager stageManager = null!;
    public GameObject menuBtnArea = null!;
    /// <summary>0 bag, 1 records, 2 settings.</summary>
    public Button[] menuBtns = Array.Empty<Button>();
    public Button deckBtn = null!;
    public Button discardBtn = null!;
    public Button turnEndBtn = null!;
    public Text turnEndBtnText = null!;
    /// <summary>The Turn End button's rect: the target of the pulse at 0 mana.</summary>
    public RectTransform turnEndBtnRT = null!;
    /// <summary>The battle background that shakes.</summary>
    public GameObject? bgObj;
    /// <summary>The battle backdrop, which drifts.</summary>
    public Background? backGround;
    public GameObject deckObj = null!;
    public GameObject discardObj = null!;
    public Text deckCountText = null!;
    public Text discardCountText = null!;
    public Text lvText = null!;
    public Text coinText = null!;
    /// <summary>The amount the coin counter shows, or is counting to.</summary>
    public double coinCurrentNum;
    /// <summary>Where the coin-gain numbers appear.</summary>
    public RectTransform coinObjRT = null!;
    public StageSlider stageSlider = null!;
    public HomePanel homePanel = null!;
    public EventPanel eventPanel = null!;
    public GetPanel getPanel = null!;
    public EnemyInfoPanel enemyInfoPanel = null!;
    public CardViewPanel cardViewPanel = null!;
    /// <summary>The not-enough-mana notice; hidden at scale 0.01.</summary>
    public GameObject manaAlertPanel = null!;
    public AlertPanel alertPanel = null!;
    public BagPanel bagPanel = null!;
    public ShopPanel shopPanel = null!;
    /// <summary>The settings panel's object, inactive while closed.</summary>
    public GameObject settingPanelObj = null!;
    public SettingPanel settingPanel = null!;
    public MemoryPanel memoryPanel = null!;
    public CardDeckPanel cardDeckPanel = null!;
    public ConfirmPanel confirmPanel = null!;
    public GameOverPanel gameOverPanel = null!;
    public TurnChangePanel turnChangePanel = null!;
    /// <summary>The cover over the screen while the scene sets itself up.</summary>
    public Image coverPanelImage = null!;
    /// <summary>
    /// The cover's place once it has faded after the restore: under the panels, so a panel opened over
    /// an opaque cover later stays visible. Until then the cover lies above everything, panels that
    /// are still being set up included, and the finished screen fades in from under it.
    /// </summary>
    public RectTransform? coverRestLayer;
    public TalkPanel talkPanel = null!;
    public ReviewPanel reviewPanel = null!;
    /// <summary>The boss banner; hidden at scale 0.01.</summary>
    public Text bossText = null!;
    bool _isPressed;

    /// <summary>
    /// True once every panel has been set up. The restore waits for it: a panel set up after the
    /// restore opened it would be parked and hidden again, leaving the level waiting for a choice
    /// that is no longer on screen.
    /// </summary>
    public bool PanelsReady { get; protected set; }

    /// <summary>How many of the panel groups have been set up so far.</summary>
    public int PanelGroupsDone { get; private set; }

    static TweenManager? Tweens => TweenManager.Instance;
    PlayerData D => SaveLoadManager.Instance!.GameParamData.playerData;

    // ----- set-up -----

    public void Initialize(StageManager stageManager)
    {
        this.stageManager = stageManager;
        stageSlider.Initialize(stageManager);

        for (int i = 0; i < menuBtns.Length; i++)
        {
            int index = i;
            menuBtns[i].OnClick.AddListener(() => PressMenuBtn(index));
        }
        turnEndBtn.OnClick.AddListener(() => stageManager.PressTurnEndBtn());
        deckBtn.OnClick.AddListener(() => PressPileBtn(Pile.Deck));
        discardBtn.OnClick.AddListener(() => PressPileBtn(Pile.Discard));
        UpdatePileBtns(stageManager.CurrentTurn == Turn.Player);

        coinCurrentNum = D.Coin;
        StartCoroutine(InitializePanels());
        SetAllUI();
    }

    IEnumerator InitializePanels()
    {
        PanelsReady = false;
        PanelGroupsDone = 0;
        foreach (var group in PanelGroups())
        {
            yield return null;
            foreach (var setUp in group) SetUpPanel(setUp);
            PanelGroupsDone++;
        }
        PanelsReady = true;
    }

    /// <summary>The groups in the order they are set up, one per frame.</summary>
    IEnumerable<(string name, Action setUp)[]> PanelGroups()
    {
        yield return new (string, Action)[]
        {
            ("TalkPanel", () => talkPanel.Initialize(this)),
            ("ReviewPanel", () => reviewPanel.Initialize(this)),
            ("HomePanel", () => homePanel.Initialize(this)),
        };
        yield return new (string, Action)[]
        {
            ("ShopPanel", () => shopPanel.Initialize(this)),
            ("GameOverPanel", () => gameOverPanel.Initialize(this)),
            ("TurnChangePanel", () => turnChangePanel.Initialize(this)),
        };
        yield return new (string, Action)[] { ("EnemyInfoPanel", () => enemyInfoPanel.Initialize(this)) };
        yield return new (string, Action)[] { ("GetPanel", () => getPanel.Initialize(this)) };
        yield return new (string, Action)[] { ("ConfirmPanel", () => confirmPanel.Initialize(this)) };
        yield return new (string, Action)[] { ("AlertPanel", () => alertPanel.Initialize(this)) };
        yield return new (string, Action)[]
        {
            ("MemoryPanel", () => memoryPanel.Initialize(this)),
            ("BagPanel", () => bagPanel.Initialize(this)),
        };
        yield return new (string, Action)[]
        {
            ("CardViewPanel", () => cardViewPanel.Initialize(this)),
            ("EventPanel", () => eventPanel.Initialize(this)),
            ("CardDeckPanel", () => cardDeckPanel.Initialize(this)),
        };
    }

    // One broken panel must not stop the others from being set up, or the cover would never lift.
    static void SetUpPanel((string name, Action setUp) panel)
    {
        try { panel.setUp(); }
        catch (Exception e) { Log.Error($"{panel.name}.Initialize failed: {e}"); }
    }

    void SetAllUI()
    {
        backGround?.Initialize(D.Stage);
        SetNextStageUI();
    }

    // ----- HUD -----

    public void SetNextStageUI()
    {
        menuBtnArea.SetActive(D.step > 4);
        UpdateLvText();
        UpdateCoinText();
        UpdateDeckUI();
        stageSlider.ProceedStone();
    }

    public void UpdateLvText()
    {
        var d = D;
        lvText.Value = d.SubStage % 10 == 0
            ? string.Format(CultureInfo.InvariantCulture, "Lv.{0}-X", d.Stage)
            : string.Format(CultureInfo.InvariantCulture, "Lv.{0}-{1}", d.Stage, d.SubStage);
    }

    public void UpdateCoinText()
    {
        double coin = D.Coin;
        if (coin != coinCurrentNum)
        {
            Tweens?.CountupNum(coinText, coinCurrentNum, coin);
            coinCurrentNum = coin;
        }
        else
        {
            coinText.Value = Math.Truncate(coin).ToString("0", CultureInfo.InvariantCulture);
        }
    }

    public void UpdateDeckUI()
    {
        var piles = stageManager?.deckController;
        if (piles == null) return;
        deckCountText.Value = piles.decks.Count.ToString(CultureInfo.InvariantCulture);
        discardCountText.Value = piles.discards.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void PileObjEffect(Pile pile)
    {
        switch (pile)
        {
            case Pile.Deck: Tweens?.ShakeObj(deckObj); break;
            case Pile.Discard: Tweens?.ShakeObj(discardObj); break;
        }
    }

    public void ShakeBG()
    {
        if (bgObj != null) Tweens?.ShakeBG(bgObj);
    }

    public void ShowBossText() => Tweens?.ShowBossText(bossText.GameObject);

    public void PopupManaAlertPanel() => Tweens?.PopupUI(manaAlertPanel, 1);

    public void ActivateTurnEndBtn(bool boolean) => turnEndBtn.GameObject.SetActive(boolean);

    public void UpdateTurnEndBtnText(Side side)
    {
        if (side == Side.Player)
        {
            turnEndBtnText.Value = Language.Pick("Turn End", "ターン終了");
            turnEndBtn.Colors = SetBtnColor(turnEndBtn, true);
        }
        else
        {
            turnEndBtnText.Value = Language.Pick("Enemy Turn", "敵のターン");
            turnEndBtn.Colors = SetBtnColor(turnEndBtn, false);
            Tweens?.StopInfoAnimation(turnEndBtnRT);
        }
    }

    /// <summary>Sets the interactable state and gives back the colours with only the normal one replaced.</summary>
    static ColorBlock SetBtnColor(Button button, bool interactable)
    {
        button.Interactable = interactable;
        var colors = button.Colors;
        colors.NormalColor = interactable ? Color.White : Color.Black;
        return colors;
    }

    public void ActivateCoverPanel() => Tweens?.DOFadeToOne(coverPanelImage);

    public void FadeOutCoverPanel()
    {
        // The screen under the fading cover takes taps at once.
        coverPanelImage.RaycastTarget = false;
        StartCoroutine(FadeOutCoverOverBuiltScreen());
    }

    // The home screen is built one frame and placed the next: lifting the cover before then would show
    // the battle under it for those frames. A build that failed must not keep the game covered for good.
    IEnumerator FadeOutCoverOverBuiltScreen()
    {
        for (int frames = 0; homePanel.Building && frames < 30; frames++) yield return null;
        var fade = Tweens?.FadeOutUI(coverPanelImage);
        if (fade != null) fade.OnComplete(RestCover);
        else RestCover();
    }

    void RestCover()
    {
        var cover = coverPanelImage.Transform;
        if (coverRestLayer != null && cover.Parent != coverRestLayer) cover.SetParent(coverRestLayer, false);
        coverPanelImage.RaycastTarget = true;
    }

    // ----- buttons -----

    void PressMenuBtn(int index)
    {
        if (_isPressed) return;
        SwitchIsPressed(true);
        // The guard is cleared even when a panel fails to open, or the menu would stay dead.
        try
        {
            switch (index)
            {
                case 0:
                    bagPanel.ActivatePanel();
                    break;
                case 1:
                    memoryPanel.ActivatePanel();
                    break;
                case 2:
                    settingPanelObj.SetActive(true);
                    settingPanel.Initialize();
                    break;
            }
        }
        finally
        {
            SwitchIsPressed(false);
        }
    }

    void SwitchIsPressed(bool isPressed)
    {
        if (isPressed && !_isPressed) SoundManager.Instance?.PlaySound(SE.Kachi);
        _isPressed = isPressed;
    }

    /// <summary>The piles open only in the player's turn; at any other time they show as unavailable.</summary>
    public void UpdatePileBtns(bool open)
    {
        deckBtn.Interactable = open;
        discardBtn.Interactable = open;
    }

    void PressPileBtn(Pile pile)
    {
        // Dealing, the enemies' turn and a won battle leave the piles closed.
        if (stageManager.CurrentTurn != Turn.Player) return;
        cardViewPanel.ActivateCardViewPanel(pile);
    }

    void PressTurnEndBtn() => stageManager.PressTurnEndBtn();

    // ----- panel openers -----

    public void ActivateHomePanel()
    {
        ActivateCoverPanel();
        homePanel.ActivatePanel();
    }

    public void ActivateEventPanel(Menu menu)
    {
        switch (menu)
        {
            case Menu.Shop:
                shopPanel.ActivatePanel();
                break;
            case Menu.Fairy:
            case Menu.Random:
            case Menu.Chest:
                eventPanel.ActivatePanel(menu);
                break;
        }
    }

    public void CloseEventPanel() => eventPanel.PressPanelCloseBtn();

    public void ActivateCardDeckPanel(Menu menu) => cardDeckPanel.ActivateCardDeckPanel(menu);

    public void ActivateConfirmPanel(CardData cardData, Menu menu, CardData? secondCard) =>
        confirmPanel.ActivatePanel(cardData, menu, secondCard);

    public void CloseConfirmPanel(Menu menu)
    {
        switch (menu)
        {
            case Menu.Upgrade:
                cardDeckPanel.PressPanelCloseBtn();
                break;
            case Menu.Combine:
                cardDeckPanel.PressTabBtn(Menu.Combine);
                break;
        }
    }

    public void ActivateGetPanel(CardData cardData) => getPanel.ActivatePanel(cardData, false);

    public void ActivateTurnChangePanel(Side side) => turnChangePanel.ShowTurnPanel(side);

    public void ActivateEnemyInfoPanel(int index) => enemyInfoPanel.ActivatePanel(index);

    /// <summary>Sets the alert's text now and pops it one frame later.</summary>
    public void PopupAlertPanel(int index)
    {
        alertPanel.SetText(index);
        StartCoroutine(PopupAlertNextFrame());
    }

    IEnumerator PopupAlertNextFrame()
    {
        yield return null;
        alertPanel.Popup();
    }

    // ----- texts -----

    /// <summary>The stage's name, in Japanese in both languages.</summary>
    public string FetchStageNameText(int lv) => lv switch
    {
        2 => "ちかくの森",
        3 => "あやしいダンジョン",
        4 => "ごつごつ山",
        5 => "ヤバいなにかの巣",
        _ => "はじまりの草原",
    };
}
