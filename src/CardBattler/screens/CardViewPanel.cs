using System.Collections;
using System.Numerics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The pile viewer: lists the draw or the discard pile with its rule note. It borrows the battle's
/// own card views while it is open and hands them back to the wait spot when it closes.
/// </summary>
public class CardViewPanel : Panel
{
    Pile setPile;
    public GameObject panelObj = null!;
    RectTransform panelObjRT = null!;
    public GameObject cardObjConteiner = null!;
    RectTransform cardObjConterinerRT = null!;
    public Text titleText = null!;
    public Text noteText = null!;
    public Button closeBtn = null!;
    readonly List<CardObj> viewingCardObjs = new();

    /// <summary>Shown when the pile holds no card (optional).</summary>
    public GameObject? emptyMark;

    // What the viewer was opened on, so it can let go of the views when the turn or the level moves on.
    Turn _openedInTurn;
    DeckController? _openedOnDeck;

    public Pile SetPile => setPile;
    public IReadOnlyList<CardObj> ViewingCardObjs => viewingCardObjs;

    protected override GameObject Root => panelObj;
    protected override bool StaysOnWhenClosed => true;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        cardObjConterinerRT = cardObjConteiner.Transform;
        closeBtn.OnClick.AddListener(PressPanelCloseBtn);
        panelObjRT = panelObj.Transform;
        SetUpParked(null, closeBtn.GameObject);
    }

    public void ActivateCardViewPanel(Pile pile)
    {
        int opening = Opened();
        // Opened again while open: the views shown go back first, or they would stay in here.
        ReturnViews();
        setPile = pile;
        SetObj();
        PlaceShown();
        Sound(SE.Mekuru);
        var sm = stageUI.stageManager;
        _openedInTurn = sm.CurrentTurn;
        _openedOnDeck = sm.deckController;
        Enter(opening, ActivateCardViewPanelParts());
    }

    IEnumerator ActivateCardViewPanelParts()
    {
        yield return wait2;
        PopInParts();
    }

    public void SetObj()
    {
        viewingCardObjs.Clear();
        var sm = stageUI.stageManager;
        if (sm.deckController != null)
        {
            foreach (var card in sm.deckController.FetchCardListForView(setPile))
            {
                var view = sm.GetCardObject(card);
                if (view == null) continue;
                viewingCardObjs.Add(view);
                view.Transform.SetParent(cardObjConterinerRT, false);
            }
        }
        cardObjConterinerRT.AnchoredPosition = new Vector2(cardObjConterinerRT.AnchoredPosition.X, 0);
        emptyMark?.SetActive(viewingCardObjs.Count == 0);
        titleText.Value = FetchTitleText();
        noteText.Value = FetchNoteText();
    }


    string FetchTitleText()
    {
        switch (setPile)
        {
            case Pile.Deck: return Language.Pick("Deck Pile", "山札");
            case Pile.Discard: return Language.Pick("Discard Pile", "捨て札");
            default:
                return Language.NoText("FetchTitleText");
        }
    }

    string FetchNoteText()
    {
        switch (setPile)
        {
            case Pile.Deck:
                return Language.Pick("Draw 5 random cards from the deck at the start of the player's turn", "プレイヤーターン開始時に山札からランダムに5枚引く");
            case Pile.Discard:
                return Language.Pick("When the deck is empty, the discard pile is reshuffled into the deck", "山札がすべてなくなると捨て札が山札に戻る");
            default:
                return Language.NoText("FetchNoteText");
        }
    }

    public void PressPanelCloseBtn() => Close(LetGo);

    void LetGo()
    {
        ReturnViews();
        _openedOnDeck = null;
    }

    /// <summary>
    /// Gives every borrowed view back: centred anchors and pivot, under the card layer, at the wait
    /// spot, where the next deal picks it up. A view that is gone, or that the stage manager has
    /// meanwhile taken back itself (a level advance pools every view), is left alone.
    /// </summary>
    public void ReturnViews()
    {
        if (viewingCardObjs.Count == 0) return;
        var sm = stageUI.stageManager;
        var centre = new Vector2(0.5f, 0.5f);
        foreach (var view in viewingCardObjs)
        {
            if (view == null || view.IsDestroyed) continue;
            var rt = view.Transform;
            if (rt.Parent != cardObjConterinerRT) continue;
            rt.AnchorMin = centre;
            rt.AnchorMax = centre;
            rt.Pivot = centre;
            rt.SetParent(sm.cardObjParentT, false);
            rt.Position = sm.cardWaitRT.Position;
        }
        viewingCardObjs.Clear();
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var sm = stageUI.stageManager;
        // The viewer belongs to the player's turn: once the turn ends or the level moves on, the
        // next deal needs the views, so the viewer closes itself (no tap, so no click sound).
        bool turnOver = _openedInTurn == Turn.Player && sm.CurrentTurn != Turn.Player;
        bool levelOver = !ReferenceEquals(sm.deckController, _openedOnDeck);
        if (turnOver || levelOver) Close(LetGo, sound: false);
    }
}
