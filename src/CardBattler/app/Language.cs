namespace CardBattler.App;

/// <summary>Chooses each two-language text, at the moment it is built, by the language of this start.</summary>
public static class Language
{
    /// <summary>The save access's language flag; English until the save access exists.</summary>
    public static bool Japanese => SaveLoadManager.Instance?.languageJpn ?? false;

    public static string Pick(string english, string japanese) => Japanese ? japanese : english;

    /// <summary>The empty text, for a text operation asked for a kind it has no text for; the log names the operation.</summary>
    public static string NoText(string operation)
    {
        Log.Info("Error " + operation);
        return "";
    }
}
