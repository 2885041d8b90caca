using CardBattler.Tests.Support;

namespace CardBattler.Tests.Flow;

/// <summary>A simple player for flow tests: plays what it can afford, then ends the turn.</summary>
public sealed class RunBot
{
    readonly HeadlessGame game;
    public int BattlesWon { get; private set; }
    public int LevelsPassed { get; private set; }

    public RunBot(HeadlessGame game) => this.game = game;

    /// <summary>Plays one player turn: every affordable usable card, then Turn End.</summary>
    public void PlayTurn()
    {
        var sm = game.Stage!;
        foreach (var card in sm.deckController.hands.ToList())
        {
            if (sm.CurrentTurn != Turn.Player) return;
            var row = card.Param();
            if (row.actionType == Act.Unusable) continue;
            if (row.manaCost > game.Player.CurrentMana) continue;
            game.TapCard(card);
            game.RunSeconds(0.5);
        }
        if (sm.CurrentTurn == Turn.Player) game.PressTurnEnd();
    }

    /// <summary>Runs frames until the player must act, a level panel waits, or the run reaches a state.</summary>
    public void WaitForDecisionPoint(double maxSeconds = 60)
    {
        game.RunUntil(() =>
        {
            var sm = game.Stage;
            if (sm == null || !sm.IsSetUp) return false;
            if (sm.CurrentGameState is GameState.GameOver or GameState.Home or GameState.Event) return true;
            return sm.CurrentTurn == Turn.Player && !sm.TurnEndAccepted;
        }, maxSeconds);
    }
}
