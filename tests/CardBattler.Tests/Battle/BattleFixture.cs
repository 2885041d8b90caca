using CardBattler.Tests.Data;

namespace CardBattler.Tests.Battle;

/// <summary>
/// The battle rules on a headless host, on the rig: the shell's catalogue hub, save access and clock
/// (with no number texts) in "Manager"; in "Stage" a stage manager that never runs its own set-up, with the
/// player and enemy rules, the piles and the card resolver bound to it as the set-up would bind them.
/// The screens are the scene's own, as the scene builder lays them out; with no animation service
/// or sound in "Manager", nothing on them moves.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public readonly ManagerHost Shell;
    public TestRig Rig => Shell.Rig;
    public string DataDir => Rig.DataDir;
    public GameHost Host => Shell.Host;
    public GameDB DB => Shell.DB;
    public SaveLoadManager Save => Shell.Save;

    public StageManager Stage = null!;
    public PlayerStatus Player = null!;
    public EnemyStatus Enemies = null!;
    public StageUI UI = null!;

    public PlayerData P => Player.d;
    public EnemyData E => Enemies.d;
    public DeckController Deck => Stage.deckController;
    public CardAction Cards => Stage.cardAction;
    public EnemyBehavier Behaviour => DB.enemyBehavier;

    public BattleFixture(int seed = 1)
    {
        Shell = new ManagerHost(seed: seed, language: "en", numbers: false, stage: BuildStage);
        Save.languageJpn = false;

        Host.Scenes.Load("Stage", LoadSceneMode.Additive);
        Host.RunFrame();
        Bind();
    }

    void BuildStage(Scene scene)
    {
        // The scene as the game lays it out, so the screens the rules call have their parts.
        StageScene.Build(scene);
        Stage = scene.FindDeep("StageManager")!.GetComponent<StageManager>()!;
        // The flow's own set-up and turn machine stay still; the tests drive the rules as it would.
        Stage.Enabled = false;
    }

    // The registration steps of the scene's set-up, without the restore that would start a level.
    void Bind()
    {
        Player = Stage.playerStatus;
        Enemies = Stage.enemyStatus;
        UI = Stage.stageUI;
        Stage.cardObjParentT = Stage.cardObjParent.Transform;
        Stage.cardObjParentRT = Stage.cardObjParent.Transform;
        Player.SetStageManager(Stage);
        Stage.playerObj.Initialize(Stage);
        Enemies.SetStageManager(Stage);
        DB.enemyBehavier.SetStageManager(Stage);
        Stage.cardAction = new CardAction(Stage);
        Stage.deckController = new DeckController(Stage);
        UI.Initialize(Stage);
        Stage.damageTextGenerator.Initialize(Stage, Stage.enemyObjParents);
        Assert.True(Host.RunUntil(() => UI.PanelsReady, 5), "the battle screen's panels were not set up");
        // What the screens' own set-up logged is theirs; the tests read what the rules log.
        Log.Clear();
    }

    /// <summary>A fresh draw pile from the owned cards, as at a battle start or a level advance.</summary>
    public void NewDeck() => Stage.deckController = new DeckController(Stage);

    /// <summary>
    /// Puts a party of level-1 enemies (catalogue attack and HP, no standing buffs, no defence) in
    /// the record; with figures unless told otherwise.
    /// </summary>
    public void SetParty(params Mon[] monsters) => SetParty(true, monsters);

    public void SetParty(bool withFigures, params Mon[] monsters)
    {
        var e = E;
        e.enemyCount = monsters.Length;
        e.Monsters = monsters.ToList();
        e.Atks = monsters.Select(m => DB.FetchEnemyATK(1, m)).ToList();
        e.Defenses = monsters.Select(_ => 0.0).ToList();
        e.MaxHPs = monsters.Select(m => DB.FetchEnemyHP(1, m)).ToList();
        e.CurrentHPs = e.MaxHPs.ToList();
        e.buffs = monsters.Select(_ => new List<BuffData>()).ToList();
        if (withFigures) SpawnFigures();
        else
        {
            foreach (var old in e.enemyObjs ?? new List<EnemyObj>())
                if (old is { IsDestroyed: false }) GameObject.Destroy(old.GameObject);
            e.enemyObjs = new List<EnemyObj>();
        }
    }

    /// <summary>One figure per slot, as the battle start makes them; earlier figures are removed.</summary>
    public void SpawnFigures()
    {
        foreach (var old in E.enemyObjs ?? new List<EnemyObj>())
            if (old is { IsDestroyed: false }) GameObject.Destroy(old.GameObject);
        E.enemyObjs = new List<EnemyObj>();
        for (int i = 0; i < E.enemyCount; i++)
        {
            var fig = Stage.enemyPrefab.Instantiate(Stage.enemyObjParents[i].Transform);
            Enemies.AddEnemyObj(fig);
            fig.Initialize(Stage, i);
        }
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    public double Loss(int slot) => E.MaxHPs[slot] - E.CurrentHPs[slot];

    public static string Describe(BuffData b) => FormattableString.Invariant($"{b.BuffType} {b.Value} {b.TurnLife}");

    public static string Describe(IEnumerable<BuffData> buffs) => string.Join(", ", buffs.Select(Describe));

    /// <summary>The piles hold each card at most once, and a card missing from all of them is a spent one-use card.</summary>
    public void AssertEachCardInOnePile()
    {
        var all = Deck.decks.Concat(Deck.hands).Concat(Deck.discards).ToList();
        Assert.Equal(all.Count, all.Distinct(ReferenceEqualityComparer.Instance).Count());
        foreach (var card in P.OwnedCards.Where(c => c.isAssignedDeck))
        {
            bool inPile = all.Any(c => ReferenceEquals(c, card));
            Assert.True(inPile || (card.isUsedThisBattle && card.Param().isExhaust),
                $"{card.monster} Lv.{card.lv} is in no pile");
        }
    }

    public void Dispose()
    {
        Shell.Dispose();
    }
}
