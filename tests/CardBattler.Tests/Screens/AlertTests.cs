/*
 * Checks the notices that pop up over the hub: which text an alert index selects in each language,
 * and the scaling that shows and hides the panel. The tests start a headless game, wait for its
 * set-up, call the hub's popup methods and then run time forward. A scale of 0.01 means hidden and
 * 1 means fully shown. CallInFrame makes calls from inside a frame's update rather than between
 * frames.
 */
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

public class AlertTests
{
    [Theory]
    [InlineData(true, 0, "コインが足りません")]
    [InlineData(true, 1, "かばんがいっぱいです")]
    [InlineData(false, 0, "Not enough coins")]
    [InlineData(false, 1, "the bag is full")]
    public void The_alert_says_what_is_short_in_the_players_language(bool jpn, int index, string expected)
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        SaveLoadManager.Instance!.languageJpn = jpn;
        game.Hub.PopupAlertPanel(index);
        Assert.Equal(expected, game.Hub.alertPanel.alertText.Value);
    }

    [Fact]
    public void An_unknown_alert_logs_and_pops_up_empty()
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        var alert = game.Hub.alertPanel;
        // A leftover text is planted so that the empty string below proves the unknown index
        // overwrote it.
        alert.alertText.Value = "old";
        game.Hub.PopupAlertPanel(2);
        Assert.Equal("", alert.alertText.Value);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Info && e.Text == "Error AlertText");
        game.RunSeconds(0.35);
        Assert.Equal(1f, alert.panel.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Two_alerts_in_one_frame_set_their_texts_at_once_and_pop_one_frame_later()
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        SaveLoadManager.Instance!.languageJpn = false;
        var ui = game.Hub;
        var panel = ui.alertPanel.panel.Transform;

        // Both calls come from one frame's work, as two taps' handlers would.
        var caller = new GameObject("Caller", game.Find("StageCanvas")!).AddComponent<CallInFrame>();
        caller.Do = () =>
        {
            ui.PopupAlertPanel(0);
            ui.PopupAlertPanel(1);
        };
        // The frame that makes the calls sets both texts, the later one winning, but the scale is
        // still 0.01 at its end.
        game.Host.RunFrame();
        Assert.Equal("the bag is full", ui.alertPanel.alertText.Value);
        Assert.Equal(0.01f, panel.LocalScale.X, 3);
        game.Host.RunFrame();
        Assert.True(panel.LocalScale.X > 0.01f, "the notice did not pop one frame later");

        // Grows over 0.3 s, stays 1 s of real time, then hides itself.
        game.RunSeconds(0.35);
        Assert.Equal(1f, panel.LocalScale.X, 2);
        // 0.35 s and 1.0 s add up to 1.35 s, just past the 1.3 s of growing and staying.
        game.RunSeconds(1.0);
        Assert.Equal(0.01f, panel.LocalScale.X, 3);
    }

    [Fact]
    public void The_mana_notice_pops_up_and_hides_itself()
    {
        using var game = Hub.Game();
        game.WaitForSetUp();
        var notice = game.Hub.manaAlertPanel.Transform;
        Assert.Equal(0.01f, notice.LocalScale.X, 3);
        game.Hub.PopupManaAlertPanel();
        game.RunSeconds(0.4);
        Assert.Equal(1f, notice.LocalScale.X, 2);
        game.RunSeconds(1.1);
        Assert.Equal(0.01f, notice.LocalScale.X, 3);
    }
}

/// <summary>Runs an action once from inside a frame's update.</summary>
sealed class CallInFrame : Component
{
    public Action? Do;

    protected override void Update()
    {
        // The field is cleared before the call, so the action runs once even if it throws, and it
        // may set a new action for the next update.
        var action = Do;
        Do = null;
        action?.Invoke();
    }
}
