/*
 * Presses retry on a saved defeat and follows the offer through RewardManager to its end. A
 * watched advert grants once it is closed, an early close fails the offer, and an advert that
 * cannot load or open leads to a connectivity check and, when online, to the developer page and a
 * grant. A grant shows as a pending scene reload, a failure as a released panel. Counters gives
 * tries, shows and alternative grants, in that order.
 */
using CardBattler.Engine.Platform;
using CardBattler.Tests.Support;
using static CardBattler.Tests.App.AdvertTestSteps;

namespace CardBattler.Tests.App;

/// <summary>Rewarded offers asked for by the defeat panel's retry: the advert, its fallback and the counters.</summary>
public class RewardManagerTests
{
    const string CheckUrl = "https://connectivity.example/";
    const string DeveloperUrl = "https://store.example/developer?id=maker";

    /// <summary>A saved defeat on stage 1, level 3: the defeat panel opens at scene start.</summary>
    static HeadlessGame Defeat(GameSettings? settings = null) => new(settings: settings ?? Quick(), prepare: r =>
    {
        r.playerData.step = 10;
        r.playerData.SubStage = 3;
        r.playerData.eventList = Enumerable.Repeat(0, 9).Append(9).ToList();
        r.playerData.CurrentHP = 0;
        r.currentState = GameState.GameOver;
    });

    static GameOverPanel Panel(HeadlessGame game) => game.Hub.gameOverPanel;

    /// <summary>
    /// Index 2 is the retry button; home and the coin bonus come before it.
    /// </summary>
    static void PressRetry(HeadlessGame game)
    {
        game.RunSeconds(0.5);
        game.Tap(Panel(game).btns[2].GameObject);
    }

    /// <summary>
    /// True from the press until the offer ends, including the fallback, when no advert is on
    /// screen.
    /// </summary>
    static bool PlayingAd => GameManager.Instance!._isPlayingAd;

    [Fact]
    public void A_watched_advert_counts_a_try_and_a_show_and_grants_after_the_close()
    {
        using var game = Defeat();
        var sm = game.WaitForSetUp();
        WaitForRewardedReady(game);

        PressRetry(game);
        Assert.True(PlayingAd);
        Assert.Equal((1, 0, 0), Counters());
        var showing = WaitForShowing(game);
        WaitForEarned(game, showing);
        game.RunSeconds(0.5);
        // Earned but still open: nothing is granted yet.
        Assert.True(PlayingAd);
        Assert.False(GameManager.Instance!.IsReloadPending);

        TapClose(game);
        // The grant asked for the reload and the offer is over, so the next frame carries it out.
        Assert.Equal((1, 1, 0), Counters());
        Assert.False(PlayingAd);
        Assert.True(GameManager.Instance.IsReloadPending);
        game.WaitForReload(sm);
        // Reads the record back from the data folder, which proves the counters were saved and not
        // only changed in memory.
        var saved = SaveStoreReader.Record(game.DataDir);
        Assert.Equal(1, saved.rewardCount[RewardCheck.Try]);
        Assert.Equal(1, saved.rewardCount[RewardCheck.Show]);
        // After the reload the manager must count into the very dictionary the record holds; with
        // a copy, later counts would miss the save.
        Assert.Same(game.Record.rewardCount, RewardManager.Instance!.RewardCount);
    }

    [Fact]
    public void An_advert_closed_early_ends_the_offer_as_failed_and_releases_the_panel()
    {
        using var game = Defeat();
        game.WaitForSetUp();
        WaitForRewardedReady(game);

        PressRetry(game);
        WaitForShowing(game);
        // 0.3 seconds is short of the one second the advert needs, so it closes unearned.
        game.RunSeconds(0.3);
        TapClose(game);
        Assert.False(PlayingAd);
        Assert.False(RewardManager.Instance!.OfferOpen);
        Assert.False(Panel(game).IsPressed);
        Assert.Equal((1, 0, 0), Counters());
        // Closing early is the player's choice and not an advert failure, so the fallback's
        // connectivity check is not used up.
        Assert.Equal(0, RewardManager.Instance.CheckNetworkCount);

        // The panel takes a new choice, and its advert counts on its own.
        WaitForRewardedReady(game);
        game.Tap(Panel(game).btns[2].GameObject);
        WatchAndClose(game);
        // The totals span both offers: the abandoned one added only a try, the watched one a try
        // and a show.
        Assert.Equal((2, 1, 0), Counters());
        Assert.True(GameManager.Instance!.IsReloadPending);
    }

    public static TheoryData<bool, bool> FallbackCases => new()
    {
        // the advert fails to load (else to show), the device is online
        { true, true },
        { true, false },
        { false, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(FallbackCases))]
    public void An_advert_that_cannot_be_shown_grants_through_the_developer_page_only_when_online(bool failToLoad, bool online)
    {
        using var game = Defeat(Quick(s =>
        {
            s.AdsFailToLoad = failToLoad;
            // Exactly one of the two failures is switched on, so each row tests a single way into
            // the fallback.
            s.AdsFailToShow = !failToLoad;
            s.ConnectivityCheckUrl = CheckUrl;
            s.DeveloperPageUrl = DeveloperUrl;
        }));
        game.ExpectError(failToLoad ? LoadFailed : OpenFailed);
        // This error appears only when nothing was loaded; an advert that fails to open had been
        // ready.
        if (failToLoad) game.ExpectError(NotReady);
        WebRequest.Transport = online ? WebRequest.Answering(200) : WebRequest.Offline;
        // The list of sent requests is static and outlives a test, so it is emptied for the count
        // of one below to hold.
        WebRequest.ClearSent();
        var sm = game.WaitForSetUp();
        game.RunSeconds(1);

        PressRetry(game);
        Assert.True(game.RunUntil(() => WebRequest.Sent.Count == 1, 2), "no connectivity check was sent");
        Assert.Equal(CheckUrl, WebRequest.Sent[0]);
        Assert.True(PlayingAd);
        Assert.True(game.RunUntil(() => !RewardManager.Instance!.OfferOpen, 3));

        // Counts the checks made, not those that succeeded, so it is 1 offline as well.
        Assert.Equal(1, RewardManager.Instance!.CheckNetworkCount);
        Assert.False(PlayingAd);
        if (online)
        {
            Assert.Equal(new[] { DeveloperUrl + "&hl=ja" }, WebAddress.Opened);
            // A grant through the developer page counts as an alternative, never as a show;
            // offline, only the try remains.
            Assert.Equal((1, 0, 1), Counters());
            game.WaitForReload(sm);
        }
        else
        {
            Assert.Empty(WebAddress.Opened);
            Assert.Equal((1, 0, 0), Counters());
            Assert.False(Panel(game).IsPressed);
            Assert.False(GameManager.Instance!.IsReloadPending);
        }
    }

    [Fact]
    public void The_developer_page_opens_one_second_before_the_grant()
    {
        using var game = Defeat(Quick(s =>
        {
            s.AdsFailToLoad = true;
            s.ConnectivityCheckUrl = CheckUrl;
            s.DeveloperPageUrl = DeveloperUrl;
        }));
        game.ExpectError(LoadFailed);
        game.ExpectError(NotReady);
        // 204 has to pass as online just as 200 does in the cases above.
        WebRequest.Transport = WebRequest.Answering(204);
        game.WaitForSetUp();
        game.RunSeconds(1);
        PressRetry(game);
        Assert.True(game.RunUntil(() => WebAddress.Opened.Count == 1, 2));
        double opened = Time.TimeSinceStart;
        Assert.True(game.RunUntil(() => Count(RewardCheck.Alternative) == 1, 3));
        // Both times are read after a whole frame has run, so the range leaves room around the
        // exact second.
        Assert.InRange(Time.TimeSinceStart - opened, 0.95, 1.1);
    }

    [Fact]
    public void The_fallback_serves_two_failed_adverts_per_run_and_the_third_fails_at_once()
    {
        using var game = Defeat(Quick(s =>
        {
            s.AdsFailToLoad = true;
            // The transport is left offline, so each fallback ends without a grant. That keeps the
            // scene from reloading and lets the same panel be pressed three times in one run.
            s.ConnectivityCheckUrl = CheckUrl;
        }));
        game.ExpectError(LoadFailed);
        game.ExpectError(NotReady);
        WebRequest.ClearSent();
        game.WaitForSetUp();
        game.RunSeconds(1);
        var panel = Panel(game);

        for (int attempt = 1; attempt <= 2; attempt++)
        {
            game.Tap(panel.btns[2].GameObject);
            Assert.True(game.RunUntil(() => !panel.IsPressed, 3));
            // Each of the first two failures sends one check of its own.
            Assert.Equal(attempt, WebRequest.Sent.Count);
        }

        // The error outcome is handed over in the frame of the tap and fails the offer there and then.
        game.Tap(panel.btns[2].GameObject);
        Assert.False(panel.IsPressed);
        Assert.False(PlayingAd);
        // Still two: the third failure sends no request, though the press itself is counted as a
        // try.
        Assert.Equal(2, WebRequest.Sent.Count);
        Assert.Equal(2, RewardManager.Instance!.CheckNetworkCount);
        Assert.Equal((3, 0, 0), Counters());
    }

    [Fact]
    public void A_second_offer_asked_for_while_one_runs_is_ignored()
    {
        using var game = Defeat();
        game.WaitForSetUp();
        WaitForRewardedReady(game);
        PressRetry(game);
        WaitForShowing(game);

        // The second request must change neither the offer's type nor the try count, and the first
        // offer must still end in its grant.
        RewardManager.Instance!.GoToReword(AdType.Shop);
        Assert.Equal(AdType.Retry, RewardManager.Instance.CurrentAdType);
        Assert.Equal((1, 0, 0), Counters());
        WatchAndClose(game);
        Assert.True(GameManager.Instance!.IsReloadPending);
    }
}
