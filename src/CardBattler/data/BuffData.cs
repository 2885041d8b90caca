using System.Text.Json.Serialization;

namespace CardBattler.Data;

/// <summary>A timed effect on the player or on one enemy slot. Kept as given: nothing is corrected here.</summary>
public class BuffData
{
    public Buff BuffType;
    public double Value;
    public int TurnLife;

    public BuffData(Buff buffType, double value, int turnLife)
    {
        BuffType = buffType;
        Value = value;
        TurnLife = turnLife;
    }

    // For the save store; missing fields read as an empty buff.
    [JsonConstructor]
    BuffData() { }
}
