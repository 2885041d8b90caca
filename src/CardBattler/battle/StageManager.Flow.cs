/*
 * Carries a run from one level to the next. CheckEvent looks up the plan entry for the current
 * level and either starts a battle through SetBattleStage or opens an event panel. A won battle
 * arrives at StartWinProcess, which adds a captured card and shows it. GoToNextLv then advances
 * the level, clears the old figures and deck, and continues through SetupNextLv, a scene reload or
 * the home screen. The flag _advancePending spans that advance: GoToNextLv sets it and CheckEvent
 * clears it.
 */
using System.Collections;
using CardBattler.App;
using CardBattler.Data;
using CardBattler.Engine.Platform;
using CardBattler.Screens;

namespace CardBattler.Battle;

// The run: entering a level by the event plan, the win and its captured card, the defeat,
// the advance to the next level, the change of stage and the reload of the scene.
public partial class StageManager
{
    PlayerData D => playerStatus.d;

    void CheckEvent()
    {
        _advancePending = false;
        stageUI.UpdateLvText();
        // The first level draws a new plan, and this has to come before the slider and the lookup
        // below use it.
        if (D.SubStage == 1) playerStatus.UpdateEventList();
        stageUI.stageSlider.UpdateMilestone();
        int index = D.SubStage - 1;
        // Levels count from 1 and the list from 0, so level 4 reads entry 3. A level outside the
        // list gives -1, which matches no case, so neither a battle nor a panel starts.
        int code = index >= 0 && index < D.eventList.Count ? D.eventList[index] : -1;
        switch (code)
        {
            case 0:
                CurrentGameState = GameState.Idle;
                StartCoroutine(SetBattleStage());
                break;
            case 1: StartEvent(Menu.Shop); break;
            case 2: StartEvent(Menu.Fairy); break;
            case 3: StartEvent(Menu.Random); break;
            case 4: StartEvent(Menu.Chest); break;
            case 9: StartEnemyStage(true); break;
        }
    }

    void StartEnemyStage(bool isBoss)
    {
        if (isBoss)
        {
            SoundManager.Instance?.PlaySound(SE.Boss);
            stageUI.ShowBossText();
            stageUI.ShakeBG();
        }
        CurrentGameState = GameState.Idle;
        StartCoroutine(SetBattleStage());
    }

    void StartEvent(Menu menu)
    {
        if (menu == Menu.Random)
        {
            // A draw of 0 turns the random event into a battle and any other draw into a shop, so
            // Menu.Random itself is not passed on to the event panel.
            if (GameRandom.Range(0, 2) == 0)
            {
                CurrentGameState = GameState.Idle;
                StartCoroutine(SetBattleStage());
                return;
            }
            menu = Menu.Shop;
        }
        CurrentGameState = GameState.Event;
        stageUI.ActivateEventPanel(menu);
    }

    void StartWinProcess()
    {
        Log.Info("StartWinProcess");
        stageUI.ActivateTurnEndBtn(false);
        var monster = LotGetMonster();
        var card = GameDB.Instance!.dataGenerator.GenerateCardData(monster);
        playerStatus.AddCardToList(card);
        if (D.SubStage == 10) BGMManager.Instance?.StopBGM();
        StartCoroutine(GoToGetPanel(card));
    }

    /// <summary>
    /// Picks the captured monster from the beaten line-up. The clamp covers an enemyCount larger
    /// than the list: with 3 enemies but 2 monsters listed, slot 2 becomes 1. The list must not be
    /// empty, because Math.Clamp throws when its upper bound is -1.
    /// </summary>
    Mon LotGetMonster()
    {
        var e = enemyStatus.d;
        int slot = GameRandom.Range(0, e.enemyCount);
        return e.Monsters[Math.Clamp(slot, 0, e.Monsters.Count - 1)];
    }

    IEnumerator GoToGetPanel(CardData newCardData)
    {
        yield return wait10;
        stageUI.ActivateGetPanel(newCardData);
    }

    /// <summary>The level advance. Ignored while one is already pending, so two closes cannot skip a level.</summary>
    public void GoToNextLv()
    {
        if (_advancePending)
        {
            Log.Info("GoToNextLv ignored: the next level is already on its way");
            return;
        }
        _advancePending = true;
        playerStatus.AddLv();
        stageUI.stageSlider.ProceedStone();
        foreach (var fig in enemyStatus.d.enemyObjs)
            if (fig != null && !fig.IsDestroyed) GameObject.Destroy(fig.GameObject);
        enemyStatus.ReplaceNextEnemy();
        turnCount = 0;
        // Works on the old controller's hand and discard pile, so it has to run before that
        // controller is replaced.
        ResetDeck();
        deckController = new DeckController(this);

        // Stage and SubStage are read after AddLv, so they describe the level being entered. Level
        // 1 of a stage up to 3 heals and reloads the scene, other levels up to stage 3 continue in
        // this scene, and a stage above 3 ends at the home screen.
        if (D.Stage <= 3 && D.SubStage == 1)
        {
            playerStatus.FullRecoveryHP();
            SetStateAndReload(GameState.Idle);
        }
        else if (D.Stage <= 3)
        {
            GameManager.Instance?.CheckBGM();
            StartCoroutine(SetupNextLv());
        }
        else
        {
            BGMManager.Instance?.StopBGM();
            CurrentGameState = GameState.Home;
            SaveLoadManager.Instance!.SaveGameParamData();
            stageUI.ActivateHomePanel();
            playerStatus.FullRecoveryHP();
        }
    }

    void ResetDeck()
    {
        foreach (var card in deckController.hands.ToList())
        {
            if (cardObjMap.TryGetValue(card, out var view))
            {
                view.SwitchIncredible(false);
                TweenManager.Instance?.MoveCardToWaitPos(view.GameObject, cardWaitRT);
            }
            deckController.DiscardCard(card);
        }
        deckController.ReturnFromDiscardToDeck();
        // Has to come after the loop, which still looks views up in the map. RegisterCardObject
        // uses TryAdd, so an entry left behind would keep a card tied to its old view.
        ClearCardObjects();
    }

    IEnumerator SetupNextLv()
    {
        Log.Info("SetupNextLv");
        SaveLoadManager.Instance!.SaveGameParamData();
        yield return wait10;
        CheckEvent();
    }

    void StartGameOverProcess()
    {
        if (SaveLoadManager.Instance!.ConfigData.vibOn) Vibration.Vibrate();
        CurrentGameState = GameState.GameOver;
        SaveLoadManager.Instance.SaveGameParamData();
        SoundManager.Instance?.PlaySound(SE.GameOver);
        BGMManager.Instance?.StopBGM();
        stageUI.gameOverPanel.ActivatePanel();
    }

    public void SetStateAndReload(GameState state)
    {
        CurrentGameState = state;
        SaveLoadManager.Instance!.SaveGameParamData();
        ReloadStageScene();
    }

    public void ReloadStageScene() => GameManager.Instance?.ReloadSceneShort();

    /// <summary>Saves and reloads without advancing; nothing in the game calls it.</summary>
    public void GoToNextLv(bool withWait) => StartCoroutine(GoToNextLvCoroutine(withWait));

    IEnumerator GoToNextLvCoroutine(bool withWait)
    {
        if (withWait) yield return wait10;
        else yield return null;
        SaveLoadManager.Instance!.SaveGameParamData();
        ReloadStageScene();
    }
}
