/*
 * Tests a running game's state after each step of a soak run and returns the broken rules as text,
 * an empty list meaning none. Checks keeps the previous step's owned cards and card counter and
 * hands the purse to its CoinLedger. Both judge a step by its difference from the last one and
 * then take the new state as their starting point, so Check must run once per step, in order,
 * after Baseline. Cards are told apart by object reference, so a record filled with new card
 * objects needs a fresh Baseline. RecordCounters stands apart: it flattens a record into plain
 * values so that two of them can be compared field by field.
 */
using System.Globalization;
using System.Text;

namespace CardBattler.Soak;

/// <summary>The counters of a game record that a save must carry over exactly.</summary>
public sealed record RecordCounters(
    GameState State, int Stage, int StageHigh, int SubStage, int Step, int RetryCount, int GetCardsSum, int ItemLimit,
    double Coin, double CoinThisTry, double CoinSum, double MaxHP, double CurrentHP, int MaxMana, double GameTime,
    string Cards, string Items, string Plan, string Enemies)
{
    /// <summary>
    /// Lists are joined into strings so that equality compares their contents and later play cannot
    /// alter the snapshot. Order counts: the same cards in another order differ. A level 3 card in
    /// the deck ends in ":3:1".
    /// </summary>
    public static RecordCounters Of(GameParam r)
    {
        var d = r.playerData;
        var e = r.enemyData;
        return new RecordCounters(r.currentState, d.Stage, d.StageHigh, d.SubStage, d.step, d.RetryCount, d.getCardsSum, d.itemLimit,
            d.Coin, d.CoinThisTry, d.CoinSum, d.MaxHP, d.CurrentHP, d.MaxMana, r.gameTime,
            string.Join(",", d.OwnedCards.Select(c => $"{c.monster}:{c.lv}:{(c.isAssignedDeck ? 1 : 0)}")),
            string.Join(",", d.OwnedItems),
            string.Join("", d.eventList),
            e == null ? "none" : string.Create(CultureInfo.InvariantCulture,
                $"{e.enemyCount}|{string.Join(",", e.Monsters ?? new())}|{string.Join(",", e.CurrentHPs ?? new())}"));
    }

    /// <summary>The fields that differ, as "name: live vs disk".</summary>
    public IEnumerable<string> Differences(RecordCounters other)
    {
        // Reflection walks the public properties, so a counter added to the record is compared
        // without a change here. Doubles must match exactly, with no tolerance.
        foreach (var p in typeof(RecordCounters).GetProperties())
        {
            if (p.Name == nameof(EqualityContract)) continue;
            object? a = p.GetValue(this), b = p.GetValue(other);
            if (!Equals(a, b)) yield return string.Create(CultureInfo.InvariantCulture, $"{p.Name}: live {Short(a)} vs disk {Short(b)}");
        }
    }

    static string Short(object? v)
    {
        string s = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null";
        // 77 characters plus the three dots keep a long card list at 80.
        return s.Length > 80 ? s[..77] + "..." : s;
    }
}

/// <summary>
/// What must hold after every step: bounds of HP, mana and coins; each owned card where it belongs;
/// cards made only by a capture, a combine or an upgrade; one capture per won battle.
/// </summary>
public sealed class Checks
{
    /// <summary>
    /// Compared by reference, since a player may own several cards of one monster and level.
    /// </summary>
    HashSet<CardData> known = new(ReferenceEqualityComparer.Instance);
    int knownGetCardsSum;
    /// <summary>
    /// False until Baseline or the first check has filled the two fields above; that first check
    /// then has no card changes to judge.
    /// </summary>
    bool baselined;
    // A won battle gives one card; the win lasts until the next battle starts.
    bool capturedThisWin;

    readonly CoinLedger coins = new();

    public void Baseline(GameParam record)
    {
        known = Owned(record.playerData);
        knownGetCardsSum = record.playerData.getCardsSum;
        // With no scene given the ledger takes the shop as shut, so the next check counts no
        // purchases.
        coins.Baseline(record, null);
        baselined = true;
    }

    /// <summary>
    /// Not a pure query: each call moves the remembered state forward, even when it finds problems,
    /// so a bad change is reported once and not at every later step. A null sm means no battle
    /// scene; the win, shop and pile rules then find nothing to look at.
    /// </summary>
    public List<string> Check(GameParam record, StageManager? sm)
    {
        var problems = new List<string>();
        var d = record.playerData;
        if (d == null)
        {
            problems.Add("the game record has no player record");
            return problems;
        }

        // Written as a negated range because every comparison with NaN is false: a NaN HP fails
        // here, while "below 0 or above maximum" would let it through. The maximum, coins, defence
        // and enemy HP use the same form.
        if (!(d.CurrentHP >= 0 && d.CurrentHP <= d.MaxHP)) problems.Add(F($"player HP {d.CurrentHP} outside 0..{d.MaxHP}"));
        if (!(d.MaxHP > 0)) problems.Add(F($"player maximum HP {d.MaxHP}"));
        if (d.CurrentMana < 0) problems.Add(F($"mana {d.CurrentMana} below 0"));
        // Infinity passes the first test, so it is ruled out separately.
        if (!(d.Coin >= 0) || double.IsInfinity(d.Coin)) problems.Add(F($"coins {d.Coin}"));
        if (!(d.Defense >= 0)) problems.Add(F($"defence {d.Defense}"));
        if (d.SubStage is < 1 or > 10) problems.Add(F($"level {d.SubStage} outside 1..10"));
        if (d.StageHigh < d.Stage) problems.Add(F($"highest stage {d.StageHigh} below stage {d.Stage}"));

        var e = record.enemyData;
        // Slots past enemyCount are ignored, and the shorter of the two lists ends the loop.
        if (e?.CurrentHPs != null && e.MaxHPs != null)
            for (int i = 0; i < e.enemyCount && i < e.CurrentHPs.Count && i < e.MaxHPs.Count; i++)
                if (!(e.CurrentHPs[i] >= 0 && e.CurrentHPs[i] <= e.MaxHPs[i]))
                    problems.Add(F($"enemy {i} HP {e.CurrentHPs[i]} outside 0..{e.MaxHPs[i]}"));

        CheckOwned(d, problems);
        CheckCounts(d, sm, problems);
        coins.Check(record, sm, problems);
        // Outside a fought battle the piles need not match the deck, so they are compared only
        // then.
        if (sm != null && InBattle(sm)) CheckPiles(d, sm.deckController, problems);
        return problems;
    }

    static void CheckOwned(PlayerData d, List<string> problems)
    {
        var seen = new HashSet<CardData>(ReferenceEqualityComparer.Instance);
        foreach (var c in d.OwnedCards)
        {
            if (c == null) { problems.Add("a null card among the owned cards"); continue; }
            // Add returns false only for the very same object; two separate cards of equal monster
            // and level are fine.
            if (!seen.Add(c)) problems.Add($"owned card {Name(c)} listed twice");
            if (c.monster == Mon.Curse) problems.Add("a Curse card among the owned cards");
            if (c.lv is < 1 or > 10) problems.Add($"owned card {Name(c)} has level {c.lv}");
        }
        if (!d.OwnedCards.Any(c => c != null && c.isAssignedDeck)) problems.Add("no owned card is in the deck");
    }

    void CheckCounts(PlayerData d, StageManager? sm, List<string> problems)
    {
        var now = Owned(d);
        if (!baselined)
        {
            known = now;
            knownGetCardsSum = d.getCardsSum;
            baselined = true;
            return;
        }
        bool won = sm != null && sm.CurrentTurn == Turn.Win;
        // Leaving the win turn, or having no scene, ends the win and allows the next capture.
        if (!won) capturedThisWin = false;

        // Reference lookups in both directions: a card replaced by a new object shows up once as
        // added and once as removed.
        var added = now.Where(c => !known.Contains(c)).ToList();
        var removed = known.Where(c => !now.Contains(c)).ToList();
        if (added.Count > 0 || removed.Count > 0)
        {
            string? why = Explain(added, removed, won);
            if (why == null)
                problems.Add($"owned cards changed without a capture, combine or upgrade: +[{string.Join(", ", added.Select(Name))}] -[{string.Join(", ", removed.Select(Name))}]");
            else if (why == "capture")
            {
                // Reached on the second capture when the two fall in different checks. Two cards
                // gained between the same two checks get null from Explain and are reported above.
                if (capturedThisWin) problems.Add($"a second card {Name(added[0])} was captured in one won battle");
                capturedThisWin = true;
            }
            // The counter follows cards made, not cards held: a combine takes two and adds one, so
            // it must rise by 1, not fall by 1.
            if (d.getCardsSum - knownGetCardsSum != added.Count)
                problems.Add($"getCardsSum moved by {d.getCardsSum - knownGetCardsSum} for {added.Count} new card(s)");
        }
        else if (d.getCardsSum != knownGetCardsSum)
        {
            problems.Add($"getCardsSum moved from {knownGetCardsSum} to {d.getCardsSum} with no new card");
        }
        known = now;
        knownGetCardsSum = d.getCardsSum;
    }

    /// <summary>The one change that can explain the difference, or null.</summary>
    static string? Explain(List<CardData> added, List<CardData> removed, bool won)
    {
        // A lone new card is accepted only while the turn is a win.
        if (added.Count == 1 && removed.Count == 0) return won ? "capture" : null;
        if (added.Count == 1 && removed.Count == 1)
        {
            var (a, r) = (added[0], removed[0]);
            // An upgrade swaps one card for a new object of the same monster, such as Lv.3 for
            // Lv.4.
            return a.monster == r.monster && a.lv == r.lv + 1 ? "upgrade" : null;
        }
        if (added.Count == 1 && removed.Count == 2)
        {
            var (a, r1, r2) = (added[0], removed[0], removed[1]);
            // Two Lv.2 cards of one monster must give one Lv.3 of that monster.
            return r1.monster == r2.monster && r1.lv == r2.lv && a.monster == r1.monster && a.lv == r1.lv + 1 ? "combine" : null;
        }
        // Everything else is unexplained, including a card that just vanishes or two changes
        // within one step.
        return null;
    }

    /// <summary>A battle of the current level is being fought: its piles were built from the deck of this level.</summary>
    static bool InBattle(StageManager sm) =>
        sm.IsBattleStarted && sm.deckController != null && sm.CurrentGameState == GameState.Idle && !sm.AdvancePending &&
        sm.CurrentTurn is Turn.forPlayer or Turn.Player or Turn.forEnemy;

    static void CheckPiles(PlayerData d, DeckController piles, List<string> problems)
    {
        // Each card maps to one pile name per appearance, so a card twice in the hand gives "hand,
        // hand" and is caught like one in two piles.
        var where = new Dictionary<CardData, List<string>>(ReferenceEqualityComparer.Instance);
        void Collect(List<CardData> pile, string name)
        {
            foreach (var c in pile)
            {
                if (c == null) { problems.Add($"a null card in the {name} pile"); continue; }
                if (!where.TryGetValue(c, out var list)) where[c] = list = new List<string>();
                list.Add(name);
            }
        }
        Collect(piles.decks, "draw");
        Collect(piles.hands, "hand");
        Collect(piles.discards, "discard");

        foreach (var (card, places) in where)
            if (places.Count > 1) problems.Add($"card {Name(card)} stands {places.Count} times in the piles ({string.Join(", ", places)})");
        if (piles.hands.Count > 5) problems.Add($"{piles.hands.Count} cards in the hand");

        var owned = Owned(d);
        var rows = GameDB.Instance!.monsterDB.mDic;
        foreach (var card in d.OwnedCards)
        {
            // Nulls were already reported by CheckOwned.
            if (card == null) continue;
            bool inPiles = where.ContainsKey(card);
            if (!card.isAssignedDeck)
            {
                if (inPiles) problems.Add($"card {Name(card)} is out of the deck but in the {where[card][0]} pile");
                continue;
            }
            // A one-use card played in this battle stays out once the discard pile is taken back.
            bool spent = card.isUsedThisBattle && rows.TryGetValue(card.monster, out var row) && row.isExhaust;
            // A card without a monster row cannot count as spent, so its absence is reported.
            if (!inPiles && !spent) problems.Add($"deck card {Name(card)} is in no pile");
        }
        // The reverse direction: a pile card must be owned. Curse is the exception, and CheckOwned
        // forbids it among the owned cards.
        foreach (var card in where.Keys)
            if (!owned.Contains(card) && card.monster != Mon.Curse)
                problems.Add($"card {Name(card)} in the {where[card][0]} pile is not owned");
    }

    /// <summary>
    /// Builds a new set each time, so the one kept in known does not follow later changes to
    /// OwnedCards.
    /// </summary>
    static HashSet<CardData> Owned(PlayerData d)
    {
        var set = new HashSet<CardData>(ReferenceEqualityComparer.Instance);
        foreach (var c in d.OwnedCards)
            if (c != null) set.Add(c);
        return set;
    }

    static string Name(CardData c) => string.Create(CultureInfo.InvariantCulture, $"{c.monster} Lv.{c.lv}");

    /// <summary>
    /// Taking a FormattableString delays the formatting until the invariant culture is applied, so
    /// decimals read alike on any machine.
    /// </summary>
    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>What changes whenever the game moves on: the screen, the level, the turn, the piles, the purse.</summary>
    public static string Signature(StageManager? sm, GameParam record)
    {
        var d = record.playerData;
        // Starts from Describe, so coins, HP, turn and open panels count too; a value dropped
        // there also stops counting as movement here.
        var b = new StringBuilder(Describe(sm));
        b.Append(CultureInfo.InvariantCulture, $"|{d.OwnedCards.Count}:{d.OwnedCards.Count(c => c.isAssignedDeck)}:{d.OwnedItems.Count}:{d.Defense}:{d.Buffs.Count}");
        // The sum is enough to notice a hit on a single enemy.
        if (record.enemyData?.CurrentHPs is { } hps) b.Append('|').Append(hps.Sum().ToString(CultureInfo.InvariantCulture));
        if (sm is { IsSetUp: true } s)
        {
            b.Append(CultureInfo.InvariantCulture, $"|{s.turnCount}:{s.TurnEndAccepted}:{s.stageUI.homePanel.StageNumber}");
            if (s.deckController is { } p) b.Append(CultureInfo.InvariantCulture, $"|{p.decks.Count}:{p.hands.Count}:{p.discards.Count}");
        }
        if (AdOverlayView.Instance?.Showing is { } ad) b.Append(CultureInfo.InvariantCulture, $"|ad {ad.Earned}");
        return b.ToString();
    }

    /// <summary>A short account of what the screen shows, for a fault line.</summary>
    public static string Describe(StageManager? sm)
    {
        if (sm == null) return "no battle scene";
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"state {sm.CurrentGameState}, turn {sm.CurrentTurn}");
        var d = sm.playerStatus?.d;
        if (d != null) b.Append(CultureInfo.InvariantCulture, $", Lv.{d.Stage}-{d.SubStage}, step {d.step}, HP {d.CurrentHP}/{d.MaxHP}, mana {d.CurrentMana}, coins {d.Coin}");
        var ui = sm.stageUI;
        if (ui != null)
        {
            // Several panels can be open at once; the fixed order of the tests keeps the text
            // equal for equal screens.
            var open = new List<string>();
            if (ui.talkPanel.panelObj.ActiveSelf) open.Add("talk");
            if (ui.reviewPanel.panelObj.ActiveSelf) open.Add("review");
            if (ui.homePanel.panelObj.ActiveSelf) open.Add("home");
            if (ui.shopPanel.IsOpen) open.Add("shop");
            if (ui.eventPanel.IsOpen) open.Add("event");
            if (ui.getPanel.closeBtn.GameObject.ActiveSelf) open.Add("capture");
            // This panel counts as open when at least one of its buttons is active.
            if (ui.gameOverPanel.btns.Any(b => b.GameObject.ActiveSelf)) open.Add("defeat");
            if (ui.cardDeckPanel.IsOpen) open.Add("deck " + ui.cardDeckPanel.setMenu);
            if (ui.confirmPanel.IsOpen) open.Add("confirm");
            if (ui.bagPanel.IsOpen) open.Add("bag");
            if (ui.cardViewPanel.IsOpen) open.Add("pile");
            if (ui.settingPanelObj.ActiveSelf) open.Add("settings");
            b.Append(", open: ").Append(open.Count == 0 ? "none" : string.Join(" ", open));
        }
        return b.ToString();
    }
}

/// <summary>
/// Coins move only by the game's own payments and rewards: a defeated enemy's reward, a shop purchase at the
/// row's price, a stage's entry fee and the defeat panel's rewarded bonus of twice the coins of the try.
/// Each check explains the change since the last one by what the state shows happened in between.
/// </summary>
public sealed class CoinLedger
{
    double coin, tally;
    int retries;
    /// <summary>
    /// The live list itself, kept only to recognise the same enemy line-up by reference. Its values
    /// change in place, so hpBefore holds the copy to compare with.
    /// </summary>
    List<double>? hps;
    double[] hpBefore = Array.Empty<double>();
    /// <summary>
    /// The level at the last check, because the game may have moved on by the time a reward is
    /// seen.
    /// </summary>
    int subStage;
    /// <summary>
    /// Prices as last seen, since a bought row is gone from the shop when its cost is needed.
    /// </summary>
    readonly Dictionary<ShopBlock, double> rows = new(ReferenceEqualityComparer.Instance);
    bool shopOpen, rewardPending;

    /// <summary>
    /// Also closes every Check, making the present state the start of the next interval.
    /// </summary>
    public void Baseline(GameParam record, StageManager? sm)
    {
        var d = record.playerData;
        coin = d.Coin;
        tally = d.CoinThisTry;
        retries = d.RetryCount;
        subStage = d.SubStage;
        hps = record.enemyData?.CurrentHPs;
        hpBefore = hps?.ToArray() ?? Array.Empty<double>();
        rows.Clear();
        var shop = sm?.stageUI?.shopPanel;
        shopOpen = shop is { IsOpen: true };
        rewardPending = shop is { IsRewardPending: true };
        if (shop != null && shopOpen)
            foreach (var row in shop.viewingBlocks) rows[row] = row.cost;
    }

    public void Check(GameParam record, StageManager? sm, List<string> problems)
    {
        var d = record.playerData;
        var e = record.enemyData;

        // Enemies of the same line-up that fell since the last check: each paid 30 (90 on a boss level), ±20 %.
        int fallen = 0;
        // A different list is a new line-up whose slots cannot be compared with the old HPs, so no
        // falls are counted.
        if (e?.CurrentHPs != null && ReferenceEquals(e.CurrentHPs, hps))
            for (int i = 0; i < e.CurrentHPs.Count && i < hpBefore.Length; i++)
                if (hpBefore[i] > 0 && e.CurrentHPs[i] <= 0) fallen++;
        double reward = subStage == 10 ? 90 : 30;
        // Rounded outwards to allow for the game's rounding: two enemies fallen on an ordinary
        // level allow 48 to 74, one on level 10 allows 72 to 109.
        double rewardsMin = fallen * Math.Floor(reward * 0.8), rewardsMax = fallen * Math.Ceiling(reward * 1.2 + 1);

        // A stage started from home: one more run, and its entry fee.
        double fee = 0;
        // Stage 1 is free and stage 3 costs 200.
        if (d.RetryCount == retries + 1) fee = d.Stage * 100 - 100;
        else if (d.RetryCount != retries) problems.Add($"the run count moved from {retries} to {d.RetryCount} at once");

        // Rows that left the open shop were bought at their price; a rewarded restock takes them all for nothing.
        var shop = sm?.stageUI?.shopPanel;
        bool openNow = shop is { IsOpen: true }, pendingNow = shop is { IsRewardPending: true };
        double bought = 0;
        // A missing row proves a purchase only if the shop was open at both checks and no restock
        // was pending at either.
        if (shop != null && shopOpen && openNow && !rewardPending && !pendingNow)
            foreach (var (row, cost) in rows)
                if (!shop.viewingBlocks.Contains(row)) bought += cost;

        double dc = d.Coin - coin, dt = d.CoinThisTry - tally;
        // Spending shifts both ends down: one ordinary enemy fallen and 50 spent allow -26 to -13.
        double lo = rewardsMin - bought - fee, hi = rewardsMax - bought - fee;
        // A tally that was already 0 does not count as reset, so the comparison of purse and tally
        // still applies.
        bool tallyReset = d.CoinThisTry == 0 && tally != 0;
        // The small margins absorb floating-point error. For the bonus, a try's tally of 120
        // falling to 0 must come with exactly 240 more coins.
        bool explained = dc >= lo - 1e-9 && dc <= hi + 1e-9
                         // The defeat panel's rewarded bonus pays twice the try's coins as the try ends.
                         || tallyReset && tally > 0 && Math.Abs(dc - 2 * tally) < 1e-6;
        if (!explained)
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"coins moved by {dc} ({coin} -> {d.Coin}) where the game's payments allow {lo}..{hi} ({fallen} enemies fell, {bought} spent at the shop, fee {fee})"));
        // Every payment moves the purse and the try's tally alike; only the end of a try clears the tally.
        else if (!tallyReset && Math.Abs(dc - dt) > 1e-6)
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"coins moved by {dc} but the try's tally by {dt}"));

        // Must come last, as everything above reads the old values.
        Baseline(record, sm);
    }
}
