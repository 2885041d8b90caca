using System.Collections;
using System.Globalization;
using System.Numerics;

namespace CardBattler.Screens;

/// <summary>
/// The records panel: six values of the player's progress over the whole game. The captions
/// belong to the scene; the panel writes only the values, when it opens.
/// </summary>
public class MemoryPanel : Component
{
    StageUI stageUI = null!;
    public GameObject panel = null!;
    RectTransform panelRT = null!;
    /// <summary>0 best stage, 1 coins earned, 2 monsters unlocked, 3 cards obtained, 4 runs, 5 play time.</summary>
    public Text[] memoryTexts = Array.Empty<Text>();
    public Button closeBtn = null!;
    public Button closePanelBGBtn = null!;
    readonly Vector2 basePos = new(0, 0);
    readonly Vector2 waitPos = new(0, -2800);
    bool _isPressed;
    readonly WaitForSeconds wait2 = new(0.2f);

    public const int SlotCount = 6;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        closeBtn.OnClick.AddListener(PressPanelCloseBtn);
        closePanelBGBtn.OnClick.AddListener(PressPanelCloseBtn);
        PanelSteps.HidePopIn(closeBtn.GameObject);
        closePanelBGBtn.GameObject.SetActive(false);
        panelRT = panel.Transform;
        panelRT.AnchoredPosition = waitPos;
        panel.SetActive(false);
    }

    public void ActivatePanel()
    {
        panel.SetActive(true);
        SetObj();
        PanelSteps.SlideUp(panel, panelRT, basePos);
        PanelSteps.Sound(SE.Mekuru);
        StartCoroutine(ActivatePanelParts());
    }

    IEnumerator ActivatePanelParts()
    {
        closePanelBGBtn.GameObject.SetActive(true);
        yield return wait2;
        PanelSteps.ShowPopIn(closeBtn.GameObject);
    }

    public void SetObj()
    {
        var d = stageUI.stageManager.playerStatus.d;
        var num = NumConverter.Instance;
        int unlocked = 0;
        foreach (var pair in d.ifUnrockMonsterDic)
            if (pair.Value) unlocked++;

        SetSlot(0, Plain(d.StageHigh));
        SetSlot(1, num?.ConvertFormatJpnNumTextTopDigitPlus(d.CoinSum) ?? "");
        SetSlot(2, Plain(unlocked));
        SetSlot(3, num?.ConvertFormatJpnNumTextTopDigitPlus(d.getCardsSum) ?? "");
        SetSlot(4, Plain(d.RetryCount + 1));
        SetSlot(5, TimeManager.Instance?.FetchGameTimeText() ?? "");
    }

    static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    void SetSlot(int slot, string value)
    {
        if (slot < memoryTexts.Length && memoryTexts[slot] != null) memoryTexts[slot].Value = value;
    }

    public void PressPanelCloseBtn()
    {
        if (_isPressed) return;
        _isPressed = true;
        PanelSteps.Sound(SE.Kachi);
        panelRT.AnchoredPosition = waitPos;
        closePanelBGBtn.GameObject.SetActive(false);
        PanelSteps.HidePopIn(closeBtn.GameObject);
        panel.SetActive(false);
        _isPressed = false;
    }
}

/// <summary>Motions and sounds the information panels share. The animation service may be missing
/// (tools, some tests), and then the end state is set at once so a panel is never left hidden.</summary>
internal static class PanelSteps
{
    public static TweenManager? Tweens => TweenManager.Instance is { IsDestroyed: false } t ? t : null;

    public static void Sound(SE se) => SoundManager.Instance?.PlaySound(se);

    /// <summary>The hidden state of a pop-in part: scale 0.01 and switched off.</summary>
    public static void HidePopIn(GameObject obj)
    {
        if (Tweens is { } t) t.SetMicroUI(obj);
        else obj.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        obj.SetActive(false);
    }

    public static void ShowPopIn(GameObject obj)
    {
        obj.SetActive(true);
        if (Tweens is { } t) t.PopupGetPanel(obj);
        else obj.Transform.LocalScale = Vector3.One;
    }

    /// <summary>The shown place is set first; the slide only adds its short rise to it.</summary>
    public static void SlideUp(GameObject panel, RectTransform rt, Vector2 basePos)
    {
        rt.AnchoredPosition = basePos;
        Tweens?.ShowPanel(panel, basePos);
    }
}
