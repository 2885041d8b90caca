/*
 * Checks the settings panel: two volume sliders, two switches and six links. Changes go into the
 * live ConfigData at once and reach the save when the panel is closed, so the tests compare both,
 * with Saved reading the file behind the game's back. Open goes through the top bar's button after
 * the cover has lifted, and TapSlider turns a share of the track into a tap. Link tests replace
 * WebAddress.Opener to collect addresses, and tests that count sounds wait for silence first.
 */
using System.Numerics;
using CardBattler.Engine.Platform;
using CardBattler.Engine.Storage;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

public class SettingPanelTests
{
    /// <summary>
    /// The panel exists whether it is open or not, so this alone does not show that it can be used.
    /// </summary>
    static SettingPanel Settings(HeadlessGame game) => game.Hub.settingPanel;

    /// <summary>Opens the panel with the top bar's settings button, as the player does.</summary>
    static SettingPanel Open(HeadlessGame game)
    {
        game.RunSeconds(0.6); // the cover lifts
        game.Tap(game.Hub.menuBtns[2].GameObject);
        var panel = Settings(game);
        Assert.True(panel.GameObject.ActiveSelf, "the settings button did not open the panel");
        return panel;
    }

    /// <summary>Taps a slider's track at a share of its length.</summary>
    static void TapSlider(HeadlessGame game, Slider slider, float share)
    {
        // The handle's parent is the track it moves along, which is measured instead of the
        // slider's whole area so that the share matches the value.
        var track = PanelGame.Bounds(slider.HandleRect!.Parent!.GameObject);
        // On a track from -200 to 200 a share of 0.75 taps at 100. The height is the track's
        // middle.
        game.TapAt(new Vector2(track.X + share * track.Width, track.Center.Y));
    }

    /// <summary>
    /// Opens the store anew from the data folder, so it sees what was written and not what the game
    /// holds. Null means that no settings have been saved yet.
    /// </summary>
    static Config? Saved(HeadlessGame game) => SaveStore.Open(game.DataDir).Load<Config?>("ConfigData", null);

    [Theory]
    [InlineData(false, 0.2f, 0.8f, true, false)]
    [InlineData(true, 0.65f, 0.1f, false, true)]
    public void Opening_shows_the_recorded_volumes_and_the_marks_of_both_switches(bool changed, float bgm, float se, bool vib, bool auto)
    {
        using var game = PanelGame.Start(prepareConfig: c =>
        {
            // The unchanged row keeps the game's own defaults, so its values are the expected ones
            // for a new player: music 0.2, effects 0.8, vibration on, automatic turn end off.
            if (!changed) return;
            c.bgmVolume = bgm;
            c.seVolume = se;
            c.vibOn = vib;
            c.autoTurnChangeOn = auto;
        });
        game.WaitForSetUp();
        var panel = Open(game);

        Assert.Equal(bgm, panel.bgmSlider.Value, 3);
        Assert.Equal(se, panel.seSlider.Value, 3);
        Assert.Equal(vib, panel.vibOnObj.ActiveSelf);
        // Each switch has two marks, and just one of them may be on.
        Assert.Equal(!vib, panel.vibOffObj.ActiveSelf);
        Assert.Equal(auto, panel.autoTurnChangeOnObj.ActiveSelf);
        Assert.Equal(!auto, panel.autoTurnChangeOffObj.ActiveSelf);
        // Reading the record into the sliders is not a change by the player.
        Assert.Equal(bgm, SaveLoadManager.Instance!.ConfigData.bgmVolume, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moving_a_volume_slider_changes_the_live_setting_and_the_loudness_at_once(bool music)
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Open(game);
        // Fetched before the tap, so the slider must write into this same object for the checks
        // below to pass.
        var config = SaveLoadManager.Instance!.ConfigData;

        TapSlider(game, music ? panel.bgmSlider : panel.seSlider, 0.75f);

        if (music)
        {
            // Compared to two places, because the value comes from the position of a tap.
            Assert.Equal(0.75f, config.bgmVolume, 2);
            Assert.Equal(config.bgmVolume, BGMManager.Instance!.Source!.Volume, 3);
            // The other volume must keep its default.
            Assert.Equal(0.8f, config.seVolume, 3);
        }
        else
        {
            Assert.Equal(0.75f, config.seVolume, 2);
            // Effects play through several sources, and the new volume has to reach each of them.
            Assert.All(SoundManager.Instance!.Sources, s => Assert.Equal(config.seVolume, s.Volume, 3));
            Assert.Equal(0.2f, config.bgmVolume, 3);
        }

        // Closed and opened again, the slider is where it was left.
        game.Tap(panel.closeBtn.GameObject);
        // Opening reads the setting into the slider again, so this also shows that closing did not
        // put the old value back.
        Open(game);
        Assert.Equal(0.75f, (music ? panel.bgmSlider : panel.seSlider).Value, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_switch_flips_its_setting_and_shows_its_other_mark(bool vibration)
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Open(game);
        var config = SaveLoadManager.Instance!.ConfigData;
        // Picks the button with its two marks, so one test body serves both switches.
        var (button, on, off) = vibration
            ? (panel.vibBtn, panel.vibOnObj, panel.vibOffObj)
            : (panel.autoTurnChangeBtn, panel.autoTurnChangeOnObj, panel.autoTurnChangeOffObj);
        // Reads the live setting at each call, while before keeps the value from ahead of the
        // first tap.
        bool Value() => vibration ? config.vibOn : config.autoTurnChangeOn;
        bool before = Value();
        // The sound of opening the panel must have ended, or it would be counted along with the
        // click of the switch.
        game.WaitForSilence();

        game.Tap(button.GameObject);

        Assert.Equal(!before, Value());
        Assert.Equal(!before, on.ActiveSelf);
        Assert.Equal(before, off.ActiveSelf);
        Assert.Equal(1, PanelGame.SoundsPlaying());

        // A second tap has to lead back, which a button that could merely switch one way would
        // fail.
        game.Tap(button.GameObject);
        Assert.Equal(before, Value());
        Assert.Equal(before, on.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_saves_the_settings_by_the_cross_or_the_background(bool byCross)
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Open(game);
        TapSlider(game, panel.bgmSlider, 0.5f);
        game.Tap(panel.autoTurnChangeBtn.GameObject);
        // Two settings have changed by now, yet nothing is written while the panel is open.
        Assert.Null(Saved(game));

        if (byCross) game.Tap(panel.closeBtn.GameObject);
        else game.TapBackground();

        Assert.False(panel.GameObject.ActiveSelf);
        var saved = Saved(game);
        Assert.NotNull(saved);
        Assert.Equal(0.5f, saved!.bgmVolume, 2);
        Assert.True(saved.autoTurnChangeOn);
        // Vibration was not touched, so the save must carry its default along with the two
        // changes.
        Assert.True(saved.vibOn);
    }

    [Fact]
    public void A_switch_flipped_twice_saves_the_value_it_had()
    {
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Open(game);
        // Two flips end where they began, on, and the save must hold that end state and not the
        // one in between.
        game.Tap(panel.vibBtn.GameObject);
        game.Tap(panel.vibBtn.GameObject);
        game.Tap(panel.closeBtn.GameObject);
        Assert.True(Saved(game)!.vibOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_reach_the_next_launch_only_when_the_panel_was_closed(bool closed)
    {
        // Two launches on one data folder.
        using var data = new TempDataFolder();
        // The block disposes the first game before the second starts, since both are reached
        // through the same SaveLoadManager.Instance.
        using (var first = PanelGame.Start(dataDir: data.Path))
        {
            first.WaitForSetUp();
            var panel = Open(first);
            TapSlider(first, panel.bgmSlider, 1f);
            first.Tap(panel.vibBtn.GameObject);
            // The one difference between the two rows: without this tap the changes never reach
            // the data folder.
            if (closed) first.Tap(panel.closeBtn.GameObject);
            // The live game uses them at once, closed or not.
            Assert.Equal(1f, SaveLoadManager.Instance!.ConfigData.bgmVolume, 2);
            Assert.False(SaveLoadManager.Instance.ConfigData.vibOn);
        }

        using var second = PanelGame.Start(dataDir: data.Path);
        var config = SaveLoadManager.Instance!.ConfigData;
        // After a proper closing the second launch has volume 1 and vibration off; otherwise it
        // has the defaults, 0.2 and on.
        Assert.Equal(closed ? 1f : 0.2f, config.bgmVolume, 2);
        Assert.Equal(!closed, config.vibOn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_automatic_turn_end_switched_on_spending_the_last_mana_ends_the_turn(bool on)
    {
        using var game = PanelGame.Start();
        var sm = game.WaitForSetUp();
        var panel = Open(game);
        // Off by default, so the other row leaves the switch alone.
        if (on) game.Tap(panel.autoTurnChangeBtn.GameObject);
        game.Tap(panel.closeBtn.GameObject);

        game.RunUntilTurnIs(Turn.Player);
        // A short pause at the start of the turn before the first card is tapped.
        game.RunSeconds(0.3);
        var d = sm.playerStatus.d;
        // Loops over a copy, because playing a card changes the hand.
        foreach (var card in sm.deckController.hands.ToList())
        {
            // Stops at the card that uses up the mana, so no further tap disturbs the end of the
            // turn.
            if (d.CurrentMana == 0) break;
            game.TapCard(card);
            game.RunSeconds(0.5);
        }
        // A precondition for the rest: with mana left, a turn that goes on would prove nothing.
        Assert.Equal(0, d.CurrentMana);
        // The turn does not have to end at the moment the mana runs out, so it gets time to do so.
        game.RunSeconds(1.5);

        if (on) Assert.NotEqual(Turn.Player, sm.CurrentTurn);
        else Assert.Equal(Turn.Player, sm.CurrentTurn);
        Assert.Equal(on, sm.TurnEndAccepted);
    }

    /// <summary>
    /// Each row holds a button, the address it should open and whether it clicks. The developer
    /// page and the store page get the language added to the configured address; the other four are
    /// passed on unchanged.
    /// </summary>
    public static TheoryData<string, string, bool> Links => new()
    {
        { "webBtn", "https://example.org/store/developer?id=maker&hl=ja", false },
        { "snsBtn", "https://example.org/social/maker", true },
        { "lineBtn", "https://example.org/channel/maker", true },
        { "claimBtn", "https://example.org/contact", true },
        { "faqBtn", "https://example.org/game", true },
        { "reviewBtn", "https://example.org/store/game?id=cardbattler&hl=ja", true },
    };

    /// <summary>
    /// Theory rows carry names because the buttons do not exist until a game runs. Whatever has no
    /// arm of its own gives reviewBtn, so a new link needs an arm here as well as a row in Links.
    /// </summary>
    static Button LinkButton(SettingPanel panel, string name) => name switch
    {
        "webBtn" => panel.webBtn,
        "snsBtn" => panel.snsBtn,
        "lineBtn" => panel.lineBtn,
        "claimBtn" => panel.claimBtn,
        "faqBtn" => panel.faqBtn,
        _ => panel.reviewBtn,
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Each_link_opens_its_address_through_the_web_service_and_all_but_the_developer_page_click(string button, string address, bool clicks)
    {
        // The addresses as configured, without the language, so the addition seen in Links must
        // come from the panel.
        var settings = new GameSettings
        {
            DeveloperPageUrl = "https://example.org/store/developer?id=maker",
            SocialPageUrl = "https://example.org/social/maker",
            MessagingChannelUrl = "https://example.org/channel/maker",
            ContactFormUrl = "https://example.org/contact",
            GamePageUrl = "https://example.org/game",
            StorePageUrl = "https://example.org/store/game?id=cardbattler",
        };
        using var game = PanelGame.Start(settings: settings);
        game.WaitForSetUp();
        var panel = Open(game);
        var asked = new List<string>();
        WebAddress.Opener = url =>
        {
            asked.Add(url);
            return true;
        };
        // Silence first, so that the count after the tap is 1 for a click and 0 for the developer
        // page.
        game.WaitForSilence();

        game.Tap(LinkButton(panel, button).GameObject);

        // Comparing the whole list also catches a second call for the same tap.
        Assert.Equal(new[] { address }, asked);
        Assert.Equal(clicks ? 1 : 0, PanelGame.SoundsPlaying());
        // Only the review panel marks the review as done.
        Assert.False(game.Player.ifDoneReviewRequest);
        // Following a link leaves the panel open.
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_link_without_an_address_opens_nothing_and_says_so_in_the_log()
    {
        // Started without settings, which leaves the links with no address.
        using var game = PanelGame.Start();
        game.WaitForSetUp();
        var panel = Open(game);
        var asked = new List<string>();
        WebAddress.Opener = url =>
        {
            asked.Add(url);
            return true;
        };
        // Counted now because the start of the game may have logged too; the difference belongs to
        // the taps.
        int before = Log.Entries.Count(e => e.Level == LogLevel.Info);

        // Taps the six buttons of Links in turn; the expected address and click of each row do not
        // matter here.
        foreach (var (name, _, _) in Links.Select(row => ((string)row[0], (string)row[1], (bool)row[2])))
            game.Tap(LinkButton(panel, name).GameObject);

        Assert.Empty(asked);
        Assert.Empty(WebAddress.Opened);
        // One entry for each of the six links is the least; other messages logged meanwhile do no
        // harm.
        Assert.True(Log.Entries.Count(e => e.Level == LogLevel.Info) - before >= 6, "each empty address should be logged");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_panel_fits_the_screen_with_thumb_sized_controls_and_texts_that_fit(bool jpn)
    {
        using var game = PanelGame.Start(jpn: jpn);
        game.WaitForSetUp();
        var panel = Open(game);
        game.Host.RunFrame();

        var box = PanelGame.Bounds(panel.GameObject.Find("Box")!);
        // The box must end at 800, below the canvas's top edge of 960, stay above the banner strip
        // and keep within the width of -540 to 540.
        Assert.True(box.YMax <= 800 && box.Y >= StageScene.BannerStripTop && box.X >= -540 && box.XMax <= 540, $"the panel is at {box}");
        PanelGame.AssertThumbFriendly(panel.GameObject);
        // The sliders get a height check of their own, on the whole slider and not just its track.
        foreach (var slider in new[] { panel.bgmSlider, panel.seSlider })
            Assert.True(PanelGame.Bounds(slider.GameObject).Height >= 120, "a slider is too thin to drag");
        Assert.DoesNotContain(CanvasRenderer.FindOverflowingTexts(game.Host, game.Backend.TextMeasurer),
            t => t.GameObject.Path.Contains("SettingPanel"));
    }
}
