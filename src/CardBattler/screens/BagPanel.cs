using System.Collections;
using System.Numerics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;
using static CardBattler.App.Language;
using static CardBattler.Data.TextNum;

namespace CardBattler.Screens;

/// <summary>The bag: one row per owned item; using one applies it, takes it out and closes the bag.</summary>
public class BagPanel : Panel
{
    public GameObject panel = null!;
    public RectTransform panelRT = null!;
    public GameObject container = null!;
    public Text itemLimitNote = null!;
    public Prefab<ItemBlock> itemBlockPrefab = null!;
    public Button closeBtn = null!;
    public Button closePanelBGBtn = null!;
    public List<ItemBlock> viewingBlocks = new();
    public List<ItemBlock> pooledBlocks = new();

    /// <summary>The rows' scroll area, put back at the top at each opening (optional).</summary>
    public ScrollRect? scrollRect;

    /// <summary>Alert index of an attack item tried outside the player's turn of a battle.</summary>
    public const int AlertOnlyInBattle = 3;

    readonly ViewPool<ItemBlock> rows;

    public BagPanel() => rows = new(this, () => itemBlockPrefab, pooledBlocks, viewingBlocks);

    protected override GameObject Root => panel;
    protected override bool StaysOnWhenClosed => true;

    public void Initialize(StageUI stageUI)
    {
        panelRT = panel.Transform;
        if (!SetUpOnce(stageUI, () => Bind(PressPanelCloseBtn, closeBtn, closePanelBGBtn))) return;
        SetUpParked(closePanelBGBtn.GameObject, closeBtn.GameObject);
    }

    public void ActivatePanel()
    {
        int opening = Opened(Initialize);
        // Rows of an earlier opening go back first, so an item never shows twice.
        ReturnViewBlocks();
        SetObj();
        SlideIn();
        Enter(opening, ActivatePanelParts(opening));
    }

    IEnumerator ActivatePanelParts(int opening)
    {
        itemLimitNote.Value = FetchItemLimitNote();
        ShowBackground();
        yield return wait2;
        // A bag closed (or opened again) meanwhile keeps its close button hidden.
        if (!IsCurrent(opening)) yield break;
        PopInParts();
    }

    public void SetObj()
    {
        if (scrollRect?.Content is { } content) content.AnchoredPosition = Vector2.Zero;
        foreach (var item in stageUI.stageManager.playerStatus.d.OwnedItems) SpawnBagBlock(item);
    }

    void SpawnBagBlock(Item item)
    {
        var row = rows.Take(container.Transform);
        row.Transform.SetAsLastSibling();
        row.Initialize(item);
        row.ResetOnCardPressed();
        row.OnPressed += () =>
        {
            // A refused row stays usable: the turn may come round while the bag is open.
            if (!ChoiceBlock(item)) row.isPressed = false;
        };
    }

    /// <summary>Uses the item; false when it was refused and nothing changed.</summary>
    bool ChoiceBlock(Item item)
    {
        if (!IsOpen) return false;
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

    public void ReturnBlocks(ItemBlock itemBlock) => rows.Return(itemBlock);

    void ReturnViewBlocks() => rows.ReturnAll();

    public void PressPanelCloseBtn() => Close(ReturnViewBlocks);

    public string FetchItemLimitNote() =>
        Fill(Pick("Limit number of Items : {0}", "アイテム最大保有量:{0}個"), Digits(stageUI.stageManager.playerStatus.d.itemLimit));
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
