namespace CardBattler.Tests.Flow;

/// <summary>A simple player for flow tests: plays what it can afford, then ends the turn.</summary>
public sealed class RunBot
{
    readonly HeadlessGame game;
    public int PanelsAnswered { get; private set; }

    /// <summary>One step of play: answer a waiting panel, or play the turn when it is the player's.</summary>
    public void Step()
    {
        game.RunSeconds(0.2);
        if (AnswerPanels()) return;
        var sm = game.Stage;
        if (sm is { IsSetUp: true, CurrentGameState: GameState.Idle, CurrentTurn: Turn.Player, TurnEndAccepted: false }) PlayTurn();
    }

    public RunBot(HeadlessGame game) => this.game = game;

    /// <summary>Plays one player turn: every affordable usable card, then Turn End.</summary>
    public void PlayTurn()
    {
        var sm = game.Stage!;
        foreach (var card in sm.deckController.hands.ToList())
        {
            if (sm.CurrentTurn != Turn.Player) return;
            if (!ScreenMoves.CanPlay(card, game.Player)) continue;
            game.TapCard(card);
            game.RunSeconds(0.5);
        }
        if (sm.CurrentTurn == Turn.Player) game.PressTurnEnd();
    }

    /// <summary>
    /// Answers whatever panel waits for the player, through its buttons: closes a talk, keeps a captured
    /// card, leaves the shop, takes the fairy's heal. Returns whether it tapped something.
    /// </summary>
    public bool AnswerPanels()
    {
        var ui = game.Hub;
        var moves = ScreenMoves.Of(game.Stage!);
        if (ui.talkPanel.GameObject.ActiveInHierarchy && game.TryTap(moves.Find(ScreenAction.TalkClose)?.GameObject)) return Tapped();
        if (game.TryTap(moves.Find(ScreenAction.CaptureKeep)?.GameObject)) return Tapped();
        if (game.TryTap(moves.Find(ScreenAction.EventLeft)?.GameObject)) return Tapped();
        if (game.TryTap(moves.Find(ScreenAction.ShopClose)?.GameObject)) return Tapped();
        return false;
    }

    bool Tapped()
    {
        PanelsAnswered++;
        game.RunSeconds(0.3);
        return true;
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
