using CardBattler.Tests.Support;

namespace CardBattler.Tests.App;

/// <summary>What a player does with the simulated advert: wait for it, watch it, close it.</summary>
static class AdvertTestSteps
{
    public static AdvertLibrary Library => AdvertManager.Instance!.Library!;
    public static SimulatedAdNetwork Network => Library.Network;
    public static AdOverlayView Overlay => AdOverlayView.Instance!;

    // What the advert service logs at error level when an advert cannot load or open.
    public const string LoadFailed = "failed to load an ad with error";
    public const string OpenFailed = "failed to open full screen content with error";
    public const string NotReady = "ad is not ready yet.";

    /// <summary>Settings with a short advert, so a watched advert takes one second.</summary>
    public static GameSettings Quick(Action<GameSettings>? more = null)
    {
        var s = new GameSettings { RewardedAdSeconds = 1 };
        more?.Invoke(s);
        return s;
    }

    public static void WaitForRewardedReady(HeadlessGame game) =>
        Assert.True(game.RunUntil(() => AdvertManager.Instance?.Library?.IsRewardedReady == true, 5), "no rewarded advert loaded");

    public static AdShowing WaitForShowing(HeadlessGame game)
    {
        Assert.True(game.RunUntil(() => AdvertManager.Instance?.Library?.Network.Showing != null, 5), "the advert did not show");
        return Network.Showing!;
    }

    public static void WaitForEarned(HeadlessGame game, AdShowing showing) =>
        Assert.True(game.RunUntil(() => showing.Earned, 10), "the reward was not earned");

    public static void TapClose(HeadlessGame game) => game.Tap(Overlay.closeBtn.GameObject);

    /// <summary>Watches the advert on show to its reward and closes it.</summary>
    public static void WatchAndClose(HeadlessGame game)
    {
        var showing = WaitForShowing(game);
        WaitForEarned(game, showing);
        TapClose(game);
    }

    public static int Count(RewardCheck key) =>
        RewardManager.Instance!.RewardCount.TryGetValue(key, out int n) ? n : 0;

    public static (int Try, int Show, int Alternative) Counters() =>
        (Count(RewardCheck.Try), Count(RewardCheck.Show), Count(RewardCheck.Alternative));
}
