/*
 * Holds the JSON form of CardData to that of PlainCard, a twin with the same fields that goes
 * through the serializer's default handling. Both types use SaveStore.SerializerOptions, so a
 * difference can only come from how the card itself is converted. The tests compare written text,
 * read values and refused input in turn.
 */
using System.Text.Json;
using CardBattler.Engine.Storage;

namespace CardBattler.Tests.Data;

/// <summary>Cards are written by hand for speed; what they write and read must be what the plain contract would.</summary>
public class CardDataJsonTests
{
    /// <summary>A card's fields as the plain contract writes them, without the hand-written converter.</summary>
    sealed class PlainCard
    {
        /// <summary>
        /// Names, order and initial values must match CardData: order shows in the written text,
        /// and the initial values are what a missing property leaves behind, so an empty object
        /// reads as level 1 and assigned.
        /// </summary>
        public Mon monster;
        public int lv = 1;
        public bool isAssignedDeck = true;
        public bool isUsedThisBattle;
    }

    [Fact]
    public void A_card_is_written_byte_for_byte_as_the_plain_contract_writes_it()
    {
        // The undefined value 999 covers a monster without a name. The remainders vary levels from
        // 0 to 10 and mix the two flags.
        var cards = Enum.GetValues<Mon>().Append((Mon)999)
            .Select((m, i) => new CardData(m) { lv = i % 11, isAssignedDeck = i % 2 == 0, isUsedThisBattle = i % 3 == 0 }).ToList();
        var plain = cards.Select(c => new PlainCard { monster = c.monster, lv = c.lv, isAssignedDeck = c.isAssignedDeck, isUsedThisBattle = c.isUsedThisBattle });

        Assert.Equal(JsonSerializer.Serialize(plain, SaveStore.SerializerOptions), JsonSerializer.Serialize(cards, SaveStore.SerializerOptions));
    }

    [Theory]
    [InlineData("""{"monster":"Bear","lv":3,"isAssignedDeck":false,"isUsedThisBattle":true}""", Mon.Bear, 3, false, true)]
    [InlineData("""{"isUsedThisBattle":true,"lv":3,"extra":[1,{"a":2}],"monster":"Bear"}""", Mon.Bear, 3, true, true)]
    [InlineData("""{"monster":3}""", Mon.Bear, 1, true, false)]
    [InlineData("""{}""", Mon.None, 1, true, false)]
    public void A_card_reads_as_the_plain_contract_reads_it(string json, Mon monster, int lv, bool assigned, bool used)
    {
        var card = JsonSerializer.Deserialize<CardData>(json, SaveStore.SerializerOptions)!;
        Assert.Equal((monster, lv, assigned, used), (card.monster, card.lv, card.isAssignedDeck, card.isUsedThisBattle));
        // Reading the same text as PlainCard proves that the expected values in the rows are the
        // contract's own, including skipped unknown properties and a monster given as a number.
        var plain = JsonSerializer.Deserialize<PlainCard>(json, SaveStore.SerializerOptions)!;
        Assert.Equal((plain.monster, plain.lv, plain.isAssignedDeck, plain.isUsedThisBattle), (card.monster, card.lv, card.isAssignedDeck, card.isUsedThisBattle));
    }

    [Theory]
    [InlineData("""{"monster":"Dragon"}""")]
    [InlineData("""{"lv":"high"}""")]
    [InlineData("""{"lv":2.5}""")]
    [InlineData("""{"isAssignedDeck":"yes"}""")]
    [InlineData("""[1]""")]
    public void What_the_plain_contract_refuses_a_card_refuses(string json)
    {
        // The plain type goes first to show that the input is really one the contract refuses.
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<PlainCard>(json, SaveStore.SerializerOptions));
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<CardData>(json, SaveStore.SerializerOptions));
    }
}
