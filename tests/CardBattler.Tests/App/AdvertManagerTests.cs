/*
 * Runs the advert manager, its library and the simulated network inside a headless game, and
 * checks what reaches RewardManager. The rewarded tests share one path: finish set-up, wait for a
 * loaded advert unless the load is meant to fail, call OnReward, then run frames or tap close. The
 * result shows in one of three RewardManager flags: finished, closed without reward, or error.
 * Library, Network and Overlay come from AdvertTestSteps and read the live singletons, so they can
 * be used only after set-up.
 */
using CardBattler.Tests.Support;
using static CardBattler.Tests.App.AdvertTestSteps;

namespace CardBattler.Tests.App;

/// <summary>The advert driver over the simulated network: set-up, the rewarded advert's reports and the flags it hands over.</summary>
public class AdvertManagerTests
{
    /// <summary>
    /// Unless a test passes its own settings, the advert earns its reward after one second, which
    /// the short waits below rely on.
    /// </summary>
    static HeadlessGame Game(GameSettings? settings = null) => new(settings: settings ?? Quick(), prepare: r =>
    {
        r.playerData.step = 10;
        r.currentState = GameState.Home;
    });

    /// <summary>
    /// Gives the position of the first entry whose whole text matches, or -1 when there is none, so
    /// two results can be compared for order.
    /// </summary>
    static int IndexOf(string text) => Log.Entries.ToList().FindIndex(e => e.Text == text);

    [Fact]
    public void The_first_frame_requests_one_bottom_banner_loads_the_adverts_and_never_shows_the_interstitial()
    {
        using var game = Game(Quick(s => s.BannerUnitId = "release-banner"));
        var sm = game.WaitForSetUp();
        game.RunSeconds(1);

        Assert.Equal(ChildDirectedTag.NotChildDirected, Network.Configuration!.TagForChildDirectedTreatment);
        Assert.True(Network.IsInitialized);
        var banner = Network.Banner!;
        Assert.Equal("release-banner", banner.UnitId);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(AdSize.FullWidth, banner.Size.Width);

        // The strip fills the bottom 150 units, full width, above every scene.
        var strip = CanvasRenderer.CanvasBounds(Overlay.bannerObj.Transform.Rect, Overlay.bannerObj.Transform.LocalToCanvas);
        Assert.True(Overlay.bannerObj.ActiveInHierarchy);
        // Canvas coordinates have their origin in the centre: x runs from -540 to 540, and the
        // strip reaches from y = -960 up to -810.
        Assert.Equal((-540f, -960f, 1080f, 150f), (strip.X, strip.Y, strip.Width, strip.Height));

        Assert.True(Library.IsRewardedReady);
        Assert.True(Library.IsInterstitialReady);
        Assert.Equal(1, Network.RewardedLoadsRequested);

        // Reloads of the battle scene request no new banner and keep the overlay on top.
        sm.SetStateAndReload(GameState.Home);
        game.WaitForReload(sm);
        game.RunSeconds(2);
        // Compares identity, not values: a second banner with the same unit and position would
        // still fail here.
        Assert.Same(banner, Network.Banner);
        Assert.Equal(GameScenes.AdOverlay, game.Host.Scenes.Loaded[^1].Name);
        // An interstitial was ready above, so the zero means it was held back, not that there was
        // none to show.
        Assert.Equal(0, Network.InterstitialsShown);
    }

    [Fact]
    public void A_watched_advert_reports_in_order_and_hands_over_the_finished_outcome_only_once_closed()
    {
        using var game = Game();
        game.WaitForSetUp();
        WaitForRewardedReady(game);
        var rewards = RewardManager.Instance!;
        // Set-up has already requested a load, so later loads are counted from this number and not
        // from zero.
        int loads = Network.RewardedLoadsRequested;
        Log.Clear();

        AdvertManager.Instance!.OnReward();
        // The try is counted inside OnReward itself, before any frame has run.
        Assert.Equal(1, Count(RewardCheck.Try));
        var showing = WaitForShowing(game);
        Assert.True(Overlay.overlayObj.ActiveInHierarchy);
        game.Host.RunFrame();
        int opened = IndexOf("Rewarded ad full screen content opened.");
        int impression = IndexOf("Rewarded ad recorded an impression.");
        int paid = IndexOf("Rewarded ad paid 12500 USD.");
        // A missing report has index -1. Requiring opened to be at least 0 and the others to rise
        // from it also proves that all three were logged.
        Assert.True(opened >= 0 && opened < impression && impression < paid, "opened, impression, paid in that order");

        WaitForEarned(game, showing);
        game.RunSeconds(0.5);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Text.StartsWith("Reward ", StringComparison.Ordinal) && e.Text.Contains("amount 1"));
        // The reward is held in CalledReword while the advert stays open; the finished flag must
        // wait for the close, or the grant would start underneath the advert.
        Assert.True(AdvertManager.Instance.CalledReword);
        Assert.False(rewards.isFinishedReword);

        TapClose(game);
        Assert.True(rewards.isFinishedReword);
        Assert.False(rewards.isClosedWithoutReword);
        // Handing over the outcome also clears the manager's and the library's flags, so this
        // reward cannot be counted again for the next advert.
        Assert.False(AdvertManager.Instance.CalledReword);
        Assert.False(Library.closedRewordAD);
        Assert.True(Log.Contains("Rewarded ad full screen content closed."));
        Assert.False(Overlay.overlayObj.ActiveInHierarchy);

        // The next advert is loaded after the close.
        Assert.Equal(loads + 1, Network.RewardedLoadsRequested);
        WaitForRewardedReady(game);
    }

    [Fact]
    public void An_advert_closed_before_its_reward_is_reported_as_closed_without_reward_and_never_counts_later()
    {
        using var game = Game();
        game.WaitForSetUp();
        WaitForRewardedReady(game);
        var rewards = RewardManager.Instance!;

        AdvertManager.Instance!.OnReward();
        WaitForShowing(game);
        // The tap comes as soon as the advert shows, well inside the one second it needs to earn
        // its reward.
        TapClose(game);
        Assert.True(rewards.isClosedWithoutReword);
        Assert.False(rewards.isFinishedReword);
        Assert.False(Library.closedRewordAD);

        // The next advert's finished outcome needs its own reward and its own close.
        rewards.isClosedWithoutReword = false;
        WaitForRewardedReady(game);
        AdvertManager.Instance.OnReward();
        var showing = WaitForShowing(game);
        WaitForEarned(game, showing);
        game.RunSeconds(0.3);
        // Earned but still open. The first advert's close must not be paired with this reward, so
        // nothing is finished until the tap below.
        Assert.False(rewards.isFinishedReword);
        TapClose(game);
        Assert.True(rewards.isFinishedReword);
    }

    [Fact]
    public void The_overlay_takes_every_tap_while_it_shows_and_none_after()
    {
        using var game = Game();
        var sm = game.WaitForSetUp();
        // Reloads the scene first, so the overlay is tested above a scene that was loaded after
        // it.
        sm.SetStateAndReload(GameState.Home);
        game.WaitForReload(sm);
        WaitForRewardedReady(game);

        AdvertManager.Instance!.OnReward();
        WaitForShowing(game);
        // The centre, two points near opposite corners and one more between them, all inside the
        // 1080 by 1920 canvas.
        var points = new[] { new System.Numerics.Vector2(0, 0), new(-500, 900), new(500, -900), new(300, -380) };
        foreach (var p in points)
            Assert.Equal(GameScenes.AdOverlay, EventSystem.Raycast(game.Host, p)!.Scene.Name);

        TapClose(game);
        // The null-conditional lets a tap that hits nothing pass too; only a hit on the overlay
        // scene is wrong.
        Assert.NotEqual(GameScenes.AdOverlay, EventSystem.Raycast(game.Host, points[0])?.Scene.Name);
    }

    [Fact]
    public void No_advert_ready_logs_it_asks_for_a_new_load_and_gives_one_error_outcome_at_the_next_frame()
    {
        using var game = Game(Quick(s => s.AdsFailToLoad = true));
        game.ExpectError(LoadFailed);
        game.ExpectError(NotReady);
        game.WaitForSetUp();
        game.RunSeconds(1);
        var rewards = RewardManager.Instance!;
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("rewarded ad failed to load an ad with error : Code: 3", StringComparison.Ordinal));
        // A failed load alone is no error outcome; the flag is raised only when a reward is asked
        // for and no advert is ready.
        Assert.False(Library.errorRewordAD);
        int loads = Network.RewardedLoadsRequested;

        // Two attempts before a frame runs: one error outcome.
        AdvertManager.Instance!.OnReward();
        AdvertManager.Instance.OnReward();
        Assert.False(rewards.isErrorReword);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text == "Rewarded ad is not ready yet."));
        // Each refused attempt requests its own load, hence two more, although the two attempts
        // share one error outcome.
        Assert.Equal(loads + 2, Network.RewardedLoadsRequested);

        game.Host.RunFrame();
        Assert.True(rewards.isErrorReword);
        Assert.False(Library.errorRewordAD);
        rewards.isErrorReword = false;
        game.Host.RunFrame();
        // The test cleared the flag by hand, so a second frame would raise it again if the two
        // attempts had been queued as two outcomes.
        Assert.False(rewards.isErrorReword);
    }

    [Fact]
    public void An_advert_that_fails_to_open_gives_the_error_outcome_and_loads_again()
    {
        using var game = Game(Quick(s => s.AdsFailToShow = true));
        game.ExpectError(OpenFailed);
        game.WaitForSetUp();
        WaitForRewardedReady(game);
        int loads = Network.RewardedLoadsRequested;

        AdvertManager.Instance!.OnReward();
        // The failure to open is not handed over inside the call; it takes the next frame, as with
        // an advert that is not ready.
        Assert.False(RewardManager.Instance!.isErrorReword);
        game.Host.RunFrame();
        Assert.True(RewardManager.Instance.isErrorReword);
        Assert.Null(Network.Showing);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error &&
            e.Text.StartsWith("Rewarded interstitial ad failed to open full screen content with error : Code: 4", StringComparison.Ordinal));
        Assert.Equal(loads + 1, Network.RewardedLoadsRequested);
    }

    /// <summary>
    /// A length of 2 is used as given, a negative or NaN one falls back to the default, and 1e6 is
    /// cut to 120.
    /// </summary>
    public static TheoryData<double, double> AdvertLengths => new()
    {
        // setting, seconds the advert runs before its reward
        { 2, 2 },
        { -3, SimulatedAdNetwork.DefaultRewardSeconds },
        { double.NaN, SimulatedAdNetwork.DefaultRewardSeconds },
        { 1e6, 120 },
    };

    [Theory]
    [MemberData(nameof(AdvertLengths))]
    public void A_bad_advert_length_setting_is_replaced_with_a_warning(double setting, double expected)
    {
        using var game = Game(new GameSettings { RewardedAdSeconds = setting });
        game.WaitForSetUp();
        WaitForRewardedReady(game);
        AdvertManager.Instance!.OnReward();
        var showing = WaitForShowing(game);
        Assert.Equal(expected, showing.RewardAt - showing.StartedAt, 6);
        // A warning is due exactly when the setting was replaced: 2 stays 2 and gives none, 1e6
        // becomes 120 and gives one. NaN differs from every number, so it counts as replaced as
        // well.
        Assert.Equal(expected != setting, Log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("RewardedAdSeconds", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_empty_advert_unit_setting_fails_the_load_with_a_clear_message()
    {
        using var game = Game(Quick(s => s.RewardedUnitId = ""));
        game.ExpectError("ad unit identifier is empty");
        game.WaitForSetUp();
        game.RunSeconds(1);
        // Set-up still completes; the refused load only leaves no rewarded advert ready.
        Assert.False(Library.IsRewardedReady);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("ad unit identifier is empty"));
    }
}
