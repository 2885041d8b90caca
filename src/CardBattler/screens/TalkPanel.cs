using System.Collections;
using System.Numerics;
using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The tutorial talk: one text at a time by the fairy (the merchant at step 5), closed by a tap.
/// Closing the text of the current step moves the tutorial on by one step; the two hints do not.
/// </summary>
public class TalkPanel : Panel
{
    public GameObject panelObj = null!;
    public GameObject fairyObj = null!;
    /// <summary>The player character's portrait: hidden with the others and never shown.</summary>
    public GameObject orubinaObj = null!;
    public GameObject marnellObj = null!;
    public Text talkText = null!;
    public GameObject talkTextObj = null!;
    public RectTransform talkTextObjRT = null!;
    public Button closeBtn = null!;
    /// <summary>The "tap to close" line; shown once the close is accepted, so the player sees when a tap counts.</summary>
    public GameObject? closeHintObj;
    int _grNum;
    public readonly Vector2 textPos = new(0, 600);
    readonly WaitForSeconds wait6 = new(0.6f);

    /// <summary>The talk group of the open (or last) talk: 0 step text, 1 attack hint, 2 defence hint.</summary>
    public int GroupNumber => _grNum;

    PlayerData D => stageUI.stageManager.playerStatus.d;

    protected override GameObject Root => panelObj;
    // The box stays where the scene put it; its text is what comes in and is parked.
    protected override RectTransform Moved => talkTextObjRT;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        closeBtn.OnClick.AddListener(PressPanelCloseBtn);
        closeBtn.GameObject.SetActive(false);
        closeHintObj?.SetActive(false);
        talkTextObjRT = talkTextObj.Transform;
        InActiveAllImage();
        SetUpParked();
    }

    public void ActivatePanel(int grNum)
    {
        _grNum = grNum;
        int opening = Opened();
        SetObj();
        Enter(opening, ActivatePanelParts());
    }

    public void SetObj()
    {
        InActiveAllImage();
        talkText.Value = FetchTalkText();
    }

    void InActiveAllImage()
    {
        fairyObj.SetActive(false);
        orubinaObj.SetActive(false);
        marnellObj.SetActive(false);
    }

    IEnumerator ActivatePanelParts()
    {
        closeBtn.GameObject.SetActive(true);
        closeBtn.Interactable = false;
        closeHintObj?.SetActive(false);
        yield return wait2;
        talkTextObjRT.AnchoredPosition = textPos;
        if (D.step == 5) marnellObj.SetActive(true);
        else fairyObj.SetActive(true);
        yield return wait6;
        closeBtn.Interactable = true;
        closeHintObj?.SetActive(true);
    }

    public void PressPanelCloseBtn()
    {
        Close(() =>
        {
            if (_grNum == 0) D.step++;
            closeBtn.GameObject.SetActive(false);
            closeHintObj?.SetActive(false);
            InActiveAllImage();
        }, sound: false);
    }

    string FetchTalkText()
    {
        bool jpn = Language.Japanese;
        switch (_grNum)
        {
            case 2:
                return jpn
                    ? "妖精ピプサ：\n防御カードで画面左下の防御値が増えましたね！\n次のターンの敵の攻撃をこのぶん軽減できます！"
                    : "Fairy Pipsa:\nincrease defense value of bottom-left corner,\nyou can cut next enemy attack!";
            case 1:
                return jpn
                    ? "妖精ピプサ：\n攻撃カードをタップしたので\n敵にダメージを与えました！"
                    : "Fairy Pipsa:\nbecause of your tap Attack card,\ndamage to enemy!";
        }
        switch (D.step)
        {
            case 0:
                return jpn
                    ? "妖精ピプサ：\nさあオルビナさま！\nカードモンスターをあつめにいきましょう！"
                    : "Fairy Pipsa:\nLet's go sir Orvina!\nLet’s go collect card monsters!";
            case 1:
                return jpn
                    ? "妖精ピプサ：\nカードをタップして戦いましょう。\nカードによって攻撃か防御ができます。"
                    : "Fairy Pipsa:\nTap a card.\nYou can Attack or Defense by card type.";
            case 2:
                return jpn
                    ? "妖精ピプサ：\n赤い丸の中の数字が消費マナ。\nマナを使い切ったのでターン終了をタップしましょう。"
                    : "Fairy Pipsa:\nThe top-left corner of the card is its mana cost.\nWhen you've used up all your mana, tap Turn End.";
            case 3:
                return jpn
                    ? "妖精ピプサ：\n敵の頭上に敵の次の行動が見えています。\n敵をタップするとより詳細な情報が見れますよ！"
                    : "Fairy Pipsa:\nthe enemy's head shows their next action.\nTap the enemy to see more detailed information.";
            case 4:
                return jpn
                    ? "妖精ピプサ：\nカードモンスターをゲットしましたね！\nデッキに入れるとすぐ次の戦いから使えます！"
                    : "Fairy Pipsa:\nGet a card monster!\nif you put into hand pile, can be use from next battle!";
            case 5:
                return jpn
                    ? "こんにちは！行商人のマーネルです！\n便利なアイテムをとりあつかっていますので\nあつめたコインでぜひ買っていってください！"
                    : "Hello! I'm Marnell the traveling merchant!\nI carry all sorts of useful items,\nso be sure to use your collected coins to pick some up!";
            case 6:
                return jpn
                    ? "妖精ピプサ：\nオルビナさま！草原のボスをゲットしたことで\nつぎのステージが解放されました！"
                    : "Fairy Pipsa:\nSir Orvina! By capturing the boss of 1st stage,\nthe next stage has been unlocked!";
            case 8:
                return jpn
                    ? "妖精ピプサ：\nオルビナさま！ダンジョンのボスをゲットしましたね！\nつづきは次のアップデートをお待ちください！"
                    : "Fairy Pipsa:\nSir Orvina! You've captured the dungeon boss!\nPlease look forward to the next update for more adventures!";
            default:
                return Language.NoText("FetchTalkText");
        }
    }
}
