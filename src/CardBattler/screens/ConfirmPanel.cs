using System.Collections;
using System.Numerics;
using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The yes/no dialog of an upgrade or a combine: the chosen card beside the card it becomes.
/// Yes replaces the card (or the pair) in the owned cards; either button hands back to the deck screen.
/// </summary>
public class ConfirmPanel : Panel
{
    public Menu setMenu;
    public GameObject panelObj = null!;
    public RectTransform panelObjRT = null!;
    public GameObject panelBg = null!;
    /// <summary>Takes taps meant for the deck screen below until the background is there to do it.</summary>
    public GameObject? tapBlocker;
    /// <summary>[0] the chosen owned card, [1] the new card it becomes.</summary>
    public CardData?[] cardDataScripts = new CardData?[2];
    /// <summary>The two fixed views; made from the battle's card template at set-up when the scene left them empty.</summary>
    public CardObj?[] cardObjScripts = new CardObj?[2];
    /// <summary>Where the two views stand (the scene's layout).</summary>
    public RectTransform[] cardSlots = Array.Empty<RectTransform>();
    public Text titleText = null!;
    public Text noteText = null!;
    /// <summary>0 performs the change, 1 cancels.</summary>
    public Button[] choiceBtns = Array.Empty<Button>();
    public Text[] choiceBtnTexts = Array.Empty<Text>();
    public CardData? combineCard;


    protected override GameObject Root => panelObj;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        MakeCardViews();
        for (int k = 0; k < choiceBtns.Length; k++)
        {
            int index = k;
            choiceBtns[k].OnClick.AddListener(() => PressChoiceBtn(index));
        }
        panelObjRT = panelObj.Transform;
        tapBlocker?.SetActive(false);
        SetUpParked(panelBg, choiceBtns.Select(b => b.GameObject).ToArray());
    }

    void MakeCardViews()
    {
        var template = stageUI.stageManager?.cardPrefab;
        for (int k = 0; k < cardObjScripts.Length; k++)
        {
            if (cardObjScripts[k] != null || template == null || k >= cardSlots.Length) continue;
            cardObjScripts[k] = template.Instantiate(cardSlots[k]);
        }
    }

    public void ActivatePanel(CardData cardData, Menu menu, CardData? secondCard)
    {
        int opening = Opened();
        setMenu = menu;
        if (menu == Menu.Combine && secondCard != null) combineCard = secondCard;
        SetObj(cardData);
        tapBlocker?.SetActive(!panelBg.ActiveSelf);
        SlideIn();
        Enter(opening, ActivatePanelParts());
    }

    IEnumerator ActivatePanelParts()
    {
        yield return wait2;
        ShowBackground();
        tapBlocker?.SetActive(false);
        yield return wait2;
        // Each button gets its caption as it pops in.
        for (int k = 0; k < choiceBtns.Length && k < choiceBtnTexts.Length; k++) choiceBtnTexts[k].Value = FetchBtnText(k);
        PopInParts();
    }

    public void SetObj(CardData cardData)
    {
        cardDataScripts = new CardData?[2];
        cardDataScripts[0] = cardData;
        cardObjScripts[0]?.Initialize(cardData);
        var next = GameDB.Instance!.dataGenerator.GenerateCardData(cardData.monster);
        next.SetUpgradeCard(cardData);
        cardDataScripts[1] = next;
        cardObjScripts[1]?.Initialize(next);
        titleText.Value = FetchTitleText();
        noteText.Value = FetchNoteText();
    }

    public void PressChoiceBtn(int index)
    {
        if (!IsOpen) return;
        Close(() =>
        {
            if (index == 0) ReplaceCards();
            tapBlocker?.SetActive(false);
            stageUI.CloseConfirmPanel(setMenu);
        }, sound: false);
    }

    /// <summary>
    /// The chosen card (and in a combine the second one) gives way to the new card at the end of the
    /// owned cards. A choice that no longer holds (a card already gone, a pair that does not match)
    /// changes nothing, so no card is ever lost or made from nothing.
    /// </summary>
    void ReplaceCards()
    {
        var player = stageUI.stageManager.playerStatus;
        var owned = player.d.OwnedCards;
        var chosen = cardDataScripts[0];
        var made = cardDataScripts[1];
        if (chosen == null || made == null) return;
        if (!Owns(owned, chosen))
        {
            Log.Warning("the chosen card is no longer owned; nothing was changed");
            return;
        }
        if (setMenu == Menu.Combine)
        {
            var second = combineCard;
            if (second == null || ReferenceEquals(second, chosen) || !Owns(owned, second) ||
                second.monster != chosen.monster || second.lv != chosen.lv)
            {
                Log.Warning("the two cards of the combine no longer match; nothing was changed");
                return;
            }
            player.RemoveCardFromList(chosen);
            player.RemoveCardFromList(second);
        }
        else
        {
            player.RemoveCardFromList(chosen);
        }
        player.AddCardToList(made);
        // Consumed: a later yes must not add it a second time.
        cardDataScripts[1] = null;
    }

    static bool Owns(List<CardData> owned, CardData card)
    {
        foreach (var c in owned)
            if (ReferenceEquals(c, card)) return true;
        return false;
    }

    string FetchTitleText()
    {
        bool jpn = Language.Japanese;
        switch (setMenu)
        {
            case Menu.Upgrade: return jpn ? "カード強化" : "Upgrade Card";
            case Menu.Combine: return jpn ? "カード合成" : "Combine Cards";
            default:
                return Language.NoText("FetchTitleText");
        }
    }

    string FetchNoteText()
    {
        bool jpn = Language.Japanese;
        switch (setMenu)
        {
            case Menu.Upgrade: return jpn ? "このカードを\n強化しますか？" : "Upgrade\nthis Card?";
            case Menu.Combine:
                return jpn ? "2枚を合成してレベルアップできます\n合成しますか？" : "Can be combine 2 cards to Level up.\nproceed the combine?";
            default:
                return Language.NoText("FetchNoteText");
        }
    }

    string FetchBtnText(int index)
    {
        bool jpn = Language.Japanese;
        switch (setMenu)
        {
            case Menu.Upgrade:
                return index == 0 ? (jpn ? "強化する" : "Upgrade") : (jpn ? "しない" : "Cancel");
            case Menu.Combine:
                return index == 0 ? (jpn ? "合成する" : "Combine") : (jpn ? "しない" : "Cancel");
            default:
                return Language.NoText("FetchBtnText");
        }
    }
}
