using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// Asks the player to rate the game. Agreeing marks the review as done and opens the store page;
/// the other button only closes. The background takes taps but answers nothing.
/// </summary>
public class ReviewPanel : Panel
{
    public GameObject panelObj = null!;
    RectTransform panelObjRT = null!;
    public Button panelBGBtn = null!;
    /// <summary>Index 0: agree and open the store page.</summary>
    public Button closeBtn = null!;
    /// <summary>Index 1: close only.</summary>
    public Button close1Btn = null!;

    PlayerData D => stageUI.stageManager.playerStatus.d;

    protected override GameObject Root => panelObj;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        closeBtn.OnClick.AddListener(() => PressPanelCloseBtn(0));
        close1Btn.OnClick.AddListener(() => PressPanelCloseBtn(1));
        panelObjRT = panelObj.Transform;
        SetUpParked(panelBGBtn.GameObject, closeBtn.GameObject, close1Btn.GameObject);
    }

    public void ActivatePanel()
    {
        D.ifShownReviewRequest = true;
        int opening = Opened();
        SlideIn();
        Enter(opening, StandardEntrance());
    }

    public void PressPanelCloseBtn(int index)
    {
        Close(() =>
        {
            if (index != 0) return;
            D.ifDoneReviewRequest = true;
            if (ReviewRequest.Instance is { IsDestroyed: false } review) review.SendReviewRequest();
            else Log.Info("no review service; the store page is not opened");
        });
    }
}
