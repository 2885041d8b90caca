/*
 * Starts the game headless from prepared save records and checks which state, enemies and progress
 * bar the battle scene comes up with, and what survives a scene reload. A test builds a
 * HeadlessGame, as a rule with a `prepare` action that edits the record before the start, then
 * calls WaitForSetUp to get the stage manager it asserts on. SetStateAndReload destroys that
 * manager, so a test that reloads goes on with the one WaitForReload returns. Levels count from 1
 * but the plan in eventList counts from 0, so level 4 is entry 3.
 */
using CardBattler.Tests.Support;

namespace CardBattler.Tests.Flow;

public class StartupAndRestoreTests
{
    [Fact]
    public void The_shell_adds_its_services_in_order_and_keeps_single_instances_across_a_reload()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        var sm = game.WaitForSetUp();
        var shell = GameManager.Instance!.GameObject;
        // Compares the sequence of exact runtime types, so adding, removing or reordering a
        // component on the shell fails here.
        Assert.Equal(
            new[] { "GameManager", "GameDB", "SaveLoadManager", "TimeManager", "TweenManager", "AdvertManager", "RewardManager",
                    "NumConverter", "LocalPushNotificationManager", "ReviewRequest", "DebugTester" },
            shell.Components.Select(c => c.GetType().Name));

        // Taken before the reload, so that the references can be set against what the static
        // properties return afterwards.
        var services = new Component[] { GameManager.Instance, GameDB.Instance!, SaveLoadManager.Instance!, TimeManager.Instance!, RewardManager.Instance! };
        var record = game.Record;
        sm.SetStateAndReload(GameState.Idle);
        var again = game.WaitForReload(sm);
        Assert.NotSame(sm, again);
        // Being a different object is not enough: without this check the old scene could live on
        // beside the new one.
        Assert.True(sm.IsDestroyed);
        Assert.Equal(services, new Component[] { GameManager.Instance, GameDB.Instance!, SaveLoadManager.Instance!, TimeManager.Instance!, RewardManager.Instance! });
        // Equal copies would fail. The new scene's statuses have to point into the very record the
        // game holds, or changes made in play would miss it.
        Assert.Same(record, game.Record);
        Assert.Same(record.playerData, again.playerStatus.d);
        Assert.Same(record.enemyData, again.enemyStatus.d);
    }

    [Fact]
    public void A_second_game_manager_destroys_its_own_object()
    {
        using var game = new HeadlessGame(prepare: r => r.playerData.step = 10);
        game.WaitForSetUp();
        var first = GameManager.Instance;
        var extra = new GameObject("Extra", game.Host.Scenes.Get(GameScenes.Manager)!);
        extra.AddComponent<GameManager>();
        // The duplicate gets one frame to remove itself; the first instance must still be the
        // registered one afterwards.
        game.Host.RunFrame();
        Assert.True(extra.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
    }

    /// <summary>
    /// Battle code 0 is paired with Idle, and the shop, fairy and chest codes 1, 2 and 4 with
    /// Event. Code 3, the random level, has a test of its own below because its state is only drawn
    /// on entry.
    /// </summary>
    public static TheoryData<int, GameState, GameState> SavedStates => new()
    {
        // plan code of the saved level, saved state, state after restore
        { 0, GameState.Idle, GameState.Idle },
        { 1, GameState.Event, GameState.Event },
        { 2, GameState.Event, GameState.Event },
        { 4, GameState.Event, GameState.Event },
        { 0, GameState.Home, GameState.Home },
        { 0, GameState.GameOver, GameState.GameOver },
    };

    [Theory]
    [MemberData(nameof(SavedStates))]
    public void The_battle_scene_restores_by_the_saved_state(int planCode, GameState saved, GameState expected)
    {
        using var game = new HeadlessGame(prepare: r =>
        {
            r.playerData.step = 10;
            r.playerData.SubStage = 4;
            // planCode is entry 3, the one that belongs to level 4 set above.
            r.playerData.eventList = new List<int> { 0, 0, 0, planCode, 0, 0, 0, 0, 0, 9 };
            r.currentState = saved;
        });
        var sm = game.WaitForSetUp();
        // The state is read after some play time, so one that is right at set-up but drifts away
        // later is caught too.
        game.RunSeconds(1.5);
        Assert.Equal(expected, sm.CurrentGameState);
        // Works in both directions: Idle must have started a battle, and Event, Home and GameOver
        // must not have.
        Assert.Equal(expected == GameState.Idle, sm.IsBattleStarted);
        if (expected == GameState.Idle) Assert.Equal(game.Enemies.enemyCount, game.Enemies.enemyObjs.Count);
        if (saved == GameState.GameOver) Assert.Equal(GameState.GameOver, game.Record.currentState);
    }

    [Theory]
    // saved state, saved level; the plan is { battle, shop, fairy, random, chest, battle, shop, fairy, battle, boss }
    [InlineData(GameState.Idle, 6)]     // battle
    [InlineData(GameState.Idle, 10)]    // boss
    [InlineData(GameState.Idle, 4)]     // random
    [InlineData(GameState.Event, 2)]    // shop
    [InlineData(GameState.Event, 3)]    // fairy
    [InlineData(GameState.Event, 5)]    // chest
    [InlineData(GameState.GameOver, 6)] // defeat in a battle
    [InlineData(GameState.GameOver, 10)] // defeat at the boss
    [InlineData(GameState.Home, 7)]
    public void Every_restored_state_shows_the_stage_plan_on_the_progress_bar(GameState saved, int level)
    {
        var plan = new List<int> { 0, 1, 2, 3, 4, 0, 1, 2, 0, 9 };
        using var game = new HeadlessGame(prepare: r =>
        {
            r.playerData.step = 10;
            r.playerData.SubStage = level;
            // The game gets a copy. If it shared `plan`, a change it made to its list would change
            // the expectation as well and go unnoticed.
            r.playerData.eventList = new List<int>(plan);
            r.currentState = saved;
        });
        var sm = game.WaitForSetUp();
        game.RunSeconds(1.5);
        // The row that saves Idle on level 4 also shows that entering a random level leaves its
        // code 3 in the plan.
        Assert.Equal(plan, game.Player.eventList);
        var expected = plan.Select(code => ImageManager.Instance!.FetchMilestoneSprite(code)!.Name);
        // An image without a sprite yields null, which matches no expected name, so a milestone
        // left blank fails as well.
        Assert.Equal(expected, sm.stageUI.stageSlider.mileStoneImages.Select(i => i.Sprite?.Name));
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains("milestone"));
    }

    [Fact]
    public void A_new_game_draws_its_plan_onto_the_bar_without_a_warning()
    {
        // No `prepare` here, so the plan is drawn by the game and only its length and last
        // milestone can be checked.
        using var game = new HeadlessGame();
        var sm = game.WaitForSetUp();
        Assert.Equal(10, game.Player.eventList.Count);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("milestone"));
        Assert.Equal(ImageManager.Instance!.FetchMilestoneSprite(game.Player.eventList[9])!.Name,
            sm.stageUI.stageSlider.mileStoneImages[9].Sprite?.Name);
    }

    [Fact]
    public void A_random_level_becomes_a_battle_or_the_shop_when_entered()
    {
        var outcomes = new HashSet<GameState>();
        // Both outcomes must turn up within these eight seeds. If the game's random draws change
        // order, all eight could land on one side, and the range would need widening.
        for (int seed = 1; seed <= 8; seed++)
        {
            using var game = new HeadlessGame(seed: seed, prepare: r =>
            {
                r.playerData.step = 10;
                r.playerData.SubStage = 8;
                // Entry 7, the random code 3, belongs to level 8.
                r.playerData.eventList = new List<int> { 0, 0, 0, 0, 0, 0, 0, 3, 0, 9 };
            });
            var sm = game.WaitForSetUp();
            outcomes.Add(sm.CurrentGameState);
        }
        Assert.Equal(new[] { GameState.Idle, GameState.Event }.ToHashSet(), outcomes);
    }

    public static TheoryData<string, Action<GameParam>> DamagedSaves => new()
    {
        { "level out of range", r => r.playerData.SubStage = 14 },
        { "negative level", r => r.playerData.SubStage = -2 },
        { "unknown state", r => r.currentState = (GameState)42 },
        { "line-up lists that disagree", r => { r.enemyData.enemyCount = 3; } },
        { "empty line-up", r => { r.enemyData.enemyCount = 0; r.enemyData.Monsters.Clear(); } },
        { "damaged plan", r => { r.playerData.SubStage = 5; r.playerData.eventList = new List<int> { 7, 7 }; } },
        { "more enemies than holders", r =>
            {
                var e = r.enemyData;
                e.enemyCount = 5;
                // Starts at 1 because the record already holds one enemy. All the lists grow
                // together to five, so only the number of enemies is wrong, not the agreement
                // between the lists.
                for (int i = 1; i < 5; i++)
                {
                    e.Monsters.Add(Mon.Fang); e.Atks.Add(18); e.Defenses.Add(0); e.MaxHPs.Add(60); e.CurrentHPs.Add(60);
                    e.buffs.Add(new List<BuffData>());
                }
            } },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_save_that_cannot_be_restored_as_it_stands_opens_a_playable_scene_and_keeps_cards_and_coins(string what, Action<GameParam> damage)
    {
        // `what` only names the row in the test output; reading it satisfies the xUnit analyzer's
        // rule on unused theory parameters.
        Assert.NotNull(what);
        using var game = new HeadlessGame(prepare: r =>
        {
            r.playerData.step = 10;
            r.playerData.Coin = 123;
            damage(r);
        });
        var sm = game.WaitForSetUp();
        game.RunSeconds(2);
        // A repair has to be reported, but as a warning: a single logged error fails the case.
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(0, Log.Count(LogLevel.Error));
        Assert.InRange(game.Player.SubStage, 1, 10);
        Assert.Equal(8, game.Player.OwnedCards.Count);
        Assert.Equal(123, game.Player.Coin);
        Assert.True(sm.CurrentGameState is GameState.Idle or GameState.Event);
        if (sm.CurrentGameState == GameState.Idle)
            Assert.Equal(game.Enemies.enemyCount, game.Enemies.enemyObjs.Count);
    }

    [Fact]
    public void A_reloaded_scene_shows_the_same_player_enemies_and_buffs()
    {
        using var game = new HeadlessGame(seed: 5, prepare: r =>
        {
            r.playerData.step = 10;
            r.playerData.CurrentHP = 77;
            r.playerData.Coin = 250;
            r.enemyData.CurrentHPs[0] = 31;
            r.enemyData.buffs[0].Add(new BuffData(Buff.Poison, 9, 2));
        });
        var sm = game.WaitForSetUp();
        sm.SetStateAndReload(GameState.Idle);
        var again = game.WaitForReload(sm);
        game.RunSeconds(1.5);
        Assert.Equal(77, game.Player.CurrentHP);
        Assert.Equal(250, game.Player.Coin);
        Assert.Equal(31, game.Enemies.CurrentHPs[0]);
        Assert.Contains(game.Enemies.buffs[0], b => b.BuffType == Buff.Poison && b.Value == 9);
        // Cards may have been dealt by now, so draw pile and hand are counted together.
        Assert.Equal(8, again.deckController.decks.Count + again.deckController.hands.Count);
    }
}
