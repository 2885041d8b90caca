using System.Collections;
using System.Globalization;
using CardBattler.App;

namespace CardBattler.Screens;

/// <summary>
/// The records panel: six values of the player's progress over the whole game. The captions
/// belong to the scene; the panel writes only the values, when it opens.
/// </summary>
public class MemoryPanel : Panel
{
    public GameObject panel = null!;
    RectTransform panelRT = null!;
    /// <summary>0 best stage, 1 coins earned, 2 monsters unlocked, 3 cards obtained, 4 runs, 5 play time.</summary>
    public Text[] memoryTexts = Array.Empty<Text>();
    public Button closeBtn = null!;
    public Button closePanelBGBtn = null!;

    public const int SlotCount = 6;

    protected override GameObject Root => panel;

    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        Bind(PressPanelCloseBtn, closeBtn, closePanelBGBtn);
        panelRT = panel.Transform;
        SetUpParked(closePanelBGBtn.GameObject, closeBtn.GameObject);
    }

    public void ActivatePanel()
    {
        int opening = Opened();
        SetObj();
        SlideIn();
        Enter(opening, ActivatePanelParts());
    }

    IEnumerator ActivatePanelParts()
    {
        ShowBackground();
        yield return wait2;
        PopInParts();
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

    public void PressPanelCloseBtn() => Close();
}
