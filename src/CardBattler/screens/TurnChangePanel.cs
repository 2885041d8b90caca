using System.Numerics;
using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>The banner that sweeps across the screen when a turn begins.</summary>
public class TurnChangePanel : Component
{
    public StageUI stageUI = null!;
    public GameObject enemyTurnPanel = null!;
    public RectTransform enemyTurnPanelRT = null!;
    public GameObject playerTurnPanel = null!;
    public RectTransform playerTurnPanelRT = null!;
    public readonly Vector2 waitPosR = new(Panel.ParkDistance, 0);
    public readonly Vector2 waitPosL = new(-Panel.ParkDistance, 0);
    public readonly Vector2 basePos = new(0, 0);

    /// <summary>Keeps the hub and the banners' rects; the banners stay parked where the scene put them.</summary>
    public void Initialize(StageUI stageUI)
    {
        this.stageUI = stageUI;
        enemyTurnPanelRT = enemyTurnPanel.Transform;
        playerTurnPanelRT = playerTurnPanel.Transform;
    }

    /// <summary>The player's banner comes in from the right, the enemy's from the left.</summary>
    public void ShowTurnPanel(Side side)
    {
        SoundManager.Instance?.PlaySound(SE.Turn);
        var tweens = TweenManager.Instance;
        if (tweens == null) return;
        if (side == Side.Player) tweens.CutinPanelFromR(playerTurnPanelRT, waitPosR, basePos, waitPosL);
        else tweens.CutinPanelFromL(enemyTurnPanelRT, waitPosL, basePos, waitPosR);
    }
}
