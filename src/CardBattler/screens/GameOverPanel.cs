using System.Collections;
using System.Globalization;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The defeat panel: where the run ended and the coins of the try, with three choices: go home,
/// a coin bonus through a rewarded advert, or a retry of the lost level with full HP through one.
/// Every choice ends in a save and a reload of the battle scene.
/// </summary>
public class GameOverPanel : Panel
{
    public GameObject panelObj = null!;
    public RectTransform panelObjRT = null!;
    public Text lvText = null!;
    public Text coinText = null!;
    /// <summary>0 home, 1 coin bonus through an advert, 2 retry through an advert.</summary>
    public Button[] btns = Array.Empty<Button>();

    /// <summary>True while a choice is being handled, an offer runs, or a reload has been asked for.</summary>
    public bool IsPressed => _isPressed;

    StageManager Stage => stageUI.stageManager;
    PlayerStatus Player => Stage.playerStatus;

    protected override GameObject Root => panelObj;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        for (int i = 0; i < btns.Length; i++)
        {
            int index = i;
            btns[i].OnClick.AddListener(() => PressBtn(index));
        }
        panelObjRT = panelObj.Transform;
        SetUpParked(null, btns.Select(b => b.GameObject).ToArray());
    }

    public void ActivatePanel()
    {
        int opening = Opened();
        SetObj();
        PlaceShown();
        Sound(SE.GameOver);
        Enter(opening, ActivatePanelParts());
    }

    public void SetObj()
    {
        var d = Player.d;
        lvText.Value = d.SubStage == 10
            ? string.Format(CultureInfo.InvariantCulture, "{0}-X", d.Stage)
            : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", d.Stage, d.SubStage);
        coinText.Value = string.Format(CultureInfo.InvariantCulture, "{0}", d.CoinThisTry);
    }

    IEnumerator ActivatePanelParts()
    {
        yield return wait2;
        PopInParts();
    }

    public void PressBtn(int index)
    {
        // Held past the call: every choice ends in a reload or an offer (see RewardNG).
        if (!BeginClose()) return;
        Sound(SE.Kachi);
        stageUI.ActivateCoverPanel();
        switch (index)
        {
            case 0:
                // The guard stays set: the reload replaces the panel, and a tap before it must not
                // start an advert or undo the choice.
                GoToHome(false);
                break;
            case 1:
                RewardManager.Instance!.GoToReword(AdType.BonusGameover);
                break;
            case 2:
                RewardManager.Instance!.GoToReword(AdType.Retry);
                break;
            default:
                _isPressed = false;
                break;
        }
    }

    void GoToHome(bool isRewarded)
    {
        // The bonus doubles coins earned in the try; a try that spent more than it earned gets
        // nothing rather than losing coins.
        double earned = Player.d.CoinThisTry;
        Player.ResetCoinThisTry(isRewarded && earned > 0 && double.IsFinite(earned));
        Player.FullRecoveryHP();
        Stage.SetStateAndReload(GameState.Home);
    }

    public void RewardOK(AdType adType)
    {
        switch (adType)
        {
            case AdType.Retry:
                Player.FullRecoveryHP();
                Stage.SetStateAndReload(GameState.Idle);
                // Held until the reload replaces the panel.
                return;
            case AdType.BonusGameover:
                SoundManager.Instance?.PlaySound(SE.Recovery);
                GoToHome(true);
                return;
        }
        _isPressed = false;
    }

    public void RewardNG(AdType adType) => _isPressed = false;
}
