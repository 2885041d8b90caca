using System.Collections;
using System.Globalization;
using System.Numerics;

namespace CardBattler.Screens;

/// <summary>
/// The deck screen in four modes: the deck (toggled at home), the cards that can be combined,
/// the collection with its rate, and the lowest-level deck cards for an upgrade. Card views come
/// from the battle's card template and are pooled, never destroyed.
/// </summary>
public class CardDeckPanel : Panel
{
    public Menu setMenu = Menu.Deck;
    public GameObject panelObj = null!;
    public RectTransform panelObjRT = null!;
    public GameObject cardObjContainer = null!;
    public RectTransform cardObjContainerRT = null!;
    public Text titleText = null!;
    public Text noteText = null!;
    public GameObject tabArea = null!;
    public Button[] tabBtns = Array.Empty<Button>();
    public GameObject[] tabBases = Array.Empty<GameObject>();
    public GameObject[] tabActives = Array.Empty<GameObject>();
    public Dictionary<int, Menu> tabDic = new();
    public Button closeBtn = null!;
    public Button closeBGBtn = null!;
    public List<CardObj> viewingCardObjs = new();
    public List<CardObj> pooledCardObjs = new();

    /// <summary>The scroll area the container moves in (the scene's choice of layout); may be absent.</summary>
    public ScrollRect? cardScroll;

    // A list opened anew, or in another mode, starts at its top; a refresh of the same list keeps its place.
    Menu builtMenu = Menu.None;
    readonly ViewPool<CardObj> views;

    // The views come from the battle's card template.
    public CardDeckPanel() => views = new(this, () => stageUI.stageManager.cardPrefab, pooledCardObjs, viewingCardObjs);

    PlayerData D => stageUI.stageManager.playerStatus.d;
    bool AtHome => stageUI.stageManager.CurrentGameState == GameState.Home;

    protected override GameObject Root => panelObj;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        setMenu = Menu.Deck;
        cardObjContainerRT = cardObjContainer.Transform;
        SetTabDic();
        for (int k = 0; k < tabBtns.Length; k++)
        {
            var menu = tabDic[k];
            tabBtns[k].OnClick.AddListener(() => PressTabBtn(menu));
        }
        Bind(PressPanelCloseBtn, closeBtn, closeBGBtn);
        panelObjRT = panelObj.Transform;
        pooledCardObjs.Clear();
        SetUpParked(closeBGBtn.GameObject, closeBtn.GameObject);
    }

    public void ActivateCardDeckPanel(Menu menu)
    {
        int opening = Opened();
        setMenu = menu;
        builtMenu = Menu.None;
        PressTabBtn(menu);
        Enter(opening, ActivateCardViewPanelParts());
    }

    IEnumerator ActivateCardViewPanelParts()
    {
        yield return null;
        // Placed first so the screen is there even before (or without) its slide-in.
        SlideIn();
        ShowBackground();
        yield return wait2;
        PopInParts();
    }

    public void PressTabBtn(Menu menu)
    {
        setMenu = menu;
        // A closed screen has no list to rebuild; its next opening builds it.
        if (_isPressed || !IsOpen) return;
        _isPressed = true;
        Sound(SE.Kachi);
        ReturnCardViewObjs();
        SetObj();
        _isPressed = false;
    }

    public void SetObj()
    {
        // Views still shown go back first, so none is left behind outside both lists.
        if (viewingCardObjs.Count > 0) ReturnCardViewObjs();
        viewingCardObjs.Clear();

        List<CardData> cards = setMenu switch
        {
            Menu.Deck => new List<CardData>(D.OwnedCards),
            Menu.Combine => CreateAvailableCombineCardList(),
            Menu.Collection => CreateCollectionCardList(),
            Menu.Upgrade => CreateMinLvCardList(),
            _ => new List<CardData>(),
        };
        foreach (var card in cards) SpawnCardObj(card);

        if (setMenu == Menu.Collection) CheckAndActivateRock(true);
        else if (setMenu == Menu.Deck) CheckAndCheckMarkForDeckCard(true);

        if (builtMenu != setMenu)
        {
            cardObjContainerRT.AnchoredPosition = Vector2.Zero;
            cardScroll?.StopMovement();
            builtMenu = setMenu;
        }
        UpdateUI();
    }

    /// <summary>Owned cards below level 10 in groups of two or more of one monster and level; only deck cards during a run.</summary>
    List<CardData> CreateAvailableCombineCardList()
    {
        bool home = AtHome;
        var groups = new List<List<CardData>>();
        var byKey = new Dictionary<(Mon, int), List<CardData>>();
        foreach (var card in D.OwnedCards)
        {
            if (!home && !card.isAssignedDeck) continue;
            if (card.lv >= 10) continue;
            var key = (card.monster, card.lv);
            if (!byKey.TryGetValue(key, out var group))
            {
                group = new List<CardData>();
                byKey.Add(key, group);
                groups.Add(group);
            }
            group.Add(card);
        }
        var list = new List<CardData>();
        foreach (var group in groups)
            if (group.Count > 1) list.AddRange(group);
        return list;
    }

    /// <summary>One shared level-1 card per collectable monster, in catalogue order.</summary>
    List<CardData> CreateCollectionCardList() => new(GameDB.Instance!.monsterDB.newCardDateDic.Values);

    /// <summary>The deck cards below level 10 that share the lowest level among them.</summary>
    List<CardData> CreateMinLvCardList()
    {
        var candidates = D.OwnedCards.Where(c => c.isAssignedDeck && c.lv < 10).ToList();
        if (candidates.Count == 0) return new List<CardData>();
        int min = candidates.Min(c => c.lv);
        return candidates.Where(c => c.lv == min).ToList();
    }

    void SpawnCardObj(CardData cardData)
    {
        var view = views.Take(cardObjContainerRT);
        view.Initialize(cardData);
        // Only a card that a tap acts on takes one: the collection is only looked at, and the deck
        // is changed only at home.
        view.SwitchIncredible(setMenu switch
        {
            Menu.Collection => false,
            Menu.Deck => AtHome,
            _ => true,
        });
        view.ResetOnCardPressed();
        view.OnCardPressed += () => ChoiceCard(cardData);
    }

    void ChoiceCard(CardData cardData)
    {
        switch (setMenu)
        {
            case Menu.Upgrade:
                stageUI.ActivateConfirmPanel(cardData, Menu.Upgrade, null);
                break;
            case Menu.Combine:
            {
                // The pair is searched over every owned card, so the one pressed need not be in it.
                CardData? first = null, second = null;
                foreach (var c in D.OwnedCards)
                {
                    if (c.monster != cardData.monster || c.lv != cardData.lv) continue;
                    if (first == null) first = c;
                    else { second = c; break; }
                }
                if (first != null && second != null) stageUI.ActivateConfirmPanel(first, Menu.Combine, second);
                break;
            }
            case Menu.Deck:
            {
                if (!AtHome) return;
                // The last deck card stays in.
                if (cardData.isAssignedDeck && D.OwnedCards.Count(c => c.isAssignedDeck) < 2) return;
                cardData.isAssignedDeck = !cardData.isAssignedDeck;
                CheckAndCheckMarkForDeckCard(true);
                titleText.Value = FetchTitleText();
                break;
            }
        }
    }

    void CheckAndCheckMarkForDeckCard(bool active)
    {
        foreach (var view in viewingCardObjs) view.CheckAndActivateCheckMark(active);
    }

    void CheckAndActivateRock(bool active)
    {
        foreach (var view in viewingCardObjs) view.CheckAndActivateRock(active, stageUI);
    }

    void ReturnCardViewObjs() => views.ReturnAll(ClearMarks);

    public void ReturnCardObj(CardObj cardObj)
    {
        if (pooledCardObjs.Contains(cardObj)) return;
        ClearMarks(cardObj);
        views.Park(cardObj);
    }

    // What this screen set on a view beyond its card: the mode's mark and the tap.
    void ClearMarks(CardObj cardObj)
    {
        if (setMenu == Menu.Deck) cardObj.CheckAndActivateCheckMark(false);
        else if (setMenu == Menu.Collection) cardObj.ActivateRock(false);
        cardObj.SwitchIncredible(false);
    }

    void SetTabDic()
    {
        tabDic = new Dictionary<int, Menu>();
        for (int k = 0; k < tabBtns.Length; k++) tabDic[k] = menuIndex(k);
    }

    static Menu menuIndex(int index) => index switch
    {
        0 => Menu.Deck,
        1 => Menu.Combine,
        2 => Menu.Collection,
        _ => Menu.Deck,
    };

    void UpdateUI()
    {
        titleText.Value = FetchTitleText();
        noteText.Value = FetchNoteText();
        UpdateTabs();
    }

    void UpdateTabs()
    {
        if (setMenu == Menu.Upgrade)
        {
            tabArea.SetActive(false);
            return;
        }
        tabArea.SetActive(true);
        for (int k = 0; k < tabBtns.Length; k++)
        {
            bool selected = tabDic.TryGetValue(k, out var menu) && menu == setMenu;
            if (k < tabActives.Length) tabActives[k].SetActive(selected);
            if (k < tabBases.Length) tabBases[k].SetActive(!selected);
        }
    }

    string FetchTitleText()
    {
        bool jpn = Language.Japanese;
        switch (setMenu)
        {
            case Menu.Deck:
                int assigned = D.OwnedCards.Count(c => c.isAssignedDeck);
                return string.Format(CultureInfo.InvariantCulture, jpn ? "バトル開始時デッキ選択中：{0}枚" : "Deck assigned cards: {0}", assigned);
            case Menu.Combine:
                return jpn ? "合成可能カード" : "Available Combine Card";
            case Menu.Collection:
                return string.Format(CultureInfo.InvariantCulture, jpn ? "カード収集率：{0}％" : "Collection Rate: {0}%", CollectionRate(D.ifUnrockMonsterDic));
            case Menu.Upgrade:
                return jpn ? "強化可能カード" : "Available Upgrede Card";
            default:
                return Language.NoText("FetchTitleText");
        }
    }

    string FetchNoteText()
    {
        bool jpn = Language.Japanese;
        switch (setMenu)
        {
            case Menu.Deck:
                return jpn ? "※デッキにセットされているカード(ホーム画面でのみ変更可能)" : "Cards assigned deck. Can be change only home menu";
            case Menu.Combine:
                return jpn ? "※デッキの同レベルモンスターカード2枚を合成し強化します" : "Can be combined cards same Lv/Monster";
            case Menu.Collection:
                return "";
            case Menu.Upgrade:
                return jpn ? "※デッキで一番低いレベルのカードを強化可能" : "Can only be upgraded at lowest level card";
            default:
                return Language.NoText("FetchNoteText");
        }
    }

    /// <summary>Share of unlocked monsters in percent, in single precision, halves to the even neighbour.</summary>
    public static int CollectionRate(IReadOnlyDictionary<Mon, bool> unlockTable)
    {
        int total = unlockTable.Count;
        if (total == 0) return 0;
        int unlocked = unlockTable.Count(kv => kv.Value);
        float rate = (float)unlocked / (float)total * 100f;
        return (int)MathF.Round(rate, MidpointRounding.ToEven);
    }

    public void PressPanelCloseBtn()
    {
        // Already closed: a second close must not end the fairy event or save again.
        if (_isPressed || !IsOpen) return;
        Close(() =>
        {
            ReturnCardViewObjs();
            if (setMenu == Menu.Upgrade) stageUI.CloseEventPanel();
            if (AtHome) SaveLoadManager.Instance?.SaveGameParamData();
        });
    }
}
