using System.Collections;
using System.Numerics;
using static CardBattler.Data.TextNum;

namespace CardBattler.Screens;

/// <summary>The bag: one row per owned item; using one applies it, takes it out and closes the bag.</summary>
public class BagPanel : Component
{
    public StageUI stageUI = null!;
    public GameObject panel = null!;
    public RectTransform panelRT = null!;
    public GameObject container = null!;
    public Text itemLimitNote = null!;
    public Prefab<ItemBlock> itemBlockPrefab = null!;
    public Button closeBtn = null!;
    public Button closePanelBGBtn = null!;
    public List<ItemBlock> viewingBlocks = new();
    public List<ItemBlock> pooledBlocks = new();
    readonly Vector2 basePos = new(0, 0);
    readonly Vector2 waitPos = new(0, -2800);
    bool _isPressed;
    readonly WaitForSeconds wait2 = new(0.2f);

    /// <summary>The rows' scroll area, put back at the top at each opening (optional).</summary>
    public ScrollRect? scrollRect;

    /// <summary>Alert index of an attack item tried outside the player's turn of a battle.</summary>
    public const int AlertOnlyInBattle = 3;

    bool _isSetUp;
    bool _isOpen;
    int _openCount;
    readonly SlideGuard _slide = new();

    public bool IsOpen => _isOpen;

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
        if (_isOpen) return;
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
        // Rows of an earlier opening go back first, so an item never shows twice.
        ReturnViewBlocks();
        SetObj();
        PanelMotion.SlideIn(panel, panelRT, basePos);
        _slide.Opened();
        Sound(SE.Mekuru);
        StartCoroutine(ActivatePanelParts(_openCount));
    }

    IEnumerator ActivatePanelParts(int opening)
    {
        itemLimitNote.Value = FetchItemLimitNote();
        closePanelBGBtn.GameObject.SetActive(true);
        yield return wait2;
        // A bag closed (or opened again) meanwhile keeps its close button hidden.
        if (!_isOpen || opening != _openCount) yield break;
        closeBtn.GameObject.SetActive(true);
        PanelMotion.PopIn(closeBtn.GameObject);
    }

    public void SetObj()
    {
        if (scrollRect?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        foreach (var item in stageUI.stageManager.playerStatus.d.OwnedItems) SpawnBagBlock(item);
    }

    void SpawnBagBlock(Item item)
    {
        ItemBlock row;
        if (pooledBlocks.Count > 0)
        {
            row = pooledBlocks[0];
            pooledBlocks.RemoveAt(0);
            row.GameObject.SetActive(true);
            row.Transform.SetParent(container.Transform, false);
        }
        else
        {
            row = itemBlockPrefab.Instantiate(container.Transform);
        }
        row.Transform.SetAsLastSibling();
        row.Initialize(item);
        row.ResetOnCardPressed();
        row.OnPressed += () =>
        {
            // A refused row stays usable: the turn may come round while the bag is open.
            if (!ChoiceBlock(item)) row.isPressed = false;
        };
        viewingBlocks.Add(row);
    }

    /// <summary>Uses the item; false when it was refused and nothing changed.</summary>
    bool ChoiceBlock(Item item)
    {
        if (!_isOpen) return false;
        var player = stageUI.stageManager.playerStatus;
        if (!player.d.OwnedItems.Contains(item))
        {
            Log.Warning($"bag row for {item} has no item behind it; nothing is used");
            return false;
        }
        if (IsAttackItem(item) && !CanStrikeNow(stageUI.stageManager))
        {
            // Between levels or while the enemies act there is no figure to hit, and a defeat
            // caused outside the player's turn would not be decided by the turn machine.
            stageUI.PopupAlertPanel(AlertOnlyInBattle);
            return false;
        }
        GameDB.Instance!.itemDB.ItemEffect(item, stageUI);
        player.UseItem(item);
        PressPanelCloseBtn();
        return true;
    }

    public static bool IsAttackItem(Item item) => item is Item.Acorns or Item.Banana;

    /// <summary>The player's turn of a running battle, before Turn End was accepted.</summary>
    public static bool CanStrikeNow(StageManager sm) =>
        sm.CurrentGameState == GameState.Idle && sm.CurrentTurn == Turn.Player && !sm.TurnEndAccepted;

    public void ReturnBlocks(ItemBlock itemBlock)
    {
        if (!viewingBlocks.Remove(itemBlock)) return;
        itemBlock.GameObject.SetActive(false);
        itemBlock.Transform.SetParent(Transform, false);
        pooledBlocks.Add(itemBlock);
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
        _isPressed = true;
        _isOpen = false;
        Sound(SE.Kachi);
        _slide.Park(this, panel, waitPos, () => !_isOpen);
        closePanelBGBtn.GameObject.SetActive(false);
        PanelMotion.Shrink(closeBtn.GameObject);
        closeBtn.GameObject.SetActive(false);
        ReturnViewBlocks();
        _isPressed = false;
    }

    public string FetchItemLimitNote() =>
        Fill(Pick("Limit number of Items : {0}", "アイテム最大保有量:{0}個"), Digits(stageUI.stageManager.playerStatus.d.itemLimit));

    static void Sound(SE se) => SoundManager.Instance?.PlaySound(se);
}

/// <summary>One row of the bag: icon, name, effect and the use button.</summary>
public class ItemBlock : Component
{
    public Image itemImage = null!;
    public Text nameText = null!;
    public Text noteText = null!;
    public Button runBtn = null!;
    public event Action OnPressed = DoNothing;
    public bool isPressed;

    /// <summary>The item this row was last filled with.</summary>
    public Item Item { get; private set; }

    static readonly Action DoNothing = () => { };

    public void Initialize(Item item)
    {
        Item = item;
        var db = GameDB.Instance!;
        itemImage.Sprite = ImageManager.Instance?.FetchItemIconSprite(item);
        nameText.Value = db.FetchItemNameText(item);
        noteText.Value = db.FetchItemNoteText(item);
        runBtn.OnClick.RemoveAllListeners();
        runBtn.OnClick.AddListener(HandleBtnPressed);
        isPressed = false;
    }

    // Stays pressed until the row is filled again: each filled row is used once.
    void HandleBtnPressed()
    {
        if (isPressed) return;
        isPressed = true;
        OnPressed();
    }

    public void ResetOnCardPressed() => OnPressed = DoNothing;
}
