using CardBattler.Data;

namespace CardBattler.Battle;

/// <summary>
/// The three piles of a battle: draw pile (index 0 on top), hand and discard pile. They hold the very
/// card objects the player owns (plus the Curse cards enemies add), each in one pile at most once.
/// </summary>
public class DeckController
{
    readonly StageManager stageManager;
    public List<CardData> decks;
    public List<CardData> hands;
    public List<CardData> discards;

    /// <summary>The draw pile from the owned cards assigned to the deck, in owned order, not shuffled.</summary>
    public DeckController(StageManager script)
    {
        stageManager = script;
        decks = new List<CardData>();
        hands = new List<CardData>();
        discards = new List<CardData>();
        var seen = new HashSet<CardData>(ReferenceEqualityComparer.Instance);
        foreach (var card in stageManager.playerStatus.d.OwnedCards)
        {
            // A damaged record could list one card object twice; it still enters the piles once.
            if (card != null && card.isAssignedDeck && seen.Add(card)) decks.Add(card);
        }
        InitializeCardObj();
    }

    void InitializeCardObj()
    {
        foreach (var card in decks) stageManager.SpawnCardObj(card);
    }

    /// <summary>Every order equally likely: each position swaps with one at or after it.</summary>
    public void ShuffleDeck()
    {
        int n = decks.Count;
        for (int i = 0; i < n; i++)
        {
            int j = GameRandom.Range(i, n);
            (decks[i], decks[j]) = (decks[j], decks[i]);
        }
    }

    /// <summary>The top card into the hand; an empty draw pile first takes the discard pile back. Null when both are empty.</summary>
    public CardData? DrawCard()
    {
        if (decks.Count == 0) ReturnFromDiscardToDeck();
        if (decks.Count == 0) return null;
        var card = decks[0];
        hands.Add(card);
        decks.RemoveAt(0);
        UpdateDeckUI();
        return card;
    }

    /// <summary>
    /// The card goes to the discard pile and leaves the hand. A card already lying in the discard or
    /// draw pile only leaves the hand: it never ends up in the piles twice.
    /// </summary>
    public void DiscardCard(CardData card)
    {
        if (IndexOf(discards, card) >= 0 || IndexOf(decks, card) >= 0)
        {
            Log.Warning($"DiscardCard: {card.monster} Lv.{card.lv} is already in a pile; it is not added again");
            RemoveFrom(hands, card);
            return;
        }
        discards.Add(card);
        RemoveFrom(hands, card);
    }

    /// <summary>A card that enters the battle at the discard pile (an enemy's Curse).</summary>
    public void AddDiscardCard(CardData card)
    {
        if (IndexOf(discards, card) >= 0 || IndexOf(decks, card) >= 0 || IndexOf(hands, card) >= 0)
        {
            Log.Warning($"AddDiscardCard: {card.monster} Lv.{card.lv} is already in a pile; it is not added again");
            return;
        }
        discards.Add(card);
    }

    /// <summary>The discard pile back into the draw pile, shuffled; a one-use card played in this battle stays out.</summary>
    public void ReturnFromDiscardToDeck()
    {
        var rows = GameDB.Instance!.monsterDB.mDic;
        foreach (var card in discards)
        {
            bool spent = card.isUsedThisBattle && rows.TryGetValue(card.monster, out var row) && row.isExhaust;
            if (!spent) decks.Add(card);
        }
        discards.Clear();
        ShuffleDeck();
        UpdateDeckUI();
    }

    /// <summary>A new list of one pile's cards grouped by monster in catalogue order, Curse last; the piles are untouched.</summary>
    public List<CardData> FetchCardListForView(Pile pile)
    {
        var source = pile switch
        {
            Pile.Discard => discards,
            Pile.Hand => hands,
            Pile.Deck => decks,
            _ => new List<CardData>(),
        };
        var result = new List<CardData>();
        foreach (var monster in GameDB.Instance!.monsterDB.MonstersWithUnusable)
            foreach (var card in source)
                if (card.monster == monster) result.Add(card);
        return result;
    }

    void UpdateDeckUI()
    {
        if (stageManager.stageUI is { IsDestroyed: false } ui) ui.UpdateDeckUI();
    }

    static int IndexOf(List<CardData> pile, CardData card)
    {
        for (int i = 0; i < pile.Count; i++)
            if (ReferenceEquals(pile[i], card)) return i;
        return -1;
    }

    static void RemoveFrom(List<CardData> pile, CardData card)
    {
        int i = IndexOf(pile, card);
        if (i >= 0) pile.RemoveAt(i);
    }
}
