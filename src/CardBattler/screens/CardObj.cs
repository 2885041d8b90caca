using System.Collections;
using System.Globalization;
using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The view of one owned card: picture, action icon, name, note, level and mana cost, with the deck
/// check mark and the lock mark. An accepted tap raises <see cref="OnCardPressed"/>; the owner decides
/// what it means. Views are pooled and bound again; only <see cref="SwitchIncredible"/> makes one tappable.
/// </summary>
public class CardObj : Component
{
    public CardData card = null!;
    public Image charactorImage = null!;
    public Image iconImage = null!;
    public Text nameText = null!;
    public Text noteText = null!;
    public Text lvText = null!;
    public GameObject manaObj = null!;
    public Text manaText = null!;
    public Button cardBtn = null!;
    public GameObject checkMarkObj = null!;
    public GameObject rockObj = null!;
    Action? onCardPressed;

    public event Action? OnCardPressed
    {
        // A handler after the shared do-nothing one takes its place: calling both does what calling it does,
        // and a pooled view keeps one delegate instead of a list of two.
        add => onCardPressed = ReferenceEquals(onCardPressed, DoNothing) ? value : onCardPressed + value;
        remove => onCardPressed -= value;
    }
    bool isPressed;
    readonly WaitForSeconds wait4 = new(0.4f);

    /// <summary>Parts coloured by the card's action kind (the icon tells the kind too).</summary>
    public Graphic[] kindGraphics = Array.Empty<Graphic>();
    /// <summary>The colour of each action kind, indexed by <see cref="Act"/>.</summary>
    public Color[] actionColors = Array.Empty<Color>();
    /// <summary>The veil and mark of a card that cannot be played (a curse).</summary>
    public GameObject? unusableObj;
    /// <summary>Fills <see cref="unusableObj"/> the first time the view shows a curse: few views ever do.</summary>
    public Action<GameObject>? buildUnusable;

    static readonly Action DoNothing = () => { };

    public bool IsPressGuarded => isPressed;

    public void Initialize(CardData cardInstance)
    {
        card = cardInstance;
        TapPassThrough.Set(GameObject, false);
        var row = card.Param();
        var images = ImageManager.Instance;
        charactorImage.Sprite = images?.FetchMonsterSprite(row.monster);
        iconImage.Sprite = images?.FetchActionIconSprite(row.actionType);

        var db = GameDB.Instance!;
        nameText.Value = db.FetchMonsterNameText(card.monster);
        noteText.Value = db.FetchMonsterNoteText(card);
        lvText.Value = card.lv.ToString(CultureInfo.InvariantCulture);
        manaText.Value = row.manaCost.ToString(CultureInfo.InvariantCulture);

        checkMarkObj.SetActive(false);
        ActivateRock(false);
        ShowKind(row.actionType);

        cardBtn.Interactable = false;
        cardBtn.OnClick.RemoveAllListeners();
        cardBtn.OnClick.AddListener(HandleBtnPressed);
    }

    void ShowKind(Act act)
    {
        int k = (int)act;
        if (k >= 0 && k < actionColors.Length)
            foreach (var g in kindGraphics) g.Color = actionColors[k].WithAlpha(g.Color.A);
        if (act == Act.Unusable && unusableObj != null && buildUnusable != null)
        {
            buildUnusable(unusableObj);
            buildUnusable = null;
        }
        unusableObj?.SetActive(act == Act.Unusable);
    }

    public void SwitchIncredible(bool boolean) => cardBtn.Interactable = boolean;

    public void CheckAndActivateCheckMark(bool activate) => checkMarkObj.SetActive(activate && card.isAssignedDeck);

    public void CheckAndActivateRock(bool isRocked, StageUI stageUI)
    {
        if (!isRocked)
        {
            ActivateRock(false);
            return;
        }
        var unlocked = stageUI.stageManager.playerStatus.d.ifUnrockMonsterDic;
        if (!unlocked.TryGetValue(card.monster, out bool isUnlocked))
        {
            Log.Warning($"unlock table has no entry for {card.monster}; its lock mark is left as it is");
            return;
        }
        if (!isUnlocked) ActivateRock(true);
    }

    public void ActivateRock(bool isRocked)
    {
        rockObj.SetActive(isRocked);
        manaObj.SetActive(!isRocked);
    }

    /// <summary>Every subscriber gives way to the shared do-nothing handler, so a pooled view forgets its last owner.</summary>
    public void ResetOnCardPressed() => onCardPressed = DoNothing;

    /// <summary>Raises the pressed event directly, past the guard (for tools and tests).</summary>
    public void RaisePressed() => onCardPressed?.Invoke();

    void HandleBtnPressed()
    {
        if (isPressed || card == null || card.Param().actionType == Act.Unusable) return;
        isPressed = true;
        StartCoroutine(ProtectMesh());
        onCardPressed?.Invoke();
    }

    IEnumerator ProtectMesh()
    {
        yield return wait4;
        isPressed = false;
    }

    // Switching a view off stops its release routine; the guard must not outlive it.
    protected override void OnDisable() => isPressed = false;
}
