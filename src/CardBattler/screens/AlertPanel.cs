namespace CardBattler.Screens;

/// <summary>
/// The short notice of the home screen and the shop (coins short, bag full). It is never switched
/// off: scale 0.01 is its hidden state.
/// </summary>
public class AlertPanel : Component
{
    public StageUI stageUI = null!;
    public GameObject panel = null!;
    public Text alertText = null!;
    /// <summary>Seconds of real time the notice stays up.</summary>
    public const float waitTime = 1.0f;

    public void Initialize(StageUI stageUI) => this.stageUI = stageUI;

    public void SetText(int index) => alertText.Value = FetchText(index);

    public void Popup() => TweenManager.Instance?.PopupUI(panel, waitTime);

    string FetchText(int index)
    {
        bool jpn = Language.Japanese;
        switch (index)
        {
            case 0: return jpn ? "コインが足りません" : "Not enough coins";
            case 1: return jpn ? "かばんがいっぱいです" : "the bag is full";
            // The bag refuses the attack items outside the player's turn of a battle.
            case 3: return jpn ? "戦闘中のみ使えます" : "Only usable in battle";
            default:
                return Language.NoText("AlertText");
        }
    }
}
