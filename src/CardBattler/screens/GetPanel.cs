using System.Collections;
using System.Numerics;
using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The capture panel: the newly captured card with its long description, and two choices, keep it in
/// the battle deck or leave it out. Either choice closes the panel and moves the run to the next level.
/// </summary>
public class GetPanel : Panel
{
    public CardData? setCardData;
    public GameObject panelObj = null!;
    public RectTransform panelObjRT = null!;
    public GameObject cardObj = null!;
    /// <summary>The panel's own card view; never made interactable.</summary>
    public CardObj cardObjScript = null!;
    /// <summary>Where the card view sits; the view is made from the card template when the scene did not make it.</summary>
    public RectTransform? cardHolderRT;
    public Text noteText = null!;
    public GameObject popupParticle = null!;
    /// <summary>A mark for a triple capture; the game always opens the panel without it.</summary>
    public GameObject get3Obj = null!;
    /// <summary>A radial gauge the panel holds but never uses.</summary>
    public CircleGauge? circleGauge;
    /// <summary>Only blocks taps; it has no listener.</summary>
    public Button panelBGBtn = null!;
    /// <summary>Keep the card in the deck.</summary>
    public Button closeBtn = null!;
    /// <summary>Leave the card out of the deck.</summary>
    public Button close1Btn = null!;

    protected override GameObject Root => panelObj;
    protected override bool StaysOnWhenClosed => true;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        if (cardObjScript == null && cardHolderRT != null) MakeCardView(stageUI.stageManager.cardPrefab, cardHolderRT);
        // The whole panel pops in from its hidden size.
        Shrink(panelObj);
        popupParticle.SetActive(false);
        closeBtn.OnClick.AddListener(() => PressPanelCloseBtn(0));
        close1Btn.OnClick.AddListener(() => PressPanelCloseBtn(1));
        panelObjRT = panelObj.Transform;
        get3Obj.SetActive(false);
        SetUpParked(panelBGBtn.GameObject, closeBtn.GameObject, close1Btn.GameObject);
    }

    public void ActivatePanel(CardData cardData, bool isGet3)
    {
        setCardData = cardData;
        int opening = Opened();
        GameManager.Instance?.SetBoolShowPanel(PanelType.Get, true);
        SetObj(cardData);
        PlaceShown();
        Sound(SE.Get);
        PopIn(panelObj);
        Enter(opening, ActivatePanelParts(isGet3));
    }

    public void SetObj(CardData cardData)
    {
        cardObjScript.Initialize(cardData);
        // A tap on the shown card must do nothing, whatever the view's template allows.
        cardObjScript.SwitchIncredible(false);
        cardObjScript.ResetOnCardPressed();
        noteText.Value = GameDB.Instance!.FetchMonsterDetailNoteText(cardData);
    }

    IEnumerator ActivatePanelParts(bool isGet3)
    {
        popupParticle.SetActive(true);
        yield return wait2;
        get3Obj.SetActive(isGet3);
        ShowBackground();
        Tweens?.PopupGetCard(cardObj);
        yield return wait2;
        PopInParts();
        if (stageUI.stageManager.playerStatus.d.step <= 4) stageUI.talkPanel.ActivatePanel(0);
    }

    public void PressPanelCloseBtn(int index) => Close(() =>
    {
        Shrink(panelObj);
        popupParticle.SetActive(false);
        if (index == 1 && setCardData != null) setCardData.isAssignedDeck = false;
        GameManager.Instance?.SetBoolShowPanel(PanelType.Get, false);
        stageUI.stageManager.GoToNextLv();
    });

    /// <summary>The panel's own copy of the card template, at the holder's centre and its own scale.</summary>
    public void MakeCardView(Prefab<CardObj> template, RectTransform holder)
    {
        cardObjScript = template.Instantiate(holder);
        cardObj = cardObjScript.GameObject;
        cardObj.Name = "GetCard";
        cardObj.Transform.AnchoredPosition = Vector2.Zero;
        cardObj.Transform.LocalScale = Vector3.One;
    }
}
