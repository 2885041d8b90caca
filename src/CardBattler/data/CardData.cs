using System.Text.Json.Serialization;
using System.Text.Json;

namespace CardBattler.Data;

/// <summary>
/// A card the player owns. The owned list, the piles, the card views and the deck screen share these
/// objects, so they are compared by reference and never copied.
/// </summary>
[JsonConverter(typeof(CardDataJson))]
public class CardData
{
    public Mon monster;
    public int lv = 1;
    public bool isAssignedDeck = true;
    public bool isUsedThisBattle;

    public CardData(Mon monster) => this.monster = monster;


    public Par Param() => GameDB.Instance!.monsterDB.mDic[monster];

    public double GetPower() => Param().power * LevelFactor(lv);

    public double GetBuffValue() => Param().buffValue * LevelFactor(lv);

    /// <summary>This card becomes one level above the given one (an upgrade's result).</summary>
    public void SetUpgradeCard(CardData cardData) => lv = cardData.lv + 1;

    public void AssignedDeck(bool isAssigned) => isAssignedDeck = isAssigned;

    // Nothing raises a level this way; upgrades make a new card through SetUpgradeCard.
    void LevelUp() => lv++;

    /// <summary>
    /// 1.2 to the power (lv - 1) in single precision, widened. The float rounding is intended:
    /// it is what makes a level-2 multiplier of 2 read 2.5 rather than 2.4.
    /// </summary>
    public static double LevelFactor(int lv) => MathF.Pow(1.2f, lv - 1);
}

/// <summary>
/// A card as the save store writes it: the very JSON the plain contract gives (fields by name, the monster
/// by name), written by hand because every save writes every owned card, a thousand of them for a large
/// collection, and this is most of the save's work. Reading takes what the plain contract takes: members
/// in any order, unknown ones skipped, missing ones at their defaults, the monster by name or number.
/// </summary>
public sealed class CardDataJson : JsonConverter<CardData>
{
    static readonly JsonEncodedText Monster = JsonEncodedText.Encode(nameof(CardData.monster));
    static readonly JsonEncodedText Level = JsonEncodedText.Encode(nameof(CardData.lv));
    static readonly JsonEncodedText Assigned = JsonEncodedText.Encode(nameof(CardData.isAssignedDeck));
    static readonly JsonEncodedText Used = JsonEncodedText.Encode(nameof(CardData.isUsedThisBattle));
    static readonly Dictionary<Mon, JsonEncodedText> Names = Enum.GetValues<Mon>().ToDictionary(m => m, m => JsonEncodedText.Encode(m.ToString()));

    public override void Write(Utf8JsonWriter writer, CardData card, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        if (Names.TryGetValue(card.monster, out var name)) writer.WriteString(Monster, name);
        else writer.WriteNumber(Monster, (int)card.monster);
        writer.WriteNumber(Level, card.lv);
        writer.WriteBoolean(Assigned, card.isAssignedDeck);
        writer.WriteBoolean(Used, card.isUsedThisBattle);
        writer.WriteEndObject();
    }

    public override CardData Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"a card is an object, not {reader.TokenType}");
        var monsters = MonsterConverter(options);
        var card = new CardData(default);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            bool monster = reader.ValueTextEquals(Monster.EncodedUtf8Bytes), level = reader.ValueTextEquals(Level.EncodedUtf8Bytes),
                assigned = reader.ValueTextEquals(Assigned.EncodedUtf8Bytes), used = reader.ValueTextEquals(Used.EncodedUtf8Bytes);
            reader.Read();
            if (monster) card.monster = monsters.Read(ref reader, typeof(Mon), options);
            else if (level) card.lv = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int lv) ? lv : throw new JsonException($"a card level is a whole number, not {reader.TokenType}");
            else if (assigned) card.isAssignedDeck = Bool(ref reader);
            else if (used) card.isUsedThisBattle = Bool(ref reader);
            else reader.Skip();
        }
        return card;
    }

    // Looked up once per set of options: the lookup is far dearer than reading a card.
    static (JsonSerializerOptions Options, JsonConverter<Mon> Converter)? monsterConverter;

    static JsonConverter<Mon> MonsterConverter(JsonSerializerOptions options)
    {
        var known = monsterConverter;
        if (known is { } k && ReferenceEquals(k.Options, options)) return k.Converter;
        var converter = (JsonConverter<Mon>)options.GetConverter(typeof(Mon));
        monsterConverter = (options, converter);
        return converter;
    }

    static bool Bool(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"a truth value, not {reader.TokenType}"),
    };
}
