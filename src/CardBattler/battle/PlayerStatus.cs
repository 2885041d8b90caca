using System.Collections;
using System.Globalization;
using CardBattler.App;
using CardBattler.Data;
using CardBattler.Screens;

namespace CardBattler.Battle;

/// <summary>
/// The player's side of a run: HP, defence, mana, coins, bag, cards, buffs, counters and the event plan.
/// Every value lives in the in-memory game record, so what changes here is what the next save writes.
/// </summary>
public class PlayerStatus : Component
{
    public StageManager stageManager = null!;
    public PlayerData d = null!;

    const double maxHpDefault = 100.0;
    const int itemLimitDefault = 3;
    readonly WaitForSeconds wait2 = new(0.2f);
    readonly int[] eventList1stFix;

    public PlayerStatus()
    {
        // The tutorial stage: battle, battle, shop, battle, fairy, battle, battle, random, battle, boss.
        eventList1stFix = new[] { 0, 0, 1, 0, 2, 0, 0, 3, 0, 9 };
    }

    public void SetStageManager(StageManager stageManager)
    {
        this.stageManager = stageManager;
        d = SaveLoadManager.Instance!.GameParamData.playerData;
    }

    // ----- run and level counters -----

    public void RestartFromFirstLv(int stage)
    {
        d.SubStage = 1;
        d.itemLimit = itemLimitDefault;
        d.Stage = stage;
        d.MaxHP = maxHpDefault;
        d.CurrentHP = maxHpDefault;
        d.RetryCount++;
    }

    public void AddLv()
    {
        d.SubStage++;
        if (d.SubStage > 10)
        {
            d.SubStage = 1;
            d.Stage++;
            if (d.Stage > d.StageHigh) d.StageHigh = d.Stage;
        }
    }

    public void ReturnLv1perStage() => d.SubStage = 1;

    public void AddStep() => d.step++;

    // ----- HP -----

    public void AddMaxHP(double value) => d.MaxHP += value;

    public void FullRecoveryHP()
    {
        d.CurrentHP = d.MaxHP;
        Figure?.UpdateHpSlider();
    }

    /// <summary>Heals up to the maximum; the number shown is the amount asked for.</summary>
    public void RecoveryHP(double value)
    {
        // A negative heal (a weakened Bat card) would be a hit in disguise: it heals nothing.
        if (!(value > 0)) value = 0;
        d.CurrentHP += value;
        if (d.CurrentHP >= d.MaxHP) d.CurrentHP = d.MaxHP;
        Numbers?.GeneratePlayerDamageText(value, true);
        Sound(SE.Recovery);
        Figure?.UpdateHpSlider();
    }

    /// <summary>Starts the hits; the first lands before this returns, the others 0.2 s apart.</summary>
    public void DamageCurrentHP(double damage, int attackCount) =>
        StartCoroutine(DamageCurrentHPCoroutine(damage, attackCount));

    // The player's death is not decided here: the turn machine tests it when its phase ends.
    IEnumerator DamageCurrentHPCoroutine(double damage, int attackCount)
    {
        for (int i = 0; i < attackCount; i++)
        {
            double hpFrom = d.CurrentHP;
            double passed = DamageDefense(damage);
            double hp = d.CurrentHP - passed;
            if (hp <= 0) hp = 0;
            if (hp >= d.MaxHP) hp = d.MaxHP;
            d.CurrentHP = hp;
            Numbers?.GeneratePlayerDamageText(passed, false);
            if (passed != 0)
            {
                Sound(SE.Bite);
                Figure?.DamageHpSlider(hpFrom);
                stageManager?.stageUI?.ShakeBG();
            }
            else
            {
                Sound(SE.Parry);
            }
            yield return wait2;
        }
    }

    // ----- defence and mana -----

    public void AddDefense(double value)
    {
        if (!(value > 0)) value = 0;
        d.Defense += value;
        Figure?.UpdateDefenseUI();
        Sound(SE.Shield);
    }

    /// <summary>
    /// One hit against the defence: a hit strictly greater than it empties it and passes the rest plus
    /// the DefDown total; any other hit only lowers it and passes nothing.
    /// </summary>
    public double DamageDefense(double damage)
    {
        // A negative hit would otherwise raise the defence.
        if (!(damage > 0)) damage = 0;
        double defDown = GetBuffValue(Buff.DefDown);
        double old = d.Defense;
        double passed;
        if (d.Defense < damage)
        {
            d.Defense = 0;
            passed = damage - old + defDown;
        }
        else
        {
            d.Defense -= damage;
            passed = 0;
        }
        if (d.Defense != old) Figure?.UpdateDefenseUI();
        return passed;
    }

    public bool CheckAndChangeMana(int value)
    {
        if (d.CurrentMana < value) return false;
        d.CurrentMana -= value;
        Figure?.UpdateManaCostUI();
        if (d.CurrentMana == 0) stageManager?.CheckAutoTurnChange();
        return true;
    }

    /// <summary>Mana may go above its maximum this way; the next player turn sets it back.</summary>
    public void AddMana(int value)
    {
        d.CurrentMana += value;
        Figure?.UpdateManaCostUI();
        Sound(SE.Recovery);
    }

    public void RefreshStutasForPlayerTurn()
    {
        d.CurrentMana = d.MaxMana;
        DamageDefense(d.Defense);
    }

    public void RefreshStutasForBattleStart()
    {
        RefreshStutasForPlayerTurn();
        d.Buffs = new List<BuffData>();
        UpdateBuffInfo();
    }

    // ----- cards -----

    public void AddCardToList(CardData cardData)
    {
        d.getCardsSum++;
        d.OwnedCards.Add(cardData);
        if (d.ifUnrockMonsterDic.TryGetValue(cardData.monster, out bool unlocked) && !unlocked)
            d.ifUnrockMonsterDic[cardData.monster] = true;
    }

    /// <summary>Removes that very card object, never an equal-looking one.</summary>
    public void RemoveCardFromList(CardData cardData)
    {
        int i = d.OwnedCards.FindIndex(c => ReferenceEquals(c, cardData));
        if (i >= 0) d.OwnedCards.RemoveAt(i);
    }

    // Nothing in the game calls this; it is for looking at a collection in the log.
    public void DisplayOwnedCards()
    {
        var db = GameDB.Instance!;
        foreach (var card in d.OwnedCards)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "カード: {0} | レベル: {1} | 効果値: {2}",
                db.FetchMonsterNameText(card.monster), card.lv, card.GetPower()));
    }

    // ----- coins -----

    /// <summary>The reward of one defeated enemy: 30 (90 on the boss level) spread by up to 20 % either way.</summary>
    public void GetCoin()
    {
        double baseCoin = d.SubStage == 10 ? 90 : 30;
        double r = GameRandom.Range(0f, 0.2f);
        double s = GameRandom.Range(0, 2) == 0 ? r : -r;
        ChangeCoin(Math.Ceiling(baseCoin + baseCoin * s));
    }

    public bool IfCostOverOwnedCoin(double value) => value <= d.Coin;

    /// <summary>Adds (or with a negative value spends) coins; the purse never goes below 0, the try's tally may.</summary>
    public void ChangeCoin(double value)
    {
        d.Coin += value;
        d.CoinThisTry += value;
        if (value > 0)
        {
            d.CoinSum += value;
            Numbers?.GenerateCoinText(value);
        }
        if (d.Coin < 0) d.Coin = 0;
        stageManager?.stageUI?.UpdateCoinText();
    }

    public void ResetCoinThisTry(bool isRewarded)
    {
        if (isRewarded) ChangeCoin(2 * d.CoinThisTry);
        d.CoinThisTry = 0;
    }

    // ----- bag -----

    public void AddItemLimit() => d.itemLimit++;

    public bool IfItemLimitAvailable() => d.OwnedItems.Count < d.itemLimit;

    // The caller checks the limit first.
    public void AddItem(Item item) => d.OwnedItems.Add(item);

    public void UseItem(Item item) => d.OwnedItems.Remove(item);

    // ----- buffs -----

    public double GetBuffValue(Buff buffType)
    {
        double sum = 0;
        foreach (var b in d.Buffs)
            if (b.BuffType == buffType) sum += b.Value;
        return sum;
    }

    /// <summary>Uses up the first Atk2x and gives its factor; 1 when there is none.</summary>
    public double FetchAtkX()
    {
        int i = d.Buffs.FindIndex(b => b.BuffType == Buff.Atk2x);
        if (i < 0) return 1;
        double x = d.Buffs[i].Value;
        d.Buffs.RemoveAt(i);
        UpdateBuffInfo();
        return x;
    }

    /// <summary>Appended as given: the player's buffs of one kind add up.</summary>
    public void AddBuff(BuffData buffData)
    {
        d.Buffs.Add(buffData);
        UpdateBuffInfo();
    }

    /// <summary>
    /// The end-of-turn tick, last entry first. The poison total hits once per entry visited,
    /// not once per turn, so other buffs make poison hurt more.
    /// </summary>
    public void TurnCheckBuffs()
    {
        for (int i = d.Buffs.Count - 1; i >= 0; i--)
        {
            var entry = d.Buffs[i];
            double poison = GetBuffValue(Buff.Poison);
            if (poison > 0) DamageCurrentHP(poison, 1);
            entry.TurnLife--;
            if (entry.TurnLife <= 0) d.Buffs.Remove(entry);
        }
        UpdateBuffInfo();
    }

    // Nothing in the game calls this; it is the tick under another name.
    public void ProgressTurn() => TurnCheckBuffs();

    public void UpdateBuffInfo() => Figure?.UpdateBuffInfo();

    // ----- event plan -----

    /// <summary>Drawn on entering level 1: the fixed tutorial plan until the tutorial reaches step 5.</summary>
    public void UpdateEventList()
    {
        d.eventList = new List<int>();
        if (d.step >= 5) d.eventList = LotEvent();
        else d.eventList.AddRange(eventList1stFix);
    }

    /// <summary>
    /// Level 1 a battle, level 10 the boss; between them no non-battle event twice in a row,
    /// and at least five battles among levels 1 to 9.
    /// </summary>
    List<int> LotEvent()
    {
        var list = new List<int> { 0 };
        for (int i = 1; i <= 8; i++)
        {
            int a = GameRandom.Range(0, 4);
            int prev = list[i - 1];
            if (a != 0 && prev != 0 && prev == a)
            {
                // The redraw may give the treasure chest (4).
                do a = GameRandom.Range(0, 5);
                while (a == prev);
            }
            list.Add(a);
        }
        list.Add(9);

        int zeros = 0;
        for (int i = 0; i <= 8; i++)
            if (list[i] == 0) zeros++;
        while (zeros < 5)
        {
            var events = new List<int>();
            for (int i = 1; i <= 8; i++)
                if (list[i] != 0) events.Add(i);
            if (events.Count == 0) break;
            list[events[GameRandom.Range(0, events.Count)]] = 0;
            zeros++;
        }
        return list;
    }

    // ----- screens -----

    PlayerObj? Figure => stageManager?.playerObj is { IsDestroyed: false } f ? f : null;
    DamageTextGenerator? Numbers => stageManager?.damageTextGenerator is { IsDestroyed: false } g ? g : null;

    static void Sound(SE se) => SoundManager.Instance?.PlaySound(se);
}
