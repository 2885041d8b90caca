using System.Collections;
using System.Globalization;
using System.Numerics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;
using static CardBattler.App.Language;
using static CardBattler.Data.TextNum;

namespace CardBattler.Screens;

/// <summary>
/// The travelling merchant's shop of a shop level: a stock of item rows sold for coins, one
/// rewarded restock through an advert, and the advance to the next level when it closes.
/// </summary>
public class ShopPanel : Panel
{
    public GameObject panel = null!;
    public RectTransform panelRT = null!;
    public GameObject container = null!;
    public Prefab<ShopBlock> shopBlockPrefab = null!;
    public Image marnellImageS = null!;
    public Image marnellImageBag = null!;
    public Button closeBtn = null!;
    public Button closePanelBGBtn = null!;
    public List<ShopBlock> viewingBlocks = new();
    public List<ShopBlock> pooledBlocks = new();
    readonly WaitForSeconds wait1 = new(0.1f);

    /// <summary>The player's coins, shown inside the shop since the dim covers the top bar (optional).</summary>
    public Text? coinText;
    /// <summary>The rows' scroll area, put back at the top at each fill (optional).</summary>
    public ScrollRect? scrollRect;

    /// <summary>A tap that lands right after a purchase is the second half of a double tap: the row
    /// below has moved up under the finger, so it must not be bought by it.</summary>
    public const float BuyRepeatGuardSeconds = 0.4f;

    bool _isRewardPending;
    double _buyGuardUntil = double.NegativeInfinity;
    double _shownCoin = double.NaN;
    readonly ViewPool<ShopBlock> rows;

    // The shop's entrance steps are 0.1 s.
    public ShopPanel() : base(Vector2.Zero, new Vector2(0, -ParkDistance), 0.1f) =>
        rows = new(this, () => shopBlockPrefab, pooledBlocks, viewingBlocks);

    /// <summary>Between the Ad row's purchase and the restock (or its failure): the shop cannot close.</summary>
    public bool IsRewardPending => _isRewardPending;

    protected override GameObject Root => panel;
    protected override bool StaysOnWhenClosed => true;

    PlayerStatus Player => stageUI.stageManager.playerStatus;
    static ItemDB Items => GameDB.Instance!.itemDB;

    public void Initialize(StageUI stageUI)
    {
        panelRT = panel.Transform;
        // Opened before its set-up (a restore that came first): the open shop is left as it is.
        if (!SetUpOnce(stageUI, () => Bind(PressPanelCloseBtn, closeBtn, closePanelBGBtn))) return;
        marnellImageS.GameObject.SetActive(false);
        marnellImageBag.GameObject.SetActive(false);
        SetUpParked(closePanelBGBtn.GameObject, closeBtn.GameObject);
    }

    public void ActivatePanel()
    {
        int opening = Opened(Initialize);
        ReturnViewBlocks();
        UpdateCoinText();
        SlideIn();
        Enter(opening, ActivatePanelParts(opening));
    }

    // A routine of an earlier opening stops once the shop has closed or opened again.
    IEnumerator ActivatePanelParts(int opening)
    {
        ShowBackground();
        yield return wait1;
        if (!IsCurrent(opening)) yield break;
        SetObj(false);
        yield return wait2;
        if (!IsCurrent(opening)) yield break;
        if (Player.d.step <= 5) stageUI.talkPanel.ActivatePanel(0);
        TweenManager.Instance?.SmallJump(marnellImageS.GameObject);
        PopInParts();
    }

    public void SetObj(bool isRewarded)
    {
        marnellImageS.GameObject.SetActive(true);
        if (scrollRect?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        if (Player.d.step <= 5)
        {
            // The tutorial shop never changes, whatever was asked for.
            SpawnShopBlock(Item.Apple, false);
            SpawnShopBlock(Item.Strawberry, false);
            SpawnShopBlock(Item.Scale, false);
            SpawnShopBlock(Item.Ad, false);
            return;
        }
        var lineup = (Item[])Items.ShopLineup.Clone();
        if (isRewarded)
        {
            foreach (var item in lineup) SpawnShopBlock(item, true);
            SpawnShopBlock(Item.Bag, true);
            SpawnShopBlock(Item.Scale, true);
            return;
        }
        // Fisher-Yates, Durstenfeld's in-place form: every order equally likely.
        for (int i = lineup.Length - 1; i >= 1; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (lineup[i], lineup[j]) = (lineup[j], lineup[i]);
        }
        SpawnShopBlock(lineup[0], false);
        SpawnShopBlock(lineup[1], false);
        SpawnShopBlock(Item.Bag, false);
        SpawnShopBlock(Item.Scale, false);
        SpawnShopBlock(Item.Ad, false);
    }

    void SpawnShopBlock(Item item, bool isRewarded)
    {
        var row = rows.Take(container.Transform);
        row.Transform.SetAsLastSibling();
        row.Initialize(item, stageUI, isRewarded);
        row.ResetOnCardPressed();
        row.OnPressed += () => ChoiceBlock(item, row);
    }

    void ChoiceBlock(Item item, ShopBlock shopBlock)
    {
        // A row that has already left the list, or a shop that is closed, sells nothing.
        if (!IsOpen || !viewingBlocks.Contains(shopBlock)) return;
        if (Time.RealTimeSinceStart < _buyGuardUntil) return;
        var player = Player;
        if (!player.IfItemLimitAvailable() && !Items.iDic[item].isRunNow)
        {
            stageUI.PopupAlertPanel(1);
            return;
        }
        if (shopBlock.cost > player.d.Coin)
        {
            stageUI.PopupAlertPanel(0);
            return;
        }
        _buyGuardUntil = Time.RealTimeSinceStart + BuyRepeatGuardSeconds;
        Sound(SE.Shop);
        player.ChangeCoin(-shopBlock.cost);
        if (Items.iDic[item].isRunNow) Items.ItemEffect(item, stageUI);
        else player.AddItem(item);
        ReturnBlocks(shopBlock);
        UpdateCoinText();
    }

    public void ReturnBlocks(ShopBlock shopBlock) => rows.Return(shopBlock);

    void ReturnViewBlocks() => rows.ReturnAll();

    public void PressPanelCloseBtn()
    {
        if (_isPressed || !IsOpen) return;
        if (_isRewardPending)
        {
            // Closing now would park the shop that the reward is about to restock.
            Log.Info("shop close refused: the rewarded restock is under way");
            return;
        }
        Close(() =>
        {
            ReturnViewBlocks();
            stageUI.stageManager.GoToNextLv();
        });
    }

    public void GoToReward()
    {
        SetRewardPending(true);
        var rewards = RewardManager.Instance;
        if (rewards == null || rewards.IsDestroyed)
        {
            Log.Warning("no rewarded-offer service: the shop restock is not offered");
            RewardNG();
            return;
        }
        rewards.GoToReword(AdType.Shop);
    }

    public void RewardOK()
    {
        Sound(SE.Recovery);
        ReturnViewBlocks();
        if (GameObject.ActiveInHierarchy) StartCoroutine(RewardedSetObj());
        else FinishRestock();
        _isPressed = false;
    }

    public void RewardNG()
    {
        _isPressed = false;
        SetRewardPending(false);
    }

    public IEnumerator RewardedSetObj()
    {
        yield return wait2;
        FinishRestock();
    }

    // The shop stays closable-proof until the new rows are there, so the reward always lands.
    void FinishRestock()
    {
        SetObj(true);
        SetRewardPending(false);
    }

    void SetRewardPending(bool pending)
    {
        _isRewardPending = pending;
        // The close control looks disabled while it would refuse.
        closeBtn.Interactable = !pending;
        closePanelBGBtn.Interactable = !pending;
    }

    protected override void Update()
    {
        if (IsOpen && stageUI != null && stageUI.stageManager?.playerStatus?.d is { } d && d.Coin != _shownCoin) UpdateCoinText();
    }

    void UpdateCoinText()
    {
        if (coinText == null || stageUI?.stageManager?.playerStatus?.d is not { } d) return;
        _shownCoin = d.Coin;
        coinText.Value = Digits(d.Coin);
    }
}

/// <summary>One row of the shop: icon, name, effect, when it acts, and its price or the advert badge.</summary>
public class ShopBlock : Component
{
    public StageUI stageUI = null!;
    public Item item;
    public double cost;
    public Image image = null!;
    public Text nameText = null!;
    public Text noteText = null!;
    public Text note2Text = null!;
    public Text costText = null!;
    public Button buyBtn = null!;
    public GameObject priceBlock = null!;
    public GameObject adBlock = null!;
    public Text buyBtnText = null!;
    public event Action OnPressed = DoNothing;
    public bool isPressed;

    static readonly Action DoNothing = () => { };

    public void Initialize(Item item, StageUI stageUI, bool isRewarded)
    {
        this.stageUI = stageUI;
        this.item = item;
        var db = GameDB.Instance!;
        cost = db.itemDB.FetchItemCost(item, stageUI, isRewarded);
        image.Sprite = ImageManager.Instance?.FetchItemIconSprite(item);
        nameText.Value = db.FetchItemNameText(item);
        noteText.Value = db.FetchItemNoteText(item);
        note2Text.Value = db.FetchItemNote2Text(item);
        costText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", cost);
        priceBlock.SetActive(item != Item.Ad);
        adBlock.SetActive(item == Item.Ad);
        buyBtnText.Value = item == Item.Ad ? Pick("Watch Ad", "広告を見る") : Pick("Buy", "買う");
        buyBtn.OnClick.RemoveAllListeners();
        buyBtn.OnClick.AddListener(HandleBtnPressed);
        isPressed = false;
    }

    void HandleBtnPressed()
    {
        if (isPressed) return;
        isPressed = true;
        try { OnPressed(); }
        finally { isPressed = false; }
    }

    public void ResetOnCardPressed() => OnPressed = DoNothing;
}
