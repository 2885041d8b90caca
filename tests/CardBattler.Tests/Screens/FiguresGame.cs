using CardBattler.Tests.Support;

namespace CardBattler.Tests.Screens;

/// <summary>
/// The real game headless on a battle level past the tutorial, with a chosen enemy party, run until
/// the first hand is dealt. The turn machine can then be stopped so a test drives the figures itself.
/// </summary>
public sealed class FiguresGame : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly StageManager Stage;
    public readonly List<SE> Sounds = new();

    public FiguresGame(params (Mon monster, double hp)[] party) : this(null, party) { }

    public FiguresGame(Action<GameParam>? prepare, params (Mon monster, double hp)[] party)
    {
        Game = new HeadlessGame(prepare: r =>
        {
            var p = r.playerData;
            p.step = 10;
            p.Stage = 1;
            p.SubStage = 2;
            p.eventList = new List<int> { 0, 0, 1, 0, 2, 0, 0, 3, 0, 9 };
            r.currentState = GameState.Idle;
            if (party.Length > 0) SetParty(r.enemyData, party);
            prepare?.Invoke(r);
        });
        Stage = Game.WaitForSetUp();
        Assert.True(Game.RunUntil(() => Stage.CurrentTurn == Turn.Player && Stage.deckController.hands.Count > 0, 10),
            "the first hand was not dealt");
        Tweens.PlaySound = Sounds.Add;
    }

    public static void SetParty(EnemyData e, (Mon monster, double hp)[] party)
    {
        e.enemyCount = party.Length;
        e.Monsters = party.Select(x => x.monster).ToList();
        e.Atks = party.Select(_ => 10.0).ToList();
        e.Defenses = party.Select(_ => 0.0).ToList();
        e.MaxHPs = party.Select(x => x.hp).ToList();
        e.CurrentHPs = party.Select(x => x.hp).ToList();
        e.buffs = party.Select(_ => new List<BuffData>()).ToList();
    }

    public TweenManager Tweens => TweenManager.Instance!;
    public PlayerData Player => Game.Player;
    public EnemyData Enemies => Game.Enemies;
    public EnemyObj Enemy(int i) => Enemies.enemyObjs[i];
    public PlayerObj PlayerFigure => Stage.playerObj;

    /// <summary>Stops the turn machine and the flow's routines; animations and the figures' own routines go on.</summary>
    public void Freeze() => Stage.Enabled = false;

    public void Run(double seconds) => Game.RunSeconds(seconds);

    public double Now => Time.TimeSinceStart;

    /// <summary>Runs frames until <paramref name="seconds"/> have passed since <paramref name="start"/> (frames are 1/60 s).</summary>
    public void RunTo(double start, double seconds) =>
        Assert.True(Game.Host.RunUntil(() => Now >= start + seconds - 1e-6, seconds + 1));
    public void Frame() => Game.Host.RunFrame();

    /// <summary>An object of the battle scene's card layer, centre-anchored.</summary>
    public RectTransform Spot(string name, float x, float y) => StageScene.Spot(Stage.cardObjParent, name, x, y);

    public void Dispose() => Game.Dispose();
}
