using CardBattler.App;
using CardBattler.Battle;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>The ten-level progress bar of a stage, with one milestone icon per level.</summary>
public class StageSlider : Component
{
    public StageManager stageManager = null!;
    public Slider stageSlider = null!;
    /// <summary>The marker riding on the bar (moved by the slider itself).</summary>
    public GameObject? progressStone;
    public GameObject[] mileStones = Array.Empty<GameObject>();
    /// <summary>One per level of a stage; never more than the stage plan's ten codes.</summary>
    public Image[] mileStoneImages = Array.Empty<Image>();

    PlayerData D => SaveLoadManager.Instance!.GameParamData.playerData;

    public void Initialize(StageManager stageManager) => this.stageManager = stageManager;

    /// <summary>The bar moves on to the current level (level 0 shows a full bar).</summary>
    public void ProceedStone()
    {
        float value = D.SubStage * 0.1f;
        if (value == 0) value = 1f;
        TweenManager.Instance?.TweenSliderDamage(stageSlider, value);
    }

    /// <summary>Each level's icon shows what the stage plan holds there.</summary>
    public void UpdateMilestone()
    {
        var plan = D.eventList;
        var images = ImageManager.Instance;
        if (images == null) return;
        for (int i = 0; i < mileStoneImages.Length; i++)
        {
            if (plan == null || i >= plan.Count)
            {
                Log.Warning($"stage plan holds {plan?.Count ?? 0} codes; milestone {i + 1} keeps its icon");
                break;
            }
            mileStoneImages[i].Sprite = images.FetchMilestoneSprite(plan[i]);
        }
    }
}
