namespace CardBattler.Data;

/// <summary>The settings record, saved under "ConfigData" when the settings panel closes.</summary>
public class Config
{
    public bool bgmOn = true;
    public bool seOn = true;
    public bool vibOn = true;
    public bool autoTurnChangeOn;
    public float bgmVolume = 0.2f;
    public float seVolume = 0.8f;
}
