/*
 * Each test builds a seeded BattleFixture, lets ReplaceNextEnemy fill the party for the chosen
 * stage, and hands the fixture to the nested Battle, whose Play returns the outcome. Play prepares
 * player, figures and deck once, then alternates a player half and an enemy half, calling Check
 * and Decided after each. The state lives in the fixture, so the party has to be drawn before
 * Play, which reads enemyCount but does not fill the party.
 */
namespace CardBattler.Tests.Battle;

/// <summary>
/// Whole battles driven through the rules turn by turn, as the turn machine drives them, by a player
/// who plays every card it can afford, attacks first. After every turn the state must be one a battle can reach.
/// </summary>
public sealed class BattleSimulationTests
{
    enum Outcome { Win, Defeat, Undecided }

    sealed class Battle
    {
        readonly BattleFixture fx;
        public Battle(BattleFixture fx) => this.fx = fx;

        PlayerData P => fx.P;
        EnemyData E => fx.E;

        /// <summary>
        /// Gives Undecided only after maxTurns full rounds with both sides standing. A decision
        /// after either half ends the battle at once, so a win in the player's half skips the
        /// enemies' half and the tick.
        /// </summary>
        public Outcome Play(int maxTurns)
        {
            // Has to come before NewDeck: a one-use card still flagged from an earlier battle
            // would stay out of the draw pile.
            foreach (var card in P.OwnedCards) card.isUsedThisBattle = false;
            fx.Player.RefreshStutasForBattleStart();
            fx.SpawnFigures();
            fx.Stage.turnCount = 0;
            fx.NewDeck();

            for (int turn = 1; turn <= maxTurns; turn++)
            {
                // The player's turn.
                fx.Stage.CurrentTurn = Turn.Player;
                fx.Player.RefreshStutasForPlayerTurn();
                for (int i = 0; i < E.enemyCount; i++) Assert.NotNull(fx.Behaviour.GetNextActionInfo(i).Item1);
                fx.Deck.ShuffleDeck();
                // The loop condition does the drawing. It ends after five cards or at the first
                // null, which DrawCard gives when nothing is left to deal.
                for (int i = 0; i < 5 && fx.Deck.DrawCard() != null; i++) { }
                fx.AssertEachCardInOnePile();

                // A sorted copy, so DiscardCard can take cards out of the hand while the loop
                // runs. The sort is stable: within each group the cards keep the order they were
                // drawn in.
                var hand = fx.Deck.hands
                    .OrderBy(c => c.Param().actionType == Act.Atk ? 0 : 1)
                    .ToList();
                foreach (var card in hand)
                {
                    if (Decided() != Outcome.Undecided) break;
                    if (card.Param().actionType == Act.Unusable) continue;
                    // A card that costs too much is passed over instead of ending the turn, since
                    // a cheaper one may follow.
                    if (!fx.Player.CheckAndChangeMana(card.Param().manaCost)) continue;
                    fx.Cards.TakeCardAction(card);
                    fx.Deck.DiscardCard(card);
                    // Later hits of a card land with a delay, so time must pass before the next
                    // card asks whether the battle is decided.
                    fx.Run(0.7);
                }
                // Discards what was not played. A Curse still in hand first costs the player its
                // buffValue in HP.
                foreach (var card in fx.Deck.hands.ToList())
                {
                    if (card.monster == Mon.Curse) fx.Player.DamageCurrentHP(card.Param().buffValue, 1);
                    fx.Deck.DiscardCard(card);
                }
                fx.Run(0.3);
                Check();
                if (Decided() is var afterPlayer and not Outcome.Undecided) return afterPlayer;

                // The enemies' turn, then the tick.
                fx.Stage.CurrentTurn = Turn.forEnemy;
                fx.Enemies.RefreshStutasForEnemyTurn();
                for (int i = 0; i < E.enemyCount; i++)
                {
                    if (E.CurrentHPs[i] < 1.0) continue;
                    fx.Behaviour.BehavierPattern(i);
                    fx.Run(0.5);
                }
                // Raised after all enemies have acted, so the intents read at the top of the next
                // round already use the new count.
                fx.Stage.turnCount++;
                fx.Player.TurnCheckBuffs();
                fx.Enemies.ProgressTurn();
                fx.Run(0.5);
                Check();
                if (Decided() is var afterEnemies and not Outcome.Undecided) return afterEnemies;
            }
            return Outcome.Undecided;
        }

        // The player is tested first, as the turn machine does.
        Outcome Decided()
        {
            if (P.CurrentHP < 1.0) return Outcome.Defeat;
            // Reached only while the player stands, so a round in which both sides fall counts as
            // a defeat.
            if (E.CurrentHPs.Take(E.enemyCount).All(hp => hp < 1.0)) return Outcome.Win;
            return Outcome.Undecided;
        }

        void Check()
        {
            Assert.InRange(P.CurrentHP, 0, P.MaxHP);
            Assert.True(P.Coin >= 0);
            Assert.True(P.Defense >= 0);
            for (int i = 0; i < E.enemyCount; i++)
            {
                Assert.InRange(E.CurrentHPs[i], 0, E.MaxHPs[i]);
                Assert.True(E.Defenses[i] >= 0);
                // Equal counts with and without Distinct mean that no enemy holds two buffs of one
                // kind.
                Assert.Equal(E.buffs[i].Count, E.buffs[i].Select(b => b.BuffType).Distinct().Count());
            }
            fx.AssertEachCardInOnePile();
            Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        }
    }

    [Fact]
    public void A_first_stage_battle_with_the_starting_deck_is_won()
    {
        using var fx = new BattleFixture(seed: 7);
        fx.Enemies.ReplaceNextEnemy();
        var battle = new Battle(fx);
        Assert.Equal(Outcome.Win, battle.Play(30));
        // A felled enemy pays at least 24 coins, so a party of two must have brought 48.
        Assert.True(fx.P.Coin >= 24 * fx.E.enemyCount);
        Assert.Equal(Turn.Win, fx.Stage.CurrentTurn);
    }

    [Fact]
    public void The_third_stage_boss_overwhelms_the_starting_deck()
    {
        using var fx = new BattleFixture(seed: 3);
        (fx.P.Stage, fx.P.SubStage) = (3, 10);
        fx.Enemies.ReplaceNextEnemy();
        Assert.Equal(Mon.Gargoyle, fx.E.Monsters[0]);
        var battle = new Battle(fx);
        Assert.Equal(Outcome.Defeat, battle.Play(30));
        Assert.Equal(0, fx.P.CurrentHP);
    }

    [Theory]
    [InlineData(1, 1, 11)]
    [InlineData(1, 10, 12)]
    [InlineData(2, 4, 13)]
    [InlineData(2, 10, 14)]
    [InlineData(3, 6, 15)]
    [InlineData(3, 2, 16)]
    public void Battles_with_every_card_kind_stay_valid_turn_after_turn(int stage, int subStage, int seed)
    {
        using var fx = new BattleFixture(seed);
        var p = fx.P;
        (p.Stage, p.StageHigh, p.SubStage) = (stage, 3, subStage);
        // Adds one card of each catalogue monster to the starting deck. The level 1 + seed % 3 is
        // 3 for seed 11, 1 for 12 and 2 for 13, so the rows between them play all three levels.
        foreach (var m in fx.DB.monsterDB.Monsters) p.OwnedCards.Add(new CardData(m) { lv = 1 + seed % 3 });
        fx.Enemies.ReplaceNextEnemy();
        // Either side may win here; only a battle that drags on past 40 rounds fails.
        Assert.NotEqual(Outcome.Undecided, new Battle(fx).Play(40));
    }
}
