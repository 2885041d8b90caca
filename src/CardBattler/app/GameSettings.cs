using System.Text.Json;
using CardBattler.Engine.Storage;

namespace CardBattler.App;

/// <summary>
/// Addresses, advert units and test switches. Read from settings.json in the data folder when present,
/// so nothing of the kind is built into the game; every missing or bad value keeps its default.
/// </summary>
public sealed class GameSettings
{
    public string StorePageUrl { get; set; } = "";
    public string DeveloperPageUrl { get; set; } = "";
    public string SocialPageUrl { get; set; } = "";
    public string MessagingChannelUrl { get; set; } = "";
    public string ContactFormUrl { get; set; } = "";
    public string GamePageUrl { get; set; } = "";
    /// <summary>Home page asked when an advert fails; empty means "offline": the fallback fails at once.</summary>
    public string ConnectivityCheckUrl { get; set; } = "";
    public double ConnectivityTimeoutSeconds { get; set; } = 5;
    public string BannerUnitId { get; set; } = "desktop-banner";
    public string RewardedUnitId { get; set; } = "desktop-rewarded";
    public string InterstitialUnitId { get; set; } = "desktop-interstitial";
    /// <summary>Seconds a simulated rewarded advert runs before its reward is earned.</summary>
    public double RewardedAdSeconds { get; set; } = 5;
    /// <summary>Makes simulated adverts fail to load or to show, to play the failure paths.</summary>
    public bool AdsFailToLoad { get; set; }
    public bool AdsFailToShow { get; set; }

    static GameSettings? current;
    public static GameSettings Current
    {
        get => current ??= Load();
        set => current = value;
    }

    public const string FileName = "settings.json";

    public static GameSettings Load(string? folder = null)
    {
        var path = Path.Combine(folder ?? SaveStore.DefaultFolder(), FileName);
        var file = AtomicFile.ReadRegular(path);
        if (file.Kind == AtomicFile.ReadKind.Missing) return new GameSettings();
        if (file.Kind != AtomicFile.ReadKind.Read)
        {
            Log.Warning($"settings file {path} is not read ({file.Reason}); defaults are used");
            return new GameSettings();
        }
        try
        {
            var s = JsonSerializer.Deserialize<GameSettings>(file.Bytes,
                new JsonSerializerOptions { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return s ?? new GameSettings();
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Log.Warning($"settings file {path} could not be read ({e.Message}); defaults are used");
            return new GameSettings();
        }
    }

    /// <summary>Store pages are asked for in their Japanese listing, whatever the game's language.</summary>
    public static string WithJapaneseListing(string url)
    {
        if (string.IsNullOrEmpty(url)) return url;
        return url + (url.Contains('?') ? "&" : "?") + "hl=ja";
    }
}
