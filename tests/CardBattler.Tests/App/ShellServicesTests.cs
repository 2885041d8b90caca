/*
 * Checks picture lookup, sound effects, music, what happens when the player leaves the app, and
 * the review link. Each test builds its own HeadlessGame, seeds the record or settings through the
 * delegates it passes, and reaches the services through their static Instance once the game
 * exists. Where messages matter, the picture and missing-effect tests clear the log just before
 * the call, so that start-up output does not count. Tests that need the game under way call
 * WaitForSetUp first, and some then run a little game time.
 */
using CardBattler.Engine.Platform;
using CardBattler.Tests.Support;

namespace CardBattler.Tests.App;

public class SpriteLookupTests
{
    /// <summary>
    /// Pairs a table name with an int so that one theory can serve several enums. Monsters and
    /// items come from the enum itself, so a new member is tested without a change here. Actions
    /// and buffs are listed by hand because some of their values have no picture, such as
    /// Buff.Drain; a new one must be added to its list.
    /// </summary>
    public static IEnumerable<object[]> EveryLookup()
    {
        foreach (var m in Enum.GetValues<Mon>().Where(m => m != Mon.None)) yield return new object[] { "monster", (int)m };
        foreach (var i in Enum.GetValues<Item>().Where(i => i != Item.Empty)) yield return new object[] { "item", (int)i };
        foreach (var a in new[] { Act.Atk, Act.Def, Act.Buff, Act.Debuff, Act.Special, Act.Heal }) yield return new object[] { "action", (int)a };
        foreach (var b in new[] { Buff.DefDown, Buff.DefDownTake, Buff.Curse, Buff.Poison, Buff.Bash, Buff.AtkUp, Buff.Atk2x, Buff.Stop,
                     Buff.AtkDown, Buff.AtkDownTake, Buff.AtkTurn, Buff.StrengthUp, Buff.ManaGain, Buff.DrawCard, Buff.RetainBlock })
            yield return new object[] { "buff", (int)b };
        // Code 5 is left out because it lies outside the table; the fallback theory below covers
        // it.
        foreach (var code in new[] { 0, 1, 2, 3, 4, 9 }) yield return new object[] { "milestone", code };
        foreach (var stage in new[] { 1, 2, 3 }) yield return new object[] { "backdrop", stage };
    }

    [Theory]
    [MemberData(nameof(EveryLookup))]
    public void Every_name_the_game_looks_up_is_a_real_picture(string table, int value)
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        var images = ImageManager.Instance!;
        Log.Clear();
        Sprite? s = table switch
        {
            "monster" => images.FetchMonsterSprite((Mon)value),
            "item" => images.FetchItemIconSprite((Item)value),
            "action" => images.FetchActionIconSprite((Act)value),
            "buff" => images.FetchBuffIconSprite((Buff)value),
            "milestone" => images.FetchMilestoneSprite(value),
            _ => images.FetchBGSprite(value),
        };
        Assert.NotNull(s);
        // A missing picture yields this transparent sprite and not null, so the null check alone
        // would not notice it.
        Assert.NotEqual("transparent_0", s!.Name);
        Assert.True(File.Exists(s.FilePath), s.FilePath);
        Assert.True(s.Width > 0 && s.Height > 0);
        // Some fallbacks are real pictures with a file of their own, such as Coin for milestone 5.
        // They pass the checks above and show up only in the log.
        Assert.DoesNotContain(Log.Entries, e => e.Text.StartsWith("image error:") || e.Text.StartsWith("error "));
    }

    /// <summary>
    /// A null log means the value must pass quietly. Buff.None gives the None picture without a
    /// message, while Drain gives the same picture and logs an error. RetainBlock borrows the DefUp
    /// picture, although Buff.DefUp itself is not in the table.
    /// </summary>
    [Theory]
    [InlineData("buff", (int)Buff.Drain, "error EffectTypeIcon Sprite", "None")]
    [InlineData("buff", (int)Buff.DefUp, "error EffectTypeIcon Sprite", "None")]
    [InlineData("buff", (int)Buff.None, null, "None")]
    [InlineData("buff", (int)Buff.RetainBlock, null, "DefUp")]
    [InlineData("action", (int)Act.Unusable, "error CardTypeIcon Sprite", "None")]
    [InlineData("milestone", 5, "error Milestone Sprite", "Coin")]
    [InlineData("backdrop", 4, "error BG Sprite", "None")]
    public void Values_outside_the_tables_log_and_fall_back(string table, int value, string? log, string expected)
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        var images = ImageManager.Instance!;
        Log.Clear();
        var s = table switch
        {
            "buff" => images.FetchBuffIconSprite((Buff)value),
            "action" => images.FetchActionIconSprite((Act)value),
            "milestone" => images.FetchMilestoneSprite(value),
            _ => images.FetchBGSprite(value),
        };
        Assert.Equal(expected, s?.Name);
        // The quiet case rejects any line that starts with "error"; the other asks for the exact
        // text among the entries.
        if (log == null) Assert.DoesNotContain(Log.Entries, e => e.Text.StartsWith("error"));
        else Assert.Contains(log, Log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void A_missing_picture_logs_its_name_and_gives_the_transparent_one()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        var images = ImageManager.Instance!;
        // Taking the sprite out of the loaded list makes the lookup by name fail without touching
        // the asset files.
        images.monsterSprites.RemoveAll(s => s.Name == "Bear");
        Log.Clear();
        Assert.Equal("transparent_0", images.FetchMonsterSprite(Mon.Bear)?.Name);
        Assert.Contains("image error:Bear", Log.Entries.Select(e => e.Text));
    }
}

public class AudioServicesTests
{
    [Fact]
    public void Ten_effects_sound_at_once_and_an_eleventh_is_dropped()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        game.WaitForSetUp();
        game.RunSeconds(3);
        var se = SoundManager.Instance!;
        // No frame runs between the calls, so no effect can end and free its source: ten play and
        // the eleventh call adds none.
        for (int i = 0; i < 11; i++) se.PlaySound(SE.GameOver);
        Assert.Equal(10, se.Sources.Count(s => s.IsPlaying));
        Assert.All(se.Sources, s => Assert.Equal(0.8f, s.Volume));
    }

    [Fact]
    public void A_missing_effect_logs_and_falls_back_to_the_click()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        var se = SoundManager.Instance!;
        // With the clip gone from the list, the lookup fails and the log must carry the missing
        // name after "se error:".
        se.clips.RemoveAll(c => c.Name == "Block");
        Log.Clear();
        se.PlaySound(SE.Block);
        Assert.Contains("se error:Block", Log.Entries.Select(e => e.Text));
        Assert.Contains(se.Sources, s => s.IsPlaying);
    }

    [Fact]
    public void The_boss_theme_restarts_while_the_calm_theme_only_starts_when_nothing_plays()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        game.WaitForSetUp();
        game.RunSeconds(0.5);
        var bgm = BGMManager.Instance!;
        Assert.Equal("Calm", bgm.Source!.Clip?.Name);
        bgm.PlayBGM(BGM.Strike);
        Assert.Equal("Strike", bgm.Source.Clip?.Name);
        // Strike is still playing, so this request changes nothing. The same call after StopBGM
        // does start Calm, which shows that it depends on whether music is playing and not on
        // which theme is asked for.
        bgm.CheckAndPlayBGM(BGM.Calm);
        Assert.Equal("Strike", bgm.Source.Clip?.Name);
        bgm.StopBGM();
        Assert.False(bgm.Source.IsPlaying);
        bgm.CheckAndPlayBGM(BGM.Calm);
        Assert.Equal("Calm", bgm.Source.Clip?.Name);
        Assert.True(bgm.Source.IsPlaying);
    }

    [Fact]
    public void Music_and_effects_switched_off_stay_silent()
    {
        // The run below is as long as in the theme test above, where Calm is in place by then, so
        // the silence is not just a matter of looking too early.
        using var game = new HeadlessGame(prepareConfig: c => { c.bgmOn = false; c.seOn = false; });
        game.WaitForSetUp();
        game.RunSeconds(0.5);
        Assert.False(BGMManager.Instance!.Source!.IsPlaying);
        SoundManager.Instance!.PlaySound(SE.Kachi);
        Assert.DoesNotContain(SoundManager.Instance.Sources, s => s.IsPlaying);
    }
}

public class LeavingTheAppTests
{
    [Fact]
    public void Leaving_twice_keeps_one_reminder_a_day_after_the_last_time_and_records_the_time()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        game.WaitForSetUp();
        // The first leave schedules a reminder, and the second must replace it instead of adding
        // another.
        game.Host.SetFocus(false);
        game.Host.SetFocus(true);
        var before = DateTime.Now;
        game.Host.SetFocus(false);
        // Opens the notifications again from the data folder, so the test sees what was stored
        // there.
        var pending = LocalNotifications.Open(game.DataDir).Pending;
        var reminder = Assert.Single(pending);
        Assert.Equal("ポルメリア！", reminder.Title);
        Assert.Equal("ひと狩りいきませんか？", reminder.Text);
        Assert.Equal("channelId", reminder.ChannelId);
        Assert.Equal(1, reminder.Number);
        // A day is 86400 seconds; the range allows ten seconds either way for the time the test
        // takes.
        Assert.InRange((reminder.FireTime - before).TotalSeconds, 86390, 86410);
        Assert.Contains("アプリが選択されなくなった(バックグラウンドに行った)", Log.Entries.Select(e => e.Text));
        Assert.Contains("アプリが選択された", Log.Entries.Select(e => e.Text));
        Assert.True(SaveLoadManager.Instance!.Store.HasKey("lastDateTime"));
    }

    [Fact]
    public void Quitting_schedules_the_reminder_and_saves_no_game_record()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        game.WaitForSetUp();
        // Changed on the live player and not saved by the test, so 999 could reach the stored
        // record only if quitting wrote one.
        game.Player.Coin = 999;
        game.Host.Quit();
        Assert.Single(LocalNotifications.Open(game.DataDir).Pending);
        Assert.Contains("アプリが終了した", Log.Entries.Select(e => e.Text));
        // A missing record counts as 0 coins, so the check holds both when no record exists and
        // when an earlier one was left as it was.
        Assert.NotEqual(999, SaveStoreReader.RecordOrNull(game.DataDir)?.playerData.Coin ?? 0);
    }

    /// <summary>
    /// The language parameter must join the link correctly: with &amp; when the link already has a
    /// query, with ? when it has none. A null in the second place expects no page to open.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("https://store.example/app?id=1", "https://store.example/app?id=1&hl=ja")]
    [InlineData("https://store.example/app", "https://store.example/app?hl=ja")]
    public void The_review_link_opens_the_store_page_in_its_Japanese_listing_when_one_is_set(string setting, string? opened)
    {
        using var game = new HeadlessGame(settings: new GameSettings { StorePageUrl = setting });
        ReviewRequest.Instance!.SendReviewRequest();
        // The whole list is compared, so the link must be opened exactly once and nothing may be
        // left over from an earlier case.
        Assert.Equal(opened == null ? Array.Empty<string>() : new[] { opened }, WebAddress.Opened);
    }
}
