using System.Collections;
using static CardBattler.App.Language;
using static CardBattler.Data.TextNum;

namespace CardBattler.Screens;

/// <summary>
/// The box of the non-battle levels other than the shop: the fairy's two blessings, and the
/// chest and random event, which only say "preparing". Closing it by any way advances the level.
/// </summary>
public class EventPanel : Panel
{
    public enum Choice { L = 0, R = 1 }

    public Menu menu;
    public GameObject panelObj = null!;
    public RectTransform panelObjRT = null!;
    public GameObject panelBG = null!;
    public GameObject fairyObj = null!;
    public GameObject randomObj = null!;
    public GameObject chestObj = null!;
    public Text panelTitleText = null!;
    public Text noteText = null!;
    public Text choiceLBtnText = null!;
    public Text choiceRBtnText = null!;
    public Button choiseLBtn = null!;
    public Button choiseRBtn = null!;
    public Button closeBtn = null!;

    bool _choiceMade;

    protected override GameObject Root => panelObj;
    protected override bool StaysOnWhenClosed => true;

    public void Initialize(StageUI stageUI)
    {
        panelObjRT = panelObj.Transform;
        // A restored fairy or chest level may open the box before the hub reaches this set-up.
        if (!SetUpOnce(stageUI, () =>
            {
                closeBtn.OnClick.AddListener(PressPanelCloseBtn);
                choiseLBtn.OnClick.AddListener(() => PressChoiceBtn(Choice.L));
                choiseRBtn.OnClick.AddListener(() => PressChoiceBtn(Choice.R));
            })) return;
        HidePopIn(closeBtn.GameObject);
        HidePictures();
        SetUpParked(panelBG, choiseLBtn.GameObject, choiseRBtn.GameObject);
    }

    public void ActivatePanel(Menu menu)
    {
        int opening = Opened(Initialize);
        this.menu = menu;
        _choiceMade = false;
        SetObj();
        SlideIn();
        Enter(opening, ActivatePanelParts(opening));
    }

    public void SetObj()
    {
        fairyObj.SetActive(menu == Menu.Fairy);
        randomObj.SetActive(menu == Menu.Random);
        chestObj.SetActive(menu == Menu.Chest);
        panelTitleText.Value = FetchPanelTitleText();
        noteText.Value = FetchEventNoteText();
        SetBtnText();
    }

    void SetBtnText()
    {
        choiseLBtn.GameObject.SetActive(true);
        choiseRBtn.GameObject.SetActive(true);
        var (left, right) = FetchEventBtnText();
        choiceLBtnText.Value = left;
        choiceRBtnText.Value = right;
    }

    IEnumerator ActivatePanelParts(int opening)
    {
        yield return wait2;
        // A routine of an earlier opening must not pop buttons in on a parked or refilled box.
        if (!IsCurrent(opening)) yield break;
        ShowBackground();
        yield return wait2;
        if (!IsCurrent(opening)) yield break;
        PopInParts();
    }

    void HidePictures()
    {
        fairyObj.SetActive(false);
        randomObj.SetActive(false);
        chestObj.SetActive(false);
    }

    public string FetchPanelTitleText()
    {
        switch (menu)
        {
            case Menu.Fairy: return Pick("The Blessing of Fairy Pipsa", "妖精ピプサの祝福");
            case Menu.Random: return Pick("Event", "イベント");
            case Menu.Chest: return Pick("Treasure Chest Found!", "宝箱を発見！");
            default:
                return Language.NoText("FetchPanelTitleText");
        }
    }

    public string FetchEventNoteText()
    {
        switch (menu)
        {
            case Menu.Fairy:
                return Pick("Which blessing will you choose?\nL: Recover 20% of your max HP\nR: Upgrade a low - level card in your hand",
                    "どちらの祝福を選びますか？\n左:HPを最大HPの20%回復する\n右:手札のレベルが低いカードから1枚強化");
            case Menu.Random:
            case Menu.Chest:
                return Pick("preparing", "準備中");
            default:
                return Language.NoText("FetchEventNoteText");
        }
    }

    /// <summary>The captions of the left and right choice.</summary>
    public (string Left, string Right) FetchEventBtnText()
    {
        switch (menu)
        {
            case Menu.Fairy:
                return (Pick("recover\nHP20%", "HP回復\n20%"), Pick("Upgrade\n1 Card", "カード\n1枚強化"));
            case Menu.Random:
            case Menu.Chest:
                return (Pick("preparing", "準備中"), Pick("preparing", "準備中"));
            default:
                Log.Info("Error FetchEventBtnText");
                return ("", "");
        }
    }

    void PressChoiceBtn(Choice choice)
    {
        // Once the upgrade road is taken the blessing is spent; only the deck screen's close ends the box.
        if (!IsOpen || _choiceMade) return;
        if (menu == Menu.Fairy && choice == Choice.R)
        {
            _choiceMade = true;
            stageUI.ActivateCardDeckPanel(Menu.Upgrade);
            return;
        }
        if (menu == Menu.Fairy && choice == Choice.L)
        {
            _choiceMade = true;
            var player = stageUI.stageManager.playerStatus;
            player.RecoveryHP(player.d.MaxHP * 0.2);
        }
        PressPanelCloseBtn();
    }

    public void PressPanelCloseBtn()
    {
        // A box that is already closed has already advanced the level: a late close (the deck
        // screen closing in upgrade mode, a second tap) must not advance it once more.
        if (_isPressed || !IsOpen) return;
        Close(() =>
        {
            HidePopIn(closeBtn.GameObject);
            HidePictures();
            stageUI.stageManager.GoToNextLv();
        });
    }
}
