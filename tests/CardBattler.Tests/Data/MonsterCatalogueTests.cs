/*
 * Pins the monster catalogue: its rows, the lists built from them, the card texts per level and
 * language, and the numeric values of the enumerations. Rows and lists are read directly from the
 * monster database, while texts go through the hub with a CardData that carries the level. Text
 * cases read English first, switch the language on the same host and read again. Expected strings
 * are compared character by character, line breaks included, so a change of wording has to be made
 * here too.
 */
namespace CardBattler.Tests.Data;

public sealed class MonsterCatalogueTests : IDisposable
{
    readonly ManagerHost m = new();
    MonsterDB Db => m.DB.monsterDB;

    public void Dispose() => m.Dispose();

    [Fact]
    public void Catalogue_holds_every_row_list_and_collection_card()
    {
        // The 24 rows are made up of the 15 entries of Monsters, the Curse card and the eight
        // placeholders checked at the end.
        Assert.Equal(24, Db.mDic.Count);
        // The key is repeated inside the row, and code holding just the row relies on the two
        // agreeing.
        Assert.All(Db.mDic, kv => Assert.Equal(kv.Key, kv.Value.monster));
        Assert.DoesNotContain(Mon.None, Db.mDic.Keys);

        Assert.Equal(15, Db.Monsters.Length);
        // Sequence equality also checks order: Curse must come last, after the same 15 monsters.
        Assert.Equal(Db.Monsters.Append(Mon.Curse), Db.MonstersWithUnusable);
        // Four Fang and four Stone form the starting deck, so a change here also changes what a
        // new player record owns.
        Assert.Equal(new[] { Mon.Fang, Mon.Fang, Mon.Fang, Mon.Fang, Mon.Stone, Mon.Stone, Mon.Stone, Mon.Stone },
            Db.FirstSetMonsters);
        // Nine groups are expected. Index 3 is spelled out, and the five from index 4 to 8 hold a
        // lone GhostGirl, which is one of the placeholders.
        Assert.Equal(9, Db.compList.Count);
        Assert.Equal(new[] { Mon.Bat, Mon.Sheep, Mon.Demon, Mon.Scorpion, Mon.Gargoyle }, Db.compList[3]);
        Assert.All(Db.compList.Skip(4), g => Assert.Equal(new[] { Mon.GhostGirl }, g));

        // The collection has one card for each entry of Monsters in the same order, so Curse has
        // none.
        Assert.Equal(Db.Monsters, Db.newCardDateDic.Keys);
        var cards = Db.newCardDateDic.Values.ToList();
        Assert.All(cards, c => Assert.True(c.lv == 1 && c.isAssignedDeck && !c.isUsedThisBattle));
        // Cards are compared by identity, not content, because lv and the flags can be changed on
        // a card. If two entries shared an object, levelling one would level the other.
        Assert.Equal(cards.Count, cards.Distinct(ReferenceEqualityComparer.Instance).Count());

        // The eight placeholders are separate row objects, and none of them is a playable card.
        var placeholders = new[] { Mon.GhostGirl, Mon.Goblin, Mon.Golem, Mon.Mimic, Mon.Troll, Mon.Undine, Mon.Wall, Mon.Witch };
        // Identity matters here as well: the placeholders may hold equal values, but one shared
        // row could not carry a different monster for each key.
        Assert.Equal(8, placeholders.Select(p => Db.mDic[p]).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Empty(placeholders.Intersect(Db.MonstersWithUnusable));
    }

    // monster, action, mana, power, buff, buff value, buff turns, once, enemy HP, enemy attack, standing buff, value, turns
    public static IEnumerable<object[]> Rows => new object[][]
    {
        new object[] { Mon.Fang, Act.Atk, 1, 18.0, Buff.None, 0.0, 0, false, 60.0, 18.0, Buff.None, 0.0, 0 },
        new object[] { Mon.Stone, Act.Def, 1, 15.0, Buff.None, 0.0, 0, false, 45.0, 10.0, Buff.None, 0.0, 0 },
        new object[] { Mon.Bear, Act.Atk, 2, 24.0, Buff.DefDown, 6.0, 1, false, 30.0, 20.0, Buff.DefDownTake, 6.0, 99 },
        new object[] { Mon.Pixy, Act.Buff, 0, 10.0, Buff.Heal, 10.0, 1, true, 20.0, 10.0, Buff.None, 0.0, 0 },
        new object[] { Mon.Ghost, Act.Atk, 2, 20.0, Buff.Poison, 9.0, 3, false, 350.0, 12.0, Buff.Curse, 2.0, 99 },
        new object[] { Mon.Curse, Act.Unusable, 0, 4.0, Buff.Poison, 4.0, 0, false, 10.0, 4.0, Buff.None, 0.0, 0 },
        new object[] { Mon.ShieldSoldier, Act.Def, 0, 0.0, Buff.None, 0.0, 0, false, 500.0, 30.0, Buff.Bash, 30.0, 99 },
        new object[] { Mon.Bat, Act.Atk, 1, 12.0, Buff.Drain, 4.0, 0, true, 40.0, 12.0, Buff.None, 0.0, 0 },
        new object[] { Mon.Sheep, Act.Atk, 0, 0.0, Buff.Stop, 1.0, 1, true, 34.0, 10.0, Buff.None, 0.0, 0 },
        new object[] { Mon.Demon, Act.Atk, 2, 24.0, Buff.AtkDown, 9.0, 2, false, 60.0, 18.0, Buff.AtkDownTake, 12.0, 99 },
        new object[] { Mon.Gargoyle, Act.Atk, 1, 0.0, Buff.Atk2x, 2.0, 1, false, 800.0, 12.0, Buff.AtkTurn, 12.0, 99 },
        new object[] { Mon.Witch, Act.Buff, 0, 2.0, Buff.Heal, 2.0, 1, false, 39.0, 18.0, Buff.None, 0.0, 0 },
    };

    /// <summary>
    /// A row serves two roles, which the case checks separately. Fang as a card costs 1 mana and
    /// has power 18, while Fang as an enemy has 60 HP and attack 18, and the two sides need not
    /// match: Ghost has power 20 as a card but attack 12 as an enemy.
    /// </summary>
    [Theory, MemberData(nameof(Rows))]
    public void Row_holds_the_table_values(Mon mon, Act act, int mana, double power, Buff buff, double buffValue,
        int buffTurns, bool once, double hp, double atk, Buff standing, double standingValue, int standingTurns)
    {
        var p = Db.mDic[mon];
        Assert.Equal((act, mana, power, buff, buffValue, buffTurns, once),
            (p.actionType, p.manaCost, p.power, p.buffType, p.buffValue, p.buffTurnLife, p.isExhaust));
        // The standing buff belongs to the enemy role and is separate from the buff the card
        // gives: Bear's card carries DefDown 6 for 1 turn, while as an enemy it has DefDownTake 6
        // for 99.
        Assert.Equal((hp, atk, standing, standingValue, standingTurns),
            (p.enemyHp, p.enemyAtk, p.defaultBuff, p.defaultValue, p.defaultTurn));
    }

    /// <summary>
    /// The two languages are separate entries, not translations of one another, and placeholders
    /// such as GhostGirl and Wall have names too.
    /// </summary>
    [Theory]
    [InlineData(Mon.Animal, "Animal", "小動物")]
    [InlineData(Mon.Bear, "Hammer Bear", "ハンマーベアー")]
    [InlineData(Mon.GhostGirl, "Ghost Girl", "ソウルイーター")]
    [InlineData(Mon.ShieldSoldier, "Shield Knight", "シールドナイト")]
    [InlineData(Mon.Scorpion, "Scorpion", "スティンガー")]
    [InlineData(Mon.Wall, "Wall", "デビルウォール")]
    public void Names_in_both_languages(Mon mon, string english, string japanese)
    {
        Assert.Equal(english, m.DB.FetchMonsterNameText(mon));
        m.Language(true);
        Assert.Equal(japanese, m.DB.FetchMonsterNameText(mon));
    }

    /// <summary>
    /// The figure shown is the one for the card's level, not the row's base value: Fang goes from
    /// 18 to 21 at level 2, and Gargoyle's factor from 2 to 2.5 to 2.9. Rows with isExhaust set,
    /// such as Sheep and Pixy, gain the once per battle line. An attack of power 0 gets no attack
    /// line, so Sheep and Gargoyle show just their effect.
    /// </summary>
    [Theory]
    [InlineData(Mon.Fang, 1, "Attack:18", "攻撃:18")]
    [InlineData(Mon.Fang, 2, "Attack:21", "攻撃:21")]
    [InlineData(Mon.Stone, 1, "Difense:15", "防御:15")]
    [InlineData(Mon.Bear, 1, "Attack:24\nAdd Damage+6", "攻撃:24\n被ダメ+6")]
    [InlineData(Mon.Curse, 1, "Unusalable\nbe damaged:4", "使用不可\n4ダメージを受ける")]
    [InlineData(Mon.Gargoyle, 1, "Next Attack damage 2x", "次の攻撃ダメ2倍")]
    [InlineData(Mon.Gargoyle, 2, "Next Attack damage 2.5x", "次の攻撃ダメ2.5倍")]
    [InlineData(Mon.Gargoyle, 3, "Next Attack damage 2.9x", "次の攻撃ダメ2.9倍")]
    [InlineData(Mon.Sheep, 1, "Stop Action1/turn\n1time per battle", "行動停止1ターン\n1戦闘1回")]
    [InlineData(Mon.Succubus, 2, "Attack+10", "与ダメ+10")]
    [InlineData(Mon.Pixy, 1, "Heal:10\n1time per battle", "回復:10\n1戦闘1回")]
    [InlineData(Mon.Hawk, 1, "Attack:9×2", "攻撃:9×2")]
    [InlineData(Mon.ShieldSoldier, 4, "Attack:Defense value", "攻撃:防御量")]
    public void Short_card_text_follows_the_level(Mon mon, int lv, string english, string japanese)
    {
        // The constructor sets level 1 and the initializer then replaces it, so the text must be
        // worked out from lv at the time of the call.
        var card = new CardData(mon) { lv = lv };
        Assert.Equal(english, m.DB.FetchMonsterNoteText(card));
        m.Language(true);
        Assert.Equal(japanese, m.DB.FetchMonsterNoteText(card));
    }

    /// <summary>
    /// The long text has its own wording but follows the same levels: Succubus goes from 9 to 10
    /// here, and its short text also says 10 at level 2. Golem, a placeholder, gives just its name.
    /// </summary>
    [Theory]
    [InlineData(Mon.Fang, 1, "Attack:18", "敵最前列に単体攻撃:18")]
    [InlineData(Mon.Curse, 1, "this card is unusable\nbe damaged 4 at player turn end",
        "このカードは使用することができない\nプレイヤーターン終了敵にダメージ4を受ける")]
    [InlineData(Mon.Demon, 1, "Attack:24\nAdd Attck down:9", "敵最前列に単体攻撃:24\n敵に与ダメージ減少9を付与")]
    [InlineData(Mon.Succubus, 1, "Add Attack+9", "プレイヤーに与ダメージ増+9を付与")]
    [InlineData(Mon.Succubus, 2, "Add Attack+10", "プレイヤーに与ダメージ増+10を付与")]
    [InlineData(Mon.Gargoyle, 2, "Next Attack damage 2.5x", "次の攻撃のダメージを2.5倍にする")]
    [InlineData(Mon.Stone, 2, "Add Defense:18", "プレイヤーに防御を付与:18")]
    [InlineData(Mon.Golem, 1, "Golem", "ゴーレム")]
    public void Long_card_text_follows_the_level(Mon mon, int lv, string english, string japanese)
    {
        var card = new CardData(mon) { lv = lv };
        Assert.Equal(english, m.DB.FetchMonsterDetailNoteText(card));
        m.Language(true);
        Assert.Equal(japanese, m.DB.FetchMonsterDetailNoteText(card));
    }

    [Fact]
    public void Texts_without_an_entry_log_and_give_the_empty_text()
    {
        // The final check expects exactly three Info entries, so whatever the host logged while
        // starting must go first.
        Log.Clear();
        Assert.Equal("", m.DB.FetchMonsterNameText(Mon.None));
        // Troll does have a row, so this shows that a row alone does not provide a short text.
        Assert.Equal("", m.DB.FetchMonsterNoteText(new CardData(Mon.Troll)));
        // Witch is 24, the highest Mon value checked below, so 25 is a number without a text
        // entry.
        Assert.Equal("", m.DB.FetchMonsterDetailNoteText(new CardData((Mon)25)));
        Assert.Equal(
            new[] { "Error FetchMonsterNameText", "Error FetchMonsterNoteText", "Error FetchMonsterDetailNoteText" },
            Log.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text));
    }

    /// <summary>
    /// Inserting or reordering members shifts the numbers after them, and a number stored earlier
    /// would then be read as another member. A renamed member fails as well, because Enum.Parse
    /// throws for an unknown name.
    /// </summary>
    [Theory]
    [InlineData(typeof(Mon), "Fang", 6)]
    [InlineData(typeof(Mon), "Stone", 19)]
    [InlineData(typeof(Mon), "Witch", 24)]
    [InlineData(typeof(Buff), "AtkTurn", 12)]
    [InlineData(typeof(Buff), "Reflect", 20)]
    [InlineData(typeof(Act), "Unusable", 7)]
    [InlineData(typeof(Item), "Ad", 10)]
    [InlineData(typeof(GameState), "Home", 7)]
    [InlineData(typeof(Turn), "forEnemy", 3)]
    [InlineData(typeof(Menu), "Chest", 11)]
    [InlineData(typeof(AdType), "BonusBoss", 0)]
    [InlineData(typeof(SE), "Recovery", 14)]
    public void Enumeration_members_keep_their_saved_values(Type type, string name, int value) =>
        Assert.Equal(value, (int)Enum.Parse(type, name));
}
