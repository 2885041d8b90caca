using System.Globalization;
using CardBattler.Engine.Core;

namespace CardBattler.Engine.Platform;

/// <summary>The system's language as the game needs it: Japanese or not.</summary>
public static class SystemLanguage
{
    /// <summary>"ja" or "en" picks the language whatever the system says (for tests, and for players who want the other one).</summary>
    public const string OverrideVariable = "CARDBATTLER_LANG";

    /// <summary>True exactly when the UI culture's language is Japanese, unless the override says otherwise.</summary>
    public static bool IsJapanese()
    {
        string? chosen = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            switch (chosen.Trim().ToLowerInvariant())
            {
                case "ja": return true;
                case "en": return false;
                default:
                    Log.Warning($"{OverrideVariable}=\"{chosen}\" is neither \"ja\" nor \"en\"; using the system language.");
                    break;
            }
        }
        return CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "ja";
    }
}
