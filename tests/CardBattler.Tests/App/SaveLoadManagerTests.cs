/*
 * Checks what survives a save and a reopening of the store, and what loading makes of missing,
 * damaged or null records. xUnit builds the class anew for each test case, so each one starts with
 * its own ManagerHost. A test changes the live records reached through Save, writes them, then
 * calls Restart and compares what was loaded with objects it kept from before. StateAssert does
 * that comparison by reflection over public fields, so a field added to a record is compared
 * without a change here.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using CardBattler.Engine.Storage;
using CardBattler.Tests.Data;

namespace CardBattler.Tests.App;

public sealed class SaveLoadManagerTests : IDisposable
{
    readonly ManagerHost m = new();
    SaveLoadManager Save => m.Save;

    public void Dispose() => m.Dispose();

    /// <summary>What the next app run reads: the store opened again on the same folder.</summary>
    SaveLoadManager Restart()
    {
        // The manager object stays the same and only its store and loaded records change, so Save
        // and the returned value are one object. Take any reference to the old record before
        // calling this.
        Save.Initialize(SaveStore.Open(m.DataDir));
        return Save;
    }

    [Fact]
    public void First_launch_uses_default_settings_and_a_new_game_without_warnings()
    {
        // The first load has already run by the time the host is built, so this looks at what that
        // load logged.
        Assert.Equal(0, Log.Count(LogLevel.Warning));
        Assert.Equal("ANDROID", Save.userOS);
        StateAssert.Same(new Config(), Save.ConfigData);
        StateAssert.Same(new GameParam(), Save.GameParamData);
        Assert.Equal(Path.Combine(Path.GetFullPath(m.DataDir), SaveStore.FileName), Save.Store.FilePath);
        // Loading must not write: the key stays absent until SaveGameParamData is called.
        Assert.False(Save.Store.HasKey(Save.saveKeyGameParamData));
    }

    [Fact]
    public void Records_read_back_field_for_field_with_cards_as_distinct_objects()
    {
        // A field that failed to save would come back at its default, so a value set in this test
        // proves something only where it differs from that default. Keep that in mind when adding
        // fields.
        var c = Save.ConfigData;
        (c.bgmOn, c.seOn, c.vibOn, c.autoTurnChangeOn, c.bgmVolume, c.seVolume) = (false, false, false, true, 0.35f, 0.1f);
        Save.SaveConfigData();

        var g = Save.GameParamData;
        (g.isShownGetPanel, g.isShownGameOverPanel, g.currentState) = (true, true, GameState.Home);
        g.rewardCount[RewardCheck.Show] = 4;
        var d = g.playerData;
        (d.Stage, d.StageHigh, d.SubStage, d.MaxHP, d.CurrentHP, d.Defense) = (2, 3, 7, 140, 33.5, 12);
        (d.MaxMana, d.CurrentMana, d.Coin, d.CoinThisTry, d.CoinSum, d.itemLimit) = (4, 1, 250.5, -30, 1200, 5);
        (d.getCardsSum, d.RetryCount, d.step, d.ifShownReviewRequest, d.ifDoneReviewRequest) = (11, 6, 9, true, true);
        d.OwnedCards[0].lv = 3;
        d.OwnedCards[1].isAssignedDeck = false;
        d.OwnedCards[2].isUsedThisBattle = true;
        // Two cards with equal values, added so that the end of the test can tell two loaded
        // objects from one object listed twice.
        d.OwnedCards.Add(new CardData(Mon.Gargoyle) { lv = 2 });
        d.OwnedCards.Add(new CardData(Mon.Gargoyle) { lv = 2 });
        d.OwnedItems.AddRange(new[] { Item.Garlic, Item.Apple, Item.Garlic });
        d.Buffs.Add(new BuffData(Buff.AtkUp, 10.8, 3));
        d.ifUnrockMonsterDic[Mon.Gargoyle] = true;
        d.eventList.AddRange(new[] { 0, 1, 2, 3, 0, 4, 0, 3, 0, 9 });
        var e = g.enemyData;
        e.enemyCount = 2;
        e.Monsters.Add(Mon.Ghost);
        e.Atks.Add(15);
        e.Defenses.Add(7);
        e.MaxHPs.Add(420);
        e.CurrentHPs.Add(0.5);
        e.buffs.Add(new List<BuffData> { new(Buff.Curse, 2, 99), new(Buff.Poison, 9.72, 2) });
        // A live scene component, which has no place in the saved record: the reloaded list must
        // be empty although this one is not.
        e.enemyObjs.Add(m.Manager.AddComponent<EnemyObj>());
        // 125.25 is exact in binary, so the float counted here equals the double in the record
        // without a tolerance.
        m.Clock.CountupGameTime(125.25f);
        Save.SaveGameParamData();
        Assert.Equal(125.25, g.gameTime);

        var next = Restart();
        StateAssert.Same(c, next.ConfigData);
        Assert.Equal(0.35f, next.ConfigData.bgmVolume);

        var back = next.GameParamData;
        Assert.NotSame(g, back);
        StateAssert.Same(g, back);
        Assert.Empty(back.enemyData.enemyObjs);
        Assert.Null(back.enemyData.stageManager);
        Assert.True(back.playerData.OwnedCards[2].isUsedThisBattle);
        var cards = back.playerData.OwnedCards;
        // Counts objects by reference, not by value, so a loader that reused one object for equal
        // cards would give a smaller number than the list's count.
        Assert.Equal(cards.Count, cards.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.NotSame(cards[^1], cards[^2]);
    }

    [Fact]
    public void Small_entries_keep_their_keys_and_defaults()
    {
        Assert.False(Save.LoadIfGotIdleBonus());
        Assert.Equal("", Save.LoadUserID());
        var before = DateTime.UtcNow;
        var fallback = Save.LoadLastDateTime();
        // An entry that was never written reads as roughly the current UTC time. The call is
        // bracketed by two clock readings, with a second of slack on each side.
        Assert.InRange(fallback, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));

        var left = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        Save.SaveLastDateTime(left);
        Save.SaveIfGotIdleBonus(true);
        Save.SaveUserID("player-7");

        var next = Restart();
        // DateTime equality compares ticks and ignores Kind, so a shift to local time would fail
        // here wherever the zone's offset is not zero.
        Assert.Equal(left, next.LoadLastDateTime());
        Assert.True(next.LoadIfGotIdleBonus());
        Assert.Equal("player-7", next.LoadUserID());
        // The key names are spelled out because a value already stored on a player's device is
        // found again only under the same name.
        Assert.True(Save.Store.HasKey("lastDateTime") && Save.Store.HasKey("ifGotIdleBonus") && Save.Store.HasKey("userId"));
    }

    [Fact]
    public void Upload_map_lists_the_play_data_in_order()
    {
        var map = Save.FetchGameDataToUpload();
        Assert.Equal(new[] { "gameTime", "rewardCount", "userOS", "userId", "lastDateTime" }, map.Keys);
        // Before any save the upload carries default(DateTime), year 1, and not the current time
        // that LoadLastDateTime falls back to.
        Assert.Equal(default(DateTime), map["lastDateTime"]);
        Assert.Null(map["userId"]);
        // The reward counts go out as a list of Key and Value pairs instead of a map, with the
        // enum names as text.
        var entries = Assert.IsType<List<Dictionary<string, object?>>>(map["rewardCount"]);
        Assert.Equal(new[] { "Try", "Show", "Alternative" }, entries.Select(x => x["Key"]));
        Assert.All(entries, x => Assert.Equal(0, x["Value"]));
    }

    [Fact]
    public void Saving_copies_the_live_state_of_the_battle_scene()
    {
        var stage = m.Host.Scenes.Get("Manager")!.CreateRoot("Stage");
        var manager = stage.AddComponent<StageManager>();
        manager.playerStatus = stage.AddComponent<PlayerStatus>();
        manager.enemyStatus = stage.AddComponent<EnemyStatus>();
        // New objects, different from the ones the record holds, so the reference checks below
        // pass only if saving put them into the record.
        var player = new PlayerData { Coin = 77 };
        var enemies = new EnemyData();
        manager.playerStatus.d = player;
        manager.enemyStatus.d = enemies;
        manager.CurrentGameState = GameState.GameOver;
        // This link is what makes saving read from the scene; without it the record keeps its own
        // values, as the next test shows.
        Save.SetStageManager(manager);

        Save.SaveGameParamData();

        var g = Save.GameParamData;
        Assert.Equal(GameState.GameOver, g.currentState);
        // The record takes the live object itself and not a copy, so later changes in the battle
        // show in the record too.
        Assert.Same(player, g.playerData);
        Assert.Same(enemies, g.enemyData);
        Assert.Equal(77, Restart().GameParamData.playerData.Coin);
    }

    [Fact]
    public void Saving_without_a_battle_scene_keeps_the_record_values()
    {
        var g = Save.GameParamData;
        var player = g.playerData;
        g.currentState = GameState.Home;
        Save.SaveGameParamData();
        Assert.Equal(GameState.Home, g.currentState);
        Assert.Same(player, g.playerData);
        Assert.Equal(GameState.Home, Restart().GameParamData.currentState);
    }

    [Fact]
    public void A_damaged_record_is_repaired_keeping_what_the_player_owns()
    {
        var store = Save.Store;
        // Each part is broken in its own way. Of the four cards, Bear at level 4 is kept, the null
        // and the unknown monster 99 are dropped, and Hawk at level 0 is raised to 1, which leaves
        // two. Null lists become empty ones, and the unreadable game time becomes 0.
        store.Save("GameParamData", JsonNode.Parse("""
            {
              "gameTime": "NaN",
              "currentState": "Event",
              "playerData": {
                "Coin": 480, "Stage": 2,
                "OwnedCards": [ { "monster": "Bear", "lv": 4 }, null, { "monster": 99 }, { "monster": "Hawk", "lv": 0 } ],
                "OwnedItems": null, "Buffs": null, "ifUnrockMonsterDic": { "Bear": true }, "eventList": null
              },
              "enemyData": { "enemyCount": 2, "Monsters": [ "Fang" ], "Atks": null },
              "rewardCount": null
            }
            """));
        // The two volumes are repaired differently: NaN gives way to 0.2, while 3 is brought down
        // to the upper limit of 1. The valid bgmOn is kept.
        store.Save("ConfigData", JsonNode.Parse("""{ "bgmOn": false, "bgmVolume": "NaN", "seVolume": 3 }"""));
        Log.Clear();

        var next = Restart();

        // A lower bound, so that a repair which logs one more line does not break the test.
        Assert.True(Log.Count(LogLevel.Warning) >= 6);
        var g = next.GameParamData;
        var d = g.playerData;
        Assert.Equal((0.0, GameState.Event, 480.0, 2), (g.gameTime, g.currentState, d.Coin, d.Stage));
        Assert.Equal(new[] { (Mon.Bear, 4), (Mon.Hawk, 1) }, d.OwnedCards.Select(c => (c.monster, c.lv)));
        Assert.Empty(d.OwnedItems);
        Assert.Empty(d.Buffs);
        Assert.Empty(d.eventList);
        // The stored map held Bear alone. Loading fills it up to 15 entries, with Hawk and Fang
        // unlocked and Ghost locked.
        Assert.Equal(15, d.ifUnrockMonsterDic.Count);
        Assert.True(d.ifUnrockMonsterDic[Mon.Bear] && d.ifUnrockMonsterDic[Mon.Hawk] && d.ifUnrockMonsterDic[Mon.Fang]);
        Assert.False(d.ifUnrockMonsterDic[Mon.Ghost]);
        // The party claims two enemies but lists one monster and no attacks, so it is replaced
        // whole instead of being patched list by list.
        StateAssert.Same(new EnemyData(), g.enemyData);
        Assert.Equal(3, g.rewardCount.Count);

        var c = next.ConfigData;
        Assert.Equal((false, 0.2f, 1f), (c.bgmOn, c.bgmVolume, c.seVolume));
    }

    [Fact]
    public void A_null_record_starts_a_new_game_with_a_warning()
    {
        Save.Store.Save<GameParam?>("GameParamData", null);
        Log.Clear();
        var next = Restart();
        StateAssert.Same(new GameParam(), next.GameParamData);
        // A first launch loads in silence, but a record stored as null must leave a trace in the
        // log.
        Assert.Contains(Log.Entries, x => x.Level == LogLevel.Warning && x.Text.Contains("game record"));
    }

    /// <summary>
    /// French is here because it gets the English texts yet writes decimals with a comma, which
    /// puts the number format to the test apart from the language.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", true)]
    [InlineData("en-US", false)]
    [InlineData("fr-FR", false)]
    [InlineData("", false)]
    public void Language_follows_the_system_culture(string culture, bool japanese)
    {
        // The culture belongs to the running thread, which later tests may share, so it is put
        // back even when an assertion throws.
        var (ui, cur) = (CultureInfo.CurrentUICulture, CultureInfo.CurrentCulture);
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // The language is chosen while the manager initialises, so the restart has to come
            // after the culture is set.
            Assert.Equal(japanese, Restart().languageJpn);
            Assert.Equal(japanese ? "小動物" : "Animal", m.DB.FetchMonsterNameText(Mon.Animal));
            // The multiplier keeps its point whatever the culture writes.
            Assert.Equal(japanese ? "次の攻撃のダメージが2.5倍" : "next Attack damage 2.5x",
                m.DB.FetchBuffInfoText(new BuffData(Buff.Atk2x, 2.4000000953674316, 1)));
        }
        finally
        {
            (CultureInfo.CurrentUICulture, CultureInfo.CurrentCulture) = (ui, cur);
        }
    }
}

/// <summary>Compares two records through every saved public field, lists by position and maps by key.</summary>
static class StateAssert
{
    /// <summary>
    /// The path grows with each step down, so a failure names the exact place, such as
    /// record.playerData.OwnedCards[2].lv.
    /// </summary>
    public static void Same(object? expected, object? actual, string path = "record")
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, $"{path}: {expected ?? "null"} vs {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        // Equal runtime types are also what makes the casts of the actual value below sure to
        // succeed.
        Assert.Equal(type, actual.GetType());
        // Leaves are compared exactly, without a tolerance for floating-point numbers; Equals also
        // treats NaN as equal to NaN.
        if (type.IsPrimitive || type.IsEnum || expected is string or DateTime)
        {
            Assert.True(Equals(expected, actual), $"{path}: expected {expected}, got {actual}");
            return;
        }
        // Order does not matter here. Equal counts, with each expected key found, leave no room
        // for an extra key.
        if (expected is IDictionary de)
        {
            var da = (IDictionary)actual;
            Assert.True(de.Count == da.Count, $"{path}: {de.Count} entries vs {da.Count}");
            foreach (DictionaryEntry kv in de)
            {
                Assert.True(da.Contains(kv.Key), $"{path}: key {kv.Key} missing");
                Same(kv.Value, da[kv.Key], $"{path}[{kv.Key}]");
            }
            return;
        }
        if (expected is IList le)
        {
            var la = (IList)actual;
            Assert.True(le.Count == la.Count, $"{path}: {le.Count} items vs {la.Count}");
            for (int i = 0; i < le.Count; i++) Same(le[i], la[i], $"{path}[{i}]");
            return;
        }
        // Lists and maps must have returned before this point: the standard collections have no
        // public instance fields, so the loop would compare nothing and let them pass.
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Such a field is not in the JSON, so a reloaded record cannot carry it and a value
            // set on the live side would fail the comparison.
            if (f.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            Same(f.GetValue(expected), f.GetValue(actual), $"{path}.{f.Name}");
        }
    }
}
