/*
 * Runs a battle as a cycle of CurrentTurn values. Update calls TurnChange each frame while the
 * game is idle and initialized, and _isProcessing lets only one step through until a routine
 * releases it. The cycle goes from forPlayer, where SetHandPile deals, to Player, where cards are
 * tapped, then through FinishPlayerTurn to forEnemy, and through EnemyAction and FinishEnemyTurn
 * back to forPlayer. FinishTurnChangeProcess closes each of these steps and tests for a win or
 * defeat, which replaces the next turn. TurnChange then dispatches that decision once per battle,
 * guarded by _decisionDispatched.
 */
using System.Collections;
using CardBattler.App;
using CardBattler.Data;
using CardBattler.Screens;

namespace CardBattler.Battle;

// The turn machine: battle start, the player's turn, the enemies' turn, the tick and the decision.
public partial class StageManager
{
    IEnumerator SetBattleStage()
    {
        ResetCardUsageFlags();
        playerStatus.RefreshStutasForBattleStart();
        stageUI.SetNextStageUI();
        SpawnEnemy();
        turnCount = 0;
        _decisionDispatched = false;
        _turnEndAccepted = false;
        _autoTurnEndAsked = false;
        yield return null;
        yield return Initialized();
    }

    void ResetCardUsageFlags()
    {
        foreach (var card in playerStatus.d.OwnedCards) card.isUsedThisBattle = false;
    }

    /// <summary>
    /// Opens the battle one second after set-up. In a later battle of the same scene _isInitialized
    /// is already true, and it is _isProcessing, left set when the win was dispatched, that has
    /// kept Update out until here.
    /// </summary>
    IEnumerator Initialized()
    {
        yield return wait10;
        CurrentTurn = Turn.forPlayer;
        _isInitialized = true;
        _isProcessing = false;
    }

    /// <summary>
    /// Turn.Player matches no case: the flag is set and stays set while the player taps cards,
    /// until FinishPlayerTurn releases it through FinishTurnChangeProcess.
    /// </summary>
    void TurnChange()
    {
        if (_isProcessing) return;
        _isProcessing = true;
        switch (CurrentTurn)
        {
            case Turn.forPlayer:
                SetupPlayerTurn();
                break;
            case Turn.forEnemy:
                SetupEnemyTurn();
                break;
            case Turn.Win:
                // Several routines may clear the flag after the decision; the win runs once.
                if (!_decisionDispatched)
                {
                    _decisionDispatched = true;
                    StartWinProcess();
                }
                break;
            case Turn.GameOver:
                if (!_decisionDispatched)
                {
                    _decisionDispatched = true;
                    StartGameOverProcess();
                }
                break;
        }
    }

    /// <summary>
    /// Tests defeat before victory, so a battle in which both sides are down counts as lost. HP is
    /// fractional and anything below 1.0 is down: enemies at 0.4 and 0 give a win, while 0.4 and 12
    /// do not. An enemyCount of 0 is no win. A decision is written to CurrentTurn here, not just
    /// returned.
    /// </summary>
    bool CheckIfGameOver()
    {
        if (playerStatus.d.CurrentHP < 1.0)
        {
            CurrentTurn = Turn.GameOver;
            return true;
        }
        var e = enemyStatus.d;
        if (e.enemyCount >= 1)
        {
            bool allDown = true;
            for (int i = 0; i < e.enemyCount && i < e.CurrentHPs.Count; i++)
                if (e.CurrentHPs[i] >= 1.0) { allDown = false; break; }
            if (allDown)
            {
                CurrentTurn = Turn.Win;
                return true;
            }
        }
        return false;
    }

    bool IsDecided => CurrentTurn is Turn.Win or Turn.GameOver;

    void FinishTurnChangeProcess(Turn next)
    {
        // A decided battle stays decided: the end of a turn that is still running never re-tests it.
        if (!IsDecided && !CheckIfGameOver()) CurrentTurn = next;
        _isProcessing = false;
    }

    /// <summary>
    /// Passing false lets the next Update dispatch CurrentTurn again. During the deal, when it is
    /// still forPlayer, that would start a second SetupPlayerTurn.
    /// </summary>
    public void SwitchIsProccessing(bool boolean) => _isProcessing = boolean;

    public void SetupPlayerTurn()
    {
        // Reset before the deal, because SetHandCard and ChoiceCard both refuse cards while a turn
        // end is accepted.
        _turnEndAccepted = false;
        _autoTurnEndAsked = false;
        stageUI.turnChangePanel.ShowTurnPanel(Side.Player);
        playerStatus.RefreshStutasForPlayerTurn();
        playerObj.ActivateManaObj(true);
        UpdateNextEnemyAction();
        StartCoroutine(SetHandPile());
    }

    public void UpdateNextEnemyAction()
    {
        var figures = enemyStatus.d.enemyObjs;
        for (int i = 0; i < enemyStatus.d.enemyCount && i < figures.Count; i++)
        {
            var (text, act) = GameDB.Instance!.enemyBehavier.GetNextActionInfo(i);
            figures[i].SetNextActionInfo(text, act);
        }
    }

    /// <summary>
    /// Deals up to handSize cards, 0.1 seconds apart, and stops early when DrawCard returns null.
    /// CurrentTurn becomes Player only after the last card, so ChoiceCard and PressTurnEndBtn
    /// ignore input during the deal.
    /// </summary>
    public IEnumerator SetHandPile()
    {
        deckController.ShuffleDeck();
        stageUI.PileObjEffect(Pile.Deck);
        for (int i = 0; i < handSize; i++)
        {
            var card = deckController.DrawCard();
            if (card == null) break;
            MoveCardToHand(card, i);
            yield return wait1;
        }
        stageUI.ActivateTurnEndBtn(true);
        stageUI.UpdateTurnEndBtnText(Side.Player);
        FinishTurnChangeProcess(Turn.Player);
        if (playerStatus.d.step <= 3) stageUI.talkPanel.ActivatePanel(0);
    }

    public void MoveCardToHand(CardData card, int handIndex)
    {
        var view = GetCardObject(card);
        if (view == null) return;
        // An index past the last hand position shares that position: with 5 positions, index 6
        // goes to position 4.
        TweenManager.Instance?.MoveCard(view.GameObject, handRTs[Math.Min(handIndex, handRTs.Length - 1)]);
        StartCoroutine(SetHandCard(view));
    }

    public IEnumerator SetHandCard(CardObj cardObj)
    {
        yield return wait2;
        // A card that left the hand meanwhile (turn ended) stays untappable.
        if (CurrentTurn is Turn.forPlayer or Turn.Player && !_turnEndAccepted && deckController.hands.Contains(cardObj.card))
            cardObj.SwitchIncredible(true);
    }

    /// <summary>
    /// Plays a tapped card. The turn and hand checks come before the mana check, so a late or
    /// repeated tap costs nothing, and a card the player cannot afford stays in the hand.
    /// </summary>
    void ChoiceCard(CardData cardData)
    {
        if (CurrentTurn != Turn.Player || _turnEndAccepted) return;
        if (!deckController.hands.Contains(cardData)) return;
        if (!playerStatus.CheckAndChangeMana(cardData.Param().manaCost))
        {
            stageUI.PopupManaAlertPanel();
            return;
        }
        var view = GetCardObject(cardData);
        view?.SwitchIncredible(false);

        cardAction.TakeCardAction(cardData);

        // The action can decide the battle, and DefeatCheck then starts FinishPlayerTurn, which
        // discards hand cards itself. The test keeps this card from being discarded twice.
        if (deckController.hands.Contains(cardData)) deckController.DiscardCard(cardData);
        if (view != null) TweenManager.Instance?.PlayCard(view.GameObject, discardRT, cardWaitRT);
        StartCoroutine(GoToDiscard(cardData));

        var d = playerStatus.d;
        // Tutorial talk, at most one panel per card. At step 2 with mana left, the first test
        // fails and a Fang or Stone card can still open its own panel, each once per scene
        // instance.
        if (d.step <= 2 && d.CurrentMana == 0)
        {
            stageUI.talkPanel.ActivatePanel(0);
        }
        else if (d.step <= 4)
        {
            if (cardData.monster == Mon.Fang && !_shownThisTalk1)
            {
                stageUI.talkPanel.ActivatePanel(1);
                _shownThisTalk1 = true;
            }
            else if (cardData.monster == Mon.Stone && !_shownThisTalk2)
            {
                stageUI.talkPanel.ActivatePanel(2);
                _shownThisTalk2 = true;
            }
        }

        // The request was raised while mana was being paid and is served only now, after the
        // action and discard are done. It is cleared even when the option is off, so it cannot
        // carry over to a later card.
        if (_autoTurnEndAsked)
        {
            _autoTurnEndAsked = false;
            if (SaveLoadManager.Instance!.ConfigData.autoTurnChangeOn) PressTurnEndBtn();
        }
    }

    IEnumerator GoToDiscard(CardData cardData)
    {
        yield return wait6;
        stageUI.UpdateDeckUI();
        stageUI.PileObjEffect(Pile.Discard);
    }

    /// <summary>
    /// The flag is set before the routine starts, so a second press, or an automatic end after a
    /// win, does not run FinishPlayerTurn again.
    /// </summary>
    public void PressTurnEndBtn()
    {
        if (CurrentTurn != Turn.Player || _turnEndAccepted) return;
        _turnEndAccepted = true;
        StartCoroutine(FinishPlayerTurn());
    }

    /// <summary>Asked when a payment leaves 0 mana; acts once the card tap has been handled.</summary>
    public void CheckAutoTurnChange() => _autoTurnEndAsked = true;

    /// <summary>
    /// Empties the hand and hands over to the enemies. It loops over a copy because cards leave the
    /// hand on the way. Five cards take 0.5 seconds plus the closing 0.2. After a win started by
    /// DefeatCheck, the forEnemy argument is ignored and releasing _isProcessing lets TurnChange
    /// dispatch the win.
    /// </summary>
    public IEnumerator FinishPlayerTurn()
    {
        var hand = new List<CardData>(deckController.hands);
        var curseDamage = GameDB.Instance!.monsterDB.mDic[Mon.Curse].buffValue;
        foreach (var card in hand)
        {
            // Curse cards hurt at the end of a turn, but not once the battle is won.
            if (card.monster == Mon.Curse && CurrentTurn != Turn.Win)
                playerStatus.DamageCurrentHP(curseDamage, 1);
            if (deckController.hands.Contains(card))
            {
                if (cardObjMap.TryGetValue(card, out var view))
                {
                    view.SwitchIncredible(false);
                    TweenManager.Instance?.MoveToDiscard(view.GameObject, discardRT, cardWaitRT);
                }
                deckController.DiscardCard(card);
            }
            yield return wait1;
        }
        yield return wait2;
        stageUI.UpdateDeckUI();
        stageUI.PileObjEffect(Pile.Discard);
        playerObj.ActivateManaObj(false);
        FinishTurnChangeProcess(Turn.forEnemy);
    }

    public void SetupEnemyTurn()
    {
        stageUI.turnChangePanel.ShowTurnPanel(Side.Enemy);
        stageUI.UpdateTurnEndBtnText(Side.Enemy);
        enemyStatus.RefreshStutasForEnemyTurn();
        StartCoroutine(EnemyAction());
    }

    /// <summary>
    /// Fallen enemies are skipped without a pause. With three enemies and one down, the two actions
    /// take 2 seconds and FinishEnemyTurn adds 1 more. A missing or destroyed figure skips only the
    /// animation; the behaviour still runs.
    /// </summary>
    IEnumerator EnemyAction()
    {
        var e = enemyStatus.d;
        for (int i = 0; i < e.enemyCount && i < e.CurrentHPs.Count; i++)
        {
            if (e.CurrentHPs[i] < 1.0) continue;
            yield return wait10;
            if (i < e.enemyObjs.Count && !e.enemyObjs[i].IsDestroyed)
                TweenManager.Instance?.EnemyActionAnimation(e.enemyObjs[i].GameObject);
            GameDB.Instance!.enemyBehavier.BehavierPattern(i);
        }
        yield return FinishEnemyTurn();
    }

    IEnumerator FinishEnemyTurn()
    {
        yield return wait10;
        // The tick comes before the closing test, so HP changed by it counts towards the win or
        // defeat decided there.
        TurnCountUp();
        FinishTurnChangeProcess(Turn.forPlayer);
    }

    /// <summary>
    /// Counts full rounds: one player turn and one enemy turn together add 1.
    /// </summary>
    void TurnCountUp()
    {
        turnCount++;
        playerStatus.TurnCheckBuffs();
        enemyStatus.ProgressTurn();
    }

    /// <summary>An enemy fell: a decided battle ends the player's turn as Turn End would.</summary>
    public void DefeatCheck(Side side)
    {
        // A party hit between levels (an item at a shop, on the home screen) waits for its own battle.
        if (IsDecided || CurrentGameState is GameState.Event or GameState.Home or GameState.GameOver) return;
        // With Side.Player the decision is only recorded, and the turn routine already running
        // releases it when it finishes. Otherwise the player's turn has to be ended here, since no
        // one may press Turn End.
        if (CheckIfGameOver() && side != Side.Player)
        {
            _turnEndAccepted = true;
            StartCoroutine(FinishPlayerTurn());
        }
    }

    public void SpawnDebuffCard(CardObj cardObj, CardData cardData)
    {
        // The card joins the discard pile at once; the animation follows, and GoToDiscard
        // refreshes the pile display 0.6 seconds later.
        deckController.AddDiscardCard(cardData);
        TweenManager.Instance?.SpawnDebuffCardAnimation(cardObj.GameObject, spawnDebuffCardRT, cardObjParentRT, discardRT, cardWaitRT);
        StartCoroutine(GoToDiscard(cardData));
    }
}
