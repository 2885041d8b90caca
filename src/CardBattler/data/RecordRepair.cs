/*
 * Checks loaded settings and game records and repairs them in place, so the caller gets back the
 * same object, or a fresh one when loading gave null. GameParam is the entry for the game record:
 * it hands the player part to Player and uses EnemiesUsable to decide whether the enemy party can
 * stay. InRange and FiniteOrZero do the number checks and log what they change. GameDB.Instance
 * must be loaded before GameParam runs, because monsters are checked against its catalogue.
 */
using System.Globalization;

namespace CardBattler.Data;

/// <summary>
/// Makes a loaded record playable when the save was damaged (hand-edited, cut short, from a broken build):
/// missing parts are rebuilt from the defaults, unusable entries are dropped, and everything else the
/// player owns is kept. Each repair is logged as a warning.
/// </summary>
public static class RecordRepair
{
    /// <summary>One past the last stage: the record of a player who has finished the game.</summary>
    const int FinishedStage = 4;
    /// <summary>Far above what play can earn, and whole numbers up to it are exact in a double.</summary>
    public const double CoinLimit = 1e15;
    const int ManaLimit = 99;
    /// <summary>
    /// The lower bound equals the itemLimit of a new PlayerData, so a repaired bag is no smaller
    /// than a new player's.
    /// </summary>
    const int ItemLimitMin = 3, ItemLimitMax = 99;
    const int CardLevelMax = 10;

    /// <summary>
    /// A null config with wasStored false means nothing had been saved, so the defaults are used
    /// without a warning.
    /// </summary>
    public static Config Config(Config? config, bool wasStored)
    {
        if (config == null)
        {
            if (wasStored) Log.Warning("saved settings could not be read; default settings are used");
            return new Config();
        }
        config.bgmVolume = Volume(config.bgmVolume, new Config().bgmVolume, "music");
        config.seVolume = Volume(config.seVolume, new Config().seVolume, "sound effect");
        return config;
    }

    static float Volume(float value, float fallback, string what)
    {
        // NaN needs its own test because both range comparisons below are false for it and it
        // would pass as valid. Infinities do reach the clamp: positive infinity becomes 1.
        if (float.IsNaN(value))
        {
            Log.Warning($"saved {what} volume is not a number; {fallback} is used");
            return fallback;
        }
        if (value is < 0f or > 1f)
        {
            float clamped = Math.Clamp(value, 0f, 1f);
            Log.Warning($"saved {what} volume {value} is outside 0..1; {clamped} is used");
            return clamped;
        }
        return value;
    }

    public static GameParam GameParam(GameParam? record, bool wasStored)
    {
        if (record == null)
        {
            if (wasStored) Log.Warning("saved game record could not be read; a new game is started");
            return new GameParam();
        }
        if (!double.IsFinite(record.gameTime))
        {
            Log.Warning("saved play time is not a number; it restarts from 0");
            record.gameTime = 0;
        }
        if (record.playerData == null)
        {
            Log.Warning("saved game record has no player data; a new player record is made");
            record.playerData = new PlayerData();
        }
        else Player(record.playerData);

        // The party is replaced as a whole rather than entry by entry, because its lists are
        // parallel and dropping one entry would shift the others.
        if (record.enemyData == null || !EnemiesUsable(record.enemyData))
        {
            Log.Warning("saved enemy party is damaged; a new party is made");
            record.enemyData = new EnemyData();
        }
        else
        {
            for (int i = 0; i < record.enemyData.buffs.Count; i++)
            {
                // EnemiesUsable has matched the number of buff lists to the enemies, so a null
                // list is replaced by an empty one at the same index instead of being removed.
                var list = record.enemyData.buffs[i] ??= new List<BuffData>();
                list.RemoveAll(b => b == null);
            }
        }

        if (record.rewardCount == null)
        {
            Log.Warning("saved reward counters are missing; they restart from 0");
            record.rewardCount = new Dictionary<RewardCheck, int>();
        }
        // TryAdd keeps stored counts and adds only absent keys, so afterwards the dictionary has
        // an entry for each RewardCheck value.
        foreach (var key in Enum.GetValues<RewardCheck>()) record.rewardCount.TryAdd(key, 0);
        return record;
    }

    static void Player(PlayerData d)
    {
        var monsterDB = GameDB.Instance!.monsterDB;

        // Maximum HP is repaired first because it is the upper bound for current HP below. With a
        // maximum of 100, a saved HP of 130 becomes 100 and -5 becomes 0.
        if (!double.IsFinite(d.MaxHP) || d.MaxHP <= 0)
        {
            Log.Warning($"saved maximum HP {d.MaxHP} is unusable; 100 is used");
            d.MaxHP = 100;
        }
        if (!double.IsFinite(d.CurrentHP))
        {
            Log.Warning("saved HP is not a number; full HP is used");
            d.CurrentHP = d.MaxHP;
        }
        else if (d.CurrentHP < 0 || d.CurrentHP > d.MaxHP)
        {
            double hp = Math.Clamp(d.CurrentHP, 0, d.MaxHP);
            Log.Warning($"saved HP {d.CurrentHP} is outside 0..{d.MaxHP}; {hp} is used");
            d.CurrentHP = hp;
        }
        if (!double.IsFinite(d.Defense)) d.Defense = 0;
        // FiniteOrZero has to run before InRange. CompareTo sorts NaN below all numbers, so
        // InRange alone would turn a NaN into the minimum, which for CoinThisTry is -1e15 instead
        // of 0.
        d.Coin = InRange(FiniteOrZero(d.Coin, "coins"), 0, CoinLimit, "coins");
        d.CoinThisTry = InRange(FiniteOrZero(d.CoinThisTry, "coins of this try"), -CoinLimit, CoinLimit, "coins of this try");
        d.CoinSum = InRange(FiniteOrZero(d.CoinSum, "coins gained"), 0, CoinLimit, "coins gained");
        d.Stage = InRange(d.Stage, 1, FinishedStage, "stage");
        d.StageHigh = InRange(d.StageHigh, 1, FinishedStage, "highest stage");
        d.MaxMana = InRange(d.MaxMana, 1, ManaLimit, "mana");
        // The cap is ManaLimit, not MaxMana, so a record with 5 current mana and a maximum of 3 is
        // left as it is.
        d.CurrentMana = InRange(d.CurrentMana, 0, ManaLimit, "current mana");
        d.itemLimit = InRange(d.itemLimit, ItemLimitMin, ItemLimitMax, "bag size");

        if (d.OwnedCards == null)
        {
            Log.Warning("saved card list is missing; the starting deck is given");
            d.OwnedCards = new PlayerData().OwnedCards;
        }
        // Null cards go first because the level loop and the collection marks below read the
        // remaining cards without null checks.
        int dropped = d.OwnedCards.RemoveAll(c => c == null || !monsterDB.mDic.ContainsKey(c.monster));
        if (dropped > 0) Log.Warning($"{dropped} saved card(s) of an unknown monster could not be kept");
        foreach (var card in d.OwnedCards)
        {
            if (card.lv is >= 1 and <= CardLevelMax) continue;
            // Level 0 becomes 1 and level 14 becomes 10; the card itself is kept.
            int lv = Math.Clamp(card.lv, 1, CardLevelMax);
            Log.Warning($"saved card {card.monster} has level {card.lv}; level {lv} is used");
            card.lv = lv;
        }
        // Tested after the removal above, so a list that held only unknown monsters also ends up
        // with the starting deck.
        if (d.OwnedCards.Count == 0)
        {
            Log.Warning("saved card list is empty; the starting deck is given");
            d.OwnedCards = new PlayerData().OwnedCards;
        }

        if (d.OwnedItems == null)
        {
            Log.Warning("saved bag is missing; an empty bag is used");
            d.OwnedItems = new List<Item>();
        }
        // Validity rests on the order of the Item enum: values after Empty up to and including Ad
        // are kept. An item declared after Ad would be dropped from loaded bags unless this bound
        // moves with it.
        int badItems = d.OwnedItems.RemoveAll(i => i <= Item.Empty || i > Item.Ad);
        if (badItems > 0) Log.Warning($"{badItems} unknown item(s) in the saved bag could not be kept");

        if (d.Buffs == null)
        {
            Log.Warning("saved player buffs are missing; none are used");
            d.Buffs = new List<BuffData>();
        }
        d.Buffs.RemoveAll(b => b == null);

        if (d.ifUnrockMonsterDic == null)
        {
            Log.Warning("saved collection marks are missing; they are rebuilt from the owned cards");
            d.ifUnrockMonsterDic = new Dictionary<Mon, bool>();
        }
        // Runs after the card list is repaired, since it searches that list. TryAdd leaves stored
        // marks alone, so a saved false stays false even if the card is owned. Fang and Stone
        // default to true, as in a new game.
        foreach (var m in monsterDB.Monsters)
        {
            // A monster missing from the map counts as obtained when the player holds its card.
            bool owned = m is Mon.Fang or Mon.Stone || d.OwnedCards.Exists(c => c.monster == m);
            d.ifUnrockMonsterDic.TryAdd(m, owned);
        }

        if (d.eventList == null)
        {
            Log.Warning("saved event plan is missing; a new one is drawn at the next level");
            d.eventList = new List<int>();
        }
    }

    /// <summary>
    /// Both bounds are inclusive. A value outside is replaced by the nearer one, so a stage of 7
    /// becomes 4 and a stage of 0 becomes 1.
    /// </summary>
    static T InRange<T>(T value, T min, T max, string what) where T : struct, IComparable<T>
    {
        if (value.CompareTo(min) >= 0 && value.CompareTo(max) <= 0) return value;
        T used = value.CompareTo(min) < 0 ? min : max;
        Log.Warning(string.Create(CultureInfo.InvariantCulture, $"saved {what} {value} is out of range; {used} is used"));
        return used;
    }

    static double FiniteOrZero(double value, string what)
    {
        if (double.IsFinite(value)) return value;
        Log.Warning($"saved {what} is not a number; 0 is used");
        return 0;
    }

    /// <summary>
    /// True only if no list is null, at least one enemy exists, the six lists are exactly
    /// enemyCount long and each monster is in the catalogue. With enemyCount 3, a single list of
    /// length 2 is enough to fail.
    /// </summary>
    static bool EnemiesUsable(EnemyData e)
    {
        if (e.Monsters == null || e.Atks == null || e.Defenses == null || e.MaxHPs == null ||
            e.CurrentHPs == null || e.buffs == null) return false;
        int n = e.enemyCount;
        if (n < 1 || e.Monsters.Count != n || e.Atks.Count != n || e.Defenses.Count != n ||
            e.MaxHPs.Count != n || e.CurrentHPs.Count != n || e.buffs.Count != n) return false;
        var rows = GameDB.Instance!.monsterDB.mDic;
        return e.Monsters.TrueForAll(rows.ContainsKey);
    }
}
