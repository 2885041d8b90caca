namespace CardBattler.Soak;

/// <summary>Where a run begins: a new game, or a record prepared to reach the other screens quickly.</summary>
public enum Start
{
    NewGame,
    FirstLevel,
    MidStage,
    EventLevel,
    BossLevel,
    LaterStage,
    Home,
    Defeat,
    Strong,
    Weak,
}

/// <summary>Prepares the loaded record before the battle scene sets itself up, as a save from an earlier session would.</summary>
public static class Starts
{
    static readonly (Start start, int weight)[] Table =
    {
        (Start.NewGame, 18), (Start.FirstLevel, 8), (Start.MidStage, 14), (Start.EventLevel, 8), (Start.BossLevel, 6),
        (Start.LaterStage, 8), (Start.Home, 16), (Start.Defeat, 10), (Start.Strong, 6), (Start.Weak, 6),
    };

    public static Start Pick(Random rng)
    {
        int total = Table.Sum(t => t.weight);
        int roll = rng.Next(total);
        foreach (var (start, weight) in Table)
        {
            if (roll < weight) return start;
            roll -= weight;
        }
        return Start.NewGame;
    }

    public static void Prepare(Start start, GameParam record, Config config, Random rng)
    {
        config.autoTurnChangeOn = rng.Next(4) == 0;
        config.vibOn = rng.Next(2) == 0;
        if (start == Start.NewGame) return;

        var d = record.playerData;
        d.step = rng.Next(3) switch { 0 => 6, 1 => 7, _ => 10 };
        switch (start)
        {
            case Start.FirstLevel:
                break;
            case Start.MidStage:
                EnterLevel(record, rng, stage: 1, subStage: rng.Next(2, 10));
                Enrich(d, rng);
                break;
            case Start.EventLevel:
            {
                int sub = rng.Next(2, 10);
                EnterLevel(record, rng, stage: 1 + rng.Next(2), subStage: sub);
                d.eventList[sub - 1] = rng.Next(1, 5);
                if (d.eventList[sub - 2] == d.eventList[sub - 1]) d.eventList[sub - 2] = 0;
                if (sub < 9 && d.eventList[sub] == d.eventList[sub - 1]) d.eventList[sub] = 0;
                record.currentState = GameState.Event;
                Enrich(d, rng);
                d.Coin = rng.Next(0, 600);
                break;
            }
            case Start.BossLevel:
            {
                // The third stage's boss leads home within the same scene, the others through a reload.
                int stage = rng.Next(3) == 0 ? 3 : 1 + rng.Next(2);
                EnterLevel(record, rng, stage, subStage: rng.Next(2) == 0 ? 9 : 10);
                Enrich(d, rng);
                d.MaxHP = d.CurrentHP = 600 * stage;
                break;
            }
            case Start.LaterStage:
            {
                int stage = 2 + rng.Next(2);
                EnterLevel(record, rng, stage, subStage: rng.Next(1, 11));
                Enrich(d, rng);
                d.MaxHP = d.CurrentHP = 300;
                if (stage == 2 && rng.Next(3) == 0) d.step = 6;
                break;
            }
            case Start.Home:
                d.StageHigh = 1 + rng.Next(3);
                d.Stage = 1 + rng.Next(d.StageHigh);
                d.SubStage = 1;
                d.Coin = rng.Next(0, 900);
                Enrich(d, rng, extraCards: rng.Next(4, 16));
                record.currentState = GameState.Home;
                break;
            case Start.Defeat:
                EnterLevel(record, rng, stage: 1 + rng.Next(2), subStage: rng.Next(1, 11));
                Enrich(d, rng);
                d.CurrentHP = 0;
                d.CoinThisTry = rng.Next(-60, 250);
                record.currentState = GameState.GameOver;
                break;
            case Start.Strong:
                d.MaxHP = d.CurrentHP = 2000;
                break;
            case Start.Weak:
                d.CurrentHP = rng.Next(8, 30);
                break;
        }
    }

    /// <summary>A level of a stage with a valid plan; the enemy party is left for the battle scene to draw.</summary>
    static void EnterLevel(GameParam record, Random rng, int stage, int subStage)
    {
        var d = record.playerData;
        d.Stage = stage;
        d.StageHigh = Math.Max(stage, 1 + rng.Next(stage));
        d.SubStage = subStage;
        d.eventList = Plan(rng);
        // An empty party does not fit the level: the restore draws one that does (with a warning).
        record.enemyData.enemyCount = 0;
        record.currentState = GameState.Idle;
    }

    /// <summary>A plan by the game's rules: a battle first, the boss last, no event twice in a row, five battles or more.</summary>
    static List<int> Plan(Random rng)
    {
        var plan = new List<int> { 0 };
        for (int i = 1; i <= 8; i++)
        {
            int code = rng.Next(7) switch { 0 => 1, 1 => 2, 2 => 3, 3 => 4, _ => 0 };
            if (code != 0 && code == plan[i - 1]) code = 0;
            plan.Add(code);
        }
        while (plan.Take(9).Count(c => c == 0) < 5)
        {
            var events = Enumerable.Range(1, 8).Where(i => plan[i] != 0).ToList();
            plan[events[rng.Next(events.Count)]] = 0;
        }
        plan.Add(9);
        return plan;
    }

    /// <summary>More cards (pairs among them, so combines are possible), coins, items and some wear.</summary>
    static void Enrich(PlayerData d, Random rng, int? extraCards = null)
    {
        var db = GameDB.Instance!;
        var monsters = db.monsterDB.Monsters;
        int extra = extraCards ?? rng.Next(0, 8);
        for (int i = 0; i < extra; i++)
        {
            var m = monsters[rng.Next(monsters.Length)];
            int lv = 1 + rng.Next(3);
            int copies = rng.Next(3) == 0 ? 2 : 1;
            for (int c = 0; c < copies; c++)
            {
                var card = db.dataGenerator.GenerateCardData(m);
                card.lv = lv;
                card.isAssignedDeck = rng.Next(4) != 0;
                d.OwnedCards.Add(card);
                d.getCardsSum++;
                d.ifUnrockMonsterDic[m] = true;
            }
        }
        d.Coin = rng.Next(0, 400);
        var items = new[] { Item.Apple, Item.Strawberry, Item.Cheese, Item.Acorns, Item.Garlic, Item.Banana, Item.Meat };
        int itemCount = rng.Next(0, d.itemLimit + 1);
        for (int i = 0; i < itemCount; i++) d.OwnedItems.Add(items[rng.Next(items.Length)]);
        d.CurrentHP = Math.Max(1, Math.Round(d.MaxHP * (0.3 + 0.7 * rng.NextDouble())));
    }
}
