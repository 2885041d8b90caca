using System.Collections;
using System.Numerics;

namespace CardBattler.Screens;

/// <summary>
/// Asks the player to rate the game. Agreeing marks the review as done and opens the store page;
/// the other button only closes. The background takes taps but answers nothing.
/// </summary>
public class ReviewPanel : Component
{
    StageUI stageUI = null!;
    public GameObject panelObj = null!;
    RectTransform panelObjRT = null!;
    public Button panelBGBtn = null!;
    /// <summary>Index 0: agree and open the store page.</summary>
    public Button closeBtn = null!;
    /// <summary>Index 1: close only.</summary>
    public Button close1Btn = null!;
    readonly Vector2 basePos = new(0, 0);
    readonly Vector2 waitPos = new(0, -2800);
    bool _isPressed;
    readonly WaitForSeconds wait2 = new(0.2f);

    PlayerData D => stageUI.stageManager.playerStatus.d;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        closeBtn.OnClick.AddListener(() => PressPanelCloseBtn(0));
        close1Btn.OnClick.AddListener(() => PressPanelCloseBtn(1));
        PanelSteps.HidePopIn(closeBtn.GameObject);
        PanelSteps.HidePopIn(close1Btn.GameObject);
        panelBGBtn.GameObject.SetActive(false);
        panelObjRT = panelObj.Transform;
        panelObjRT.AnchoredPosition = waitPos;
        panelObj.SetActive(false);
    }

    public void ActivatePanel()
    {
        D.ifShownReviewRequest = true;
        panelObj.SetActive(true);
        PanelSteps.SlideUp(panelObj, panelObjRT, basePos);
        PanelSteps.Sound(SE.Mekuru);
        StartCoroutine(ActivatePanelParts());
    }

    IEnumerator ActivatePanelParts()
    {
        yield return wait2;
        panelBGBtn.GameObject.SetActive(true);
        yield return wait2;
        PanelSteps.ShowPopIn(closeBtn.GameObject);
        PanelSteps.ShowPopIn(close1Btn.GameObject);
    }

    public void PressPanelCloseBtn(int index)
    {
        if (_isPressed) return;
        _isPressed = true;
        if (index == 0)
        {
            D.ifDoneReviewRequest = true;
            if (ReviewRequest.Instance is { IsDestroyed: false } review) review.SendReviewRequest();
            else Log.Info("no review service; the store page is not opened");
        }
        PanelSteps.Sound(SE.Kachi);
        panelObjRT.AnchoredPosition = waitPos;
        panelBGBtn.GameObject.SetActive(false);
        PanelSteps.HidePopIn(closeBtn.GameObject);
        PanelSteps.HidePopIn(close1Btn.GameObject);
        panelObj.SetActive(false);
        _isPressed = false;
    }
}
