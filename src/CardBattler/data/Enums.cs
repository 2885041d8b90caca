namespace CardBattler.Data;

// Member names double as picture, clip and upload-map names, so they bind exactly as written.

/// <summary>Monster kinds, alphabetical; the key of the monster catalogue and the identity of a card.</summary>
public enum Mon
{
    None = 0, Animal = 1, Bat = 2, Bear = 3, Curse = 4, Demon = 5, Fang = 6, Gargoyle = 7, Ghost = 8,
    GhostGirl = 9, Goblin = 10, Golem = 11, Hawk = 12, Mimic = 13, MiniDragon = 14, Pixy = 15,
    Scorpion = 16, Sheep = 17, ShieldSoldier = 18, Stone = 19, Succubus = 20, Troll = 21, Undine = 22,
    Wall = 23, Witch = 24,
}

/// <summary>Kinds of timed effects; DefUp, StrengthUp, ManaGain, DrawCard, RetainBlock, Panic and Reflect are never made.</summary>
public enum Buff
{
    None = 0, DefDown = 1, DefDownTake = 2, Curse = 3, Poison = 4, Bash = 5, AtkUp = 6, Atk2x = 7,
    Drain = 8, Stop = 9, AtkDown = 10, AtkDownTake = 11, AtkTurn = 12, DefUp = 13, StrengthUp = 14,
    ManaGain = 15, DrawCard = 16, RetainBlock = 17, Heal = 18, Panic = 19, Reflect = 20,
}

/// <summary>What a card, an item or an enemy's next action does.</summary>
public enum Act { None = 0, Atk = 1, Def = 2, Buff = 3, Debuff = 4, Special = 5, Heal = 6, Unusable = 7 }

public enum Item
{
    Empty = 0, Apple = 1, Strawberry = 2, Cheese = 3, Acorns = 4, Garlic = 5, Banana = 6, Scale = 7,
    Meat = 8, Bag = 9, Ad = 10,
}

/// <summary>The battle scene's mode; saved with the game record.</summary>
public enum GameState { None = 0, Idle = 1, Event = 2, Paused = 3, Tutorial = 4, Get = 5, GameOver = 6, Home = 7 }

public enum Turn { None = 0, forPlayer = 1, Player = 2, forEnemy = 3, Enemy = 4, Win = 5, GameOver = 6, Home = 7 }

public enum Side { None = 0, Player = 1, Enemy = 2 }

public enum Pile { None = 0, Deck = 1, Hand = 2, Discard = 3 }

public enum Menu
{
    None = 0, Bag = 1, Memory = 2, Setting = 3, Deck = 4, Combine = 5, Collection = 6, Upgrade = 7,
    Shop = 8, Fairy = 9, Random = 10, Chest = 11,
}

public enum PanelType { None = 0, Get = 1, Gameover = 2 }

/// <summary>Purpose of a rewarded offer. There is no empty member: the default means the boss bonus.</summary>
public enum AdType { BonusBoss = 0, BonusGameover = 1, Retry = 2, Shop = 3 }

public enum RewardCheck { Try = 0, Show = 1, Alternative = 2 }

public enum BGM { Calm = 0, Strike = 1 }

public enum SE
{
    Kachi = 0, Mekuru = 1, Attack = 2, Bite = 3, Block = 4, Card = 5, Get = 6, Defeat = 7, GameOver = 8,
    Parry = 9, Shop = 10, Turn = 11, Shield = 12, Boss = 13, Recovery = 14,
}

// Declared for completeness; nothing reads these two.
public enum EnemySkill
{
    Non = 0, GuATK3 = 1, ChokiATK3 = 2, PaATK3 = 3, GuRef = 4, ChokiRef = 5, PaRef = 6, GuGet3 = 7,
    ChokiGet3 = 8, PaGet3 = 9,
}

public enum GameOutcome { None = 0, Win = 1, Lose = 2 }
