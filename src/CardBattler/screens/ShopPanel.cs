using System.Collections;
using System.Globalization;
using System.Numerics;
using static CardBattler.Data.TextNum;

namespace CardBattler.Screens;

/// <summary>
/// The travelling merchant's shop of a shop level: a stock of item rows sold for coins, one
/// rewarded restock through an advert, and the advance to the next level when it closes.
/// </summary>
public class ShopPanel : Component
{
    public StageUI stageUI = null!;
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
    readonly Vector2 basePos = new(0, 0);
    readonly Vector2 waitPos = new(0, -2800);
    bool _isPressed;
    readonly WaitForSeconds wait1 = new(0.1f);
    readonly WaitForSeconds wait2 = new(0.1f);

    /// <summary>The player's coins, shown inside the shop since the dim covers the top bar (optional).</summary>
    public Text? coinText;
    /// <summary>The rows' scroll area, put back at the top at each fill (optional).</summary>
    public ScrollRect? scrollRect;

    /// <summary>A tap that lands right after a purchase is the second half of a double tap: the row
    /// below has moved up under the finger, so it must not be bought by it.</summary>
    public const float BuyRepeatGuardSeconds = 0.4f;

    bool _isSetUp;
    bool _isOpen;
    bool _isRewardPending;
    int _openCount;
    double _buyGuardUntil = double.NegativeInfinity;
    double _shownCoin = double.NaN;
    readonly SlideGuard _slide = new();

    public bool IsOpen => _isOpen;
    /// <summary>Between the Ad row's purchase and the restock (or its failure): the shop cannot close.</summary>
    public bool IsRewardPending => _isRewardPending;

    PlayerStatus Player => stageUI.stageManager.playerStatus;
    static ItemDB Items => GameDB.Instance!.itemDB;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        if (!_isSetUp)
        {
            _isSetUp = true;
            closeBtn.OnClick.AddListener(PressPanelCloseBtn);
            closePanelBGBtn.OnClick.AddListener(PressPanelCloseBtn);
        }
        panelRT = panel.Transform;
        // Opened before its set-up (a restore that came first): a set-up now would hide a level
        // that waits for the player, so the open shop is left as it is.
        if (_isOpen) return;
        marnellImageS.GameObject.SetActive(false);
        marnellImageBag.GameObject.SetActive(false);
        PanelMotion.Shrink(closeBtn.GameObject);
        closeBtn.GameObject.SetActive(false);
        panelRT.AnchoredPosition = waitPos;
        panel.SetActive(false);
    }

    public void ActivatePanel()
    {
        if (!_isSetUp) Initialize(stageUI);
        panel.SetActive(true);
        _isOpen = true;
        _openCount++;
        ReturnViewBlocks();
        UpdateCoinText();
        PanelMotion.SlideIn(panel, panelRT, basePos);
        _slide.Opened();
        Sound(SE.Mekuru);
        StartCoroutine(ActivatePanelParts(_openCount));
    }

    // A routine of an earlier opening stops once the shop has closed or opened again.
    bool Current(int opening) => _isOpen && opening == _openCount;

    IEnumerator ActivatePanelParts(int opening)
    {
        closePanelBGBtn.GameObject.SetActive(true);
        yield return wait1;
        if (!Current(opening)) yield break;
        SetObj(false);
        yield return wait1;
        if (!Current(opening)) yield break;
        if (Player.d.step <= 5) stageUI.talkPanel.ActivatePanel(0);
        TweenManager.Instance?.SmallJump(marnellImageS.GameObject);
        closeBtn.GameObject.SetActive(true);
        PanelMotion.PopIn(closeBtn.GameObject);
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
        ShopBlock row;
        if (pooledBlocks.Count > 0)
        {
            row = pooledBlocks[0];
            pooledBlocks.RemoveAt(0);
            row.GameObject.SetActive(true);
            row.Transform.SetParent(container.Transform, false);
        }
        else
        {
            row = shopBlockPrefab.Instantiate(container.Transform);
        }
        row.Transform.SetAsLastSibling();
        row.Initialize(item, stageUI, isRewarded);
        row.ResetOnCardPressed();
        row.OnPressed += () => ChoiceBlock(item, row);
        viewingBlocks.Add(row);
    }

    void ChoiceBlock(Item item, ShopBlock shopBlock)
    {
        // A row that has already left the list, or a shop that is closed, sells nothing.
        if (!_isOpen || !viewingBlocks.Contains(shopBlock)) return;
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

    public void ReturnBlocks(ShopBlock shopBlock)
    {
        // Returned once: a row in the pool twice would be shown twice.
        if (!viewingBlocks.Remove(shopBlock)) return;
        shopBlock.GameObject.SetActive(false);
        shopBlock.Transform.SetParent(Transform, false);
        pooledBlocks.Add(shopBlock);
    }

    void ReturnViewBlocks()
    {
        foreach (var row in viewingBlocks.ToArray())
        {
            if (row.IsDestroyed) continue;
            row.GameObject.SetActive(false);
            row.Transform.SetParent(Transform, false);
            pooledBlocks.Add(row);
        }
        viewingBlocks.Clear();
    }

    public void PressPanelCloseBtn()
    {
        if (_isPressed) return;
        if (!_isOpen) return;
        if (_isRewardPending)
        {
            // Closing now would park the shop that the reward is about to restock.
            Log.Info("shop close refused: the rewarded restock is under way");
            return;
        }
        _isPressed = true;
        _isOpen = false;
        Sound(SE.Kachi);
        _slide.Park(this, panel, waitPos, () => !_isOpen);
        closePanelBGBtn.GameObject.SetActive(false);
        PanelMotion.Shrink(closeBtn.GameObject);
        closeBtn.GameObject.SetActive(false);
        ReturnViewBlocks();
        stageUI.stageManager.GoToNextLv();
        _isPressed = false;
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
        if (_isOpen && stageUI != null && stageUI.stageManager?.playerStatus?.d is { } d && d.Coin != _shownCoin) UpdateCoinText();
    }

    void UpdateCoinText()
    {
        if (coinText == null || stageUI?.stageManager?.playerStatus?.d is not { } d) return;
        _shownCoin = d.Coin;
        coinText.Value = Digits(d.Coin);
    }

    static void Sound(SE se) => SoundManager.Instance?.PlaySound(se);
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

/// <summary>
/// The pop-in parts and slide-in of the shop, the event box and the bag, through the animation
/// service; without that service the end state is set at once, so a panel is never left unseen.
/// </summary>
internal static class PanelMotion
{
    static TweenManager? Tweens => TweenManager.Instance is { IsDestroyed: false } t ? t : null;

    public static void Shrink(GameObject obj)
    {
        if (Tweens is { } t) t.SetMicroUI(obj);
        else obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
    }

    public static void PopIn(GameObject obj)
    {
        if (Tweens is { } t) t.PopupGetPanel(obj);
        else obj.Transform.LocalScale = Vector3.One;
    }

    /// <summary>Length of the animation service's slide-in.</summary>
    public const float SlideSeconds = 0.2f;

    /// <summary>The shown place is set first: the slide only adds its short rise to it.</summary>
    public static void SlideIn(GameObject panel, RectTransform rt, Vector2 basePos)
    {
        rt.AnchoredPosition = basePos;
        Tweens?.ShowPanel(panel, basePos);
    }
}

/// <summary>
/// A close that comes while the slide-in still runs would be undone by it: the slide keeps setting
/// the height and would carry the parked panel back on screen. Such a panel is hidden until the
/// slide is over and parked again then.
/// </summary>
internal sealed class SlideGuard
{
    double openedAt = double.NegativeInfinity;

    public void Opened() => openedAt = Time.TimeSinceStart;

    public void Park(Component owner, GameObject root, Vector2 waitPos, Func<bool> stillClosed)
    {
        root.Transform.AnchoredPosition = waitPos;
        double wait = openedAt + PanelMotion.SlideSeconds - Time.TimeSinceStart;
        if (wait <= 0 || !owner.GameObject.ActiveInHierarchy) return;
        root.SetActive(false);
        owner.StartCoroutine(ParkAfterSlide((float)wait, root, waitPos, stillClosed));
    }

    static IEnumerator ParkAfterSlide(float wait, GameObject root, Vector2 waitPos, Func<bool> stillClosed)
    {
        yield return new WaitForSeconds(wait);
        // One frame more: the slide takes its last step after the routines of the frame it ends in.
        yield return null;
        if (!stillClosed()) yield break;
        root.Transform.AnchoredPosition = waitPos;
        root.SetActive(true);
    }
}
