using CardBattler.App;
using CardBattler.Data;

namespace CardBattler.Screens;

/// <summary>One buff slot of a figure: the buff's icon and its short number.</summary>
public class BuffObj : Component
{
    public Image buffImage = null!;
    public Text buffText = null!;
    /// <summary>An empty slot is drawn faintly so real buffs stand out.</summary>
    public float emptyAlpha = 0.35f;

    /// <summary>Clears the slot: the empty icon and no text.</summary>
    public void Initialize()
    {
        buffImage.Sprite = ImageManager.Instance?.FetchBuffIconSprite(Buff.None);
        // A picture-less image would draw as a plain box.
        buffImage.Alpha = buffImage.Sprite != null ? emptyAlpha : 0f;
        buffText.Value = "";
    }

    public void UpdateBuffObj(BuffData buffData)
    {
        buffImage.Sprite = ImageManager.Instance?.FetchBuffIconSprite(buffData.BuffType);
        buffImage.Alpha = buffImage.Sprite != null ? 1f : 0f;
        buffText.Value = GameDB.Instance?.FetchBuffObjText(buffData) ?? "";
    }

    /// <summary>Shows the owner's buffs in order; entries beyond the slots are not shown, a null entry clears its slot.</summary>
    internal static void ShowAll(BuffObj[] slots, IReadOnlyList<BuffData?>? buffs)
    {
        for (int k = 0; k < slots.Length; k++)
        {
            var entry = buffs != null && k < buffs.Count ? buffs[k] : null;
            if (entry != null) slots[k].UpdateBuffObj(entry);
            else slots[k].Initialize();
        }
    }
}
