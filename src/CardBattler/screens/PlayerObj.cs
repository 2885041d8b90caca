using System.Globalization;
using System.Numerics;
using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The player's figure: picture, HP bar, defence badge, buff slots and the mana counter.
/// It holds no game values: each redraw reads the player's record.
/// </summary>
public class PlayerObj : Component
{
    public StageManager stageManager = null!;
    public GameObject thisObj = null!;
    public RectTransform thisRT = null!;
    public Image playerImage = null!;
    public HPSlider hpSlider = null!;
    public Button buffInfoBtn = null!;
    public GameObject manaObj = null!;
    public RectTransform manaObjRT = null!;
    public Text manaCountText = null!;
    public GameObject defenceObj = null!;
    public Text defenceText = null!;
    public BuffObj[] buffObjs = Array.Empty<BuffObj>();
    public event Action? OnBuffInfoPressed;
    // Declared with the figure; nothing waits on it.
    public readonly WaitForSeconds wait6 = new(0.6f);

    PlayerData D => stageManager.playerStatus.d;

    public void Initialize(StageManager stageManager)
    {
        this.stageManager = stageManager;
        thisObj = GameObject;
        thisRT = Transform;
        manaObjRT = manaObj.Transform;

        hpSlider.Initialize(stageManager, Side.Player, 0);

        // Nothing enables this button or listens to it, so it never acts.
        buffInfoBtn.Interactable = false;
        buffInfoBtn.OnClick.AddListener(() => OnBuffInfoPressed?.Invoke());

        TweenManager.Instance?.FloatUI(playerImage.Transform);
    }

    public void UpdateHpSlider() => hpSlider.UpdateHPSlider();

    public void DamageHpSlider(double hpFrom) => hpSlider.DamagedHPSlider(hpFrom);

    /// <summary>"{current}/{max}"; at 0 mana the Turn End button starts pulsing (again).</summary>
    public void UpdateManaCostUI()
    {
        var d = D;
        manaCountText.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", d.CurrentMana, d.MaxMana);
        if (d.CurrentMana == 0)
        {
            var turnEnd = stageManager.stageUI?.turnEndBtnRT;
            if (turnEnd != null) TweenManager.Instance?.StartInfoAnimation(turnEnd, Vector3.One);
        }
    }

    public void ActivateManaObj(bool boolean)
    {
        manaObj.SetActive(boolean);
        if (boolean) UpdateManaCostUI();
    }

    public void UpdateDefenseUI()
    {
        TweenManager.Instance?.ShakeObj(defenceObj);
        defenceText.Value = HPSlider.WholeDigits(D.Defense);
    }

    public void UpdateBuffInfo() => BuffObj.ShowAll(buffObjs, D.Buffs);

    public void SwitchIncredible(bool boolean) => buffInfoBtn.Interactable = boolean;
}
