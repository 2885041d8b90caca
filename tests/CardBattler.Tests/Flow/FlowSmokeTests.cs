/*
 * Lets RunBot play seeded games from start to finish: one battle in the first class, a whole stage
 * in the second. Both start from Sturdy, whose high HP keeps the player alive while the bot plays
 * without tactics. The tests drive the bot in a bounded loop and then check the player record.
 */
namespace CardBattler.Tests.Flow;

public class FlowSmokeTests
{
    /// <summary>A game past the tutorial whose player can take a lot.</summary>
    internal static HeadlessGame Sturdy(int seed, double hp) => new(seed, prepare: r =>
    {
        r.playerData.step = 10;
        r.playerData.MaxHP = r.playerData.CurrentHP = hp;
    });

    [Fact]
    public void A_strong_player_wins_a_first_battle_and_moves_on()
    {
        using var game = Sturdy(seed: 3, hp: 1000);
        var sm = game.WaitForSetUp();
        var bot = new RunBot(game);
        // The limit of 30 turns turns a stalled battle into a failed assertion instead of an
        // endless loop.
        for (int turn = 0; turn < 30 && sm.CurrentTurn != Turn.Win; turn++)
        {
            bot.WaitForDecisionPoint();
            // The wait can also end on a finished run, an event or its time limit, so the turn is
            // checked again.
            if (sm.CurrentTurn == Turn.Player) bot.PlayTurn();
        }
        Assert.Equal(Turn.Win, sm.CurrentTurn);
        game.RunSeconds(2);
        // Eight starting cards plus one captured by the win.
        Assert.Equal(9, game.Player.OwnedCards.Count);
        Assert.True(game.Player.Coin > 0);
    }
}

public class StageRunTests
{
    [Fact]
    public void A_seeded_run_goes_from_level_1_to_the_boss_and_on_to_stage_2_through_a_reload()
    {
        using var game = FlowSmokeTests.Sturdy(seed: 11, hp: 5000);
        game.WaitForSetUp();
        var bot = new RunBot(game);
        var levelsSeen = new List<int>();
        // The loop ends once the stage changes; the guard stops a run that no longer progresses.
        for (int guard = 0; guard < 3000 && game.Player.Stage == 1; guard++)
        {
            // Levels are listed in the order first seen, so comparing with 1 to 10 catches skipped
            // levels as well as wrong order.
            if (!levelsSeen.Contains(game.Player.SubStage)) levelsSeen.Add(game.Player.SubStage);
            bot.Step();
            AssertValid(game);
        }
        Assert.Equal(Enumerable.Range(1, 10), levelsSeen);
        Assert.Equal(2, game.Player.Stage);
        // Stage 2 arrives through a reload, so the new stage must finish setting up before the
        // record is read.
        var reloaded = game.WaitForSetUp();
        Assert.Equal(1, game.Player.SubStage);
        Assert.Equal(2, game.Player.StageHigh);
        Assert.Equal(game.Player.MaxHP, game.Player.CurrentHP);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }

    static void AssertValid(HeadlessGame game)
    {
        var p = game.Player;
        Assert.InRange(p.CurrentHP, 0, p.MaxHP);
        Assert.True(p.Coin >= 0);
        var sm = game.Stage!;
        // During a reload the stage may exist before its deck does, so the pile check is skipped
        // for that step.
        if (sm.deckController == null) return;
        var piles = sm.deckController.decks.Concat(sm.deckController.hands).Concat(sm.deckController.discards).ToList();
        Assert.Equal(piles.Count, piles.Distinct(ReferenceEqualityComparer.Instance).Count());
    }
}
