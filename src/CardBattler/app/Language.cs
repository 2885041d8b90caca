namespace CardBattler.App;

/// <summary>Chooses each two-language text, at the moment it is built, by the language of this start.</summary>
public static class Language
{
    /// <summary>The save access's language flag; English until the save access exists.</summary>
    public static bool Japanese => SaveLoadManager.Instance?.languageJpn ?? false;

    public static string Pick(string english, string japanese) => Japanese ? japanese : english;
}
