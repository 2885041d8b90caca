using System.Collections;
using System.Globalization;
using System.Numerics;
using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>
/// The figure of one enemy slot: picture, HP bar, defence badge, buff slots and the next-action badge;
/// a tap on it opens the enemy information panel. It holds no game values: each redraw reads the record.
/// </summary>
public class EnemyObj : Component
{
    public StageManager stageManager = null!;
    public EnemyStatus enemyStatus = null!;
    public int index;
    // Declared with the figure; nothing sets or reads it.
    public Mon monster;
    public GameObject thisObj = null!;
    public RectTransform thisRT = null!;
    public Image enemyImage = null!;
    public HPSlider hpSlider = null!;
    public Button enemyInfoBtn = null!;
    public GameObject nextActionObj = null!;
    public Image enemyActionImage = null!;
    public Text enemyActionText = null!;
    public GameObject defenceObj = null!;
    public Text defenceText = null!;
    public BuffObj[] buffObjs = Array.Empty<BuffObj>();
    public event Action? OnEnemyInfoPressed;
    readonly WaitForSeconds wait6 = new(0.6f);

    /// <summary>How much larger the figure is drawn on a boss level (set by the scene).</summary>
    public float bossScale = 1f;

    EnemyData D => enemyStatus.d;

    public void Initialize(StageManager stageManager, int index)
    {
        this.stageManager = stageManager;
        enemyStatus = stageManager.enemyStatus;
        this.index = index;
        thisObj = GameObject;
        thisRT = Transform;

        enemyImage.Sprite = ImageManager.Instance?.FetchMonsterSprite(D.Monsters[index]);
        // A copy of its own, so the appear and burn effects touch this figure only.
        enemyImage.Material = enemyImage.Material != null ? new Material(enemyImage.Material) : new Material("Dissolve");
        TweenManager.Instance?.AppearEffect(enemyImage);

        if (IsBossLevel(stageManager)) thisRT.LocalScale = new Vector3(bossScale, bossScale, 1);

        hpSlider.Initialize(stageManager, Side.Enemy, index);
        UpdateBuffInfo();
        UpdateDefenseUI();

        enemyInfoBtn.Interactable = true;
        enemyInfoBtn.OnClick.RemoveAllListeners();
        enemyInfoBtn.OnClick.AddListener(RaiseInfoPressed);
    }

    static bool IsBossLevel(StageManager sm)
    {
        var p = sm.playerStatus?.d;
        if (p?.eventList == null) return false;
        int i = p.SubStage - 1;
        return i >= 0 && i < p.eventList.Count && p.eventList[i] == 9;
    }

    public void UpdateBuffInfo()
    {
        var buffs = D.buffs != null && index < D.buffs.Count ? D.buffs[index] : null;
        BuffObj.ShowAll(buffObjs, buffs);
    }

    public void UpdateDefenseUI()
    {
        TweenManager.Instance?.ShakeObj(defenceObj);
        double def = D.Defenses != null && index < D.Defenses.Count ? D.Defenses[index] : 0;
        defenceText.Value = HPSlider.WholeDigits(def);
    }

    public void SetNextActionInfo(string valueText, Act action)
    {
        nextActionObj.SetActive(true);
        enemyActionImage.Sprite = ImageManager.Instance?.FetchActionIconSprite(action);
        enemyActionText.Value = valueText;
    }

    public void UpdateHpSlider() => hpSlider.UpdateHPSlider();

    public void DamageHpSlider(double hpFrom) => hpSlider.DamagedHPSlider(hpFrom);

    public void DamageAnimation() => TweenManager.Instance?.DamageEffectShake(enemyImage);

    public void DefeatEffect() => StartCoroutine(BurnAnimation());

    IEnumerator BurnAnimation()
    {
        yield return wait6;
        TweenManager.Instance?.BurnEffect(thisObj, enemyImage, stageManager);
    }

    public void SwitchIncredible(bool boolean) => enemyInfoBtn.Interactable = boolean;

    /// <summary>Raises the info event as the figure's button does.</summary>
    public void RaiseInfoPressed() => OnEnemyInfoPressed?.Invoke();

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"EnemyObj[{index}]");
}
