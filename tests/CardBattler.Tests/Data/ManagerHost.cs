using CardBattler.Engine.Backends.Headless;

namespace CardBattler.Tests.Data;

/// <summary>
/// The app shell's object with the catalogue hub and the services, in a "Manager" scene on a headless
/// host, on the rig (a fresh data folder of its own).
/// </summary>
public sealed class ManagerHost : IDisposable
{
    public readonly TestRig Rig;
    public string DataDir => Rig.DataDir;
    public readonly GameHost Host;
    public GameObject Manager = null!;
    public GameDB DB = null!;
    public SaveLoadManager Save = null!;
    public TimeManager Clock = null!;
    public NumConverter Num = null!;

    /// <param name="seed">The random source's seed; by default it is left unseeded.</param>
    /// <param name="language">The system language the game is told; by default the culture's.</param>
    /// <param name="numbers">Whether the number texts' service is there.</param>
    /// <param name="stage">A "Stage" scene to register, for a test that loads one next to the shell.</param>
    public ManagerHost(bool initialize = true, int? seed = null, string language = "", bool numbers = true, Action<Scene>? stage = null)
    {
        Rig = new TestRig(seed, language: language);

        Host = new GameHost(new HeadlessBackend());
        Host.Scenes.Register("Manager", scene =>
        {
            Manager = scene.CreateRoot("GameManager");
            DB = Manager.AddComponent<GameDB>();
            Save = Manager.AddComponent<SaveLoadManager>();
            Clock = Manager.AddComponent<TimeManager>();
            if (numbers) Num = Manager.AddComponent<NumConverter>();
        });
        if (stage != null) Host.Scenes.Register("Stage", stage);
        Host.Scenes.Load("Manager", LoadSceneMode.Single);
        Host.RunFrame();
        DB.GenerateDB();
        if (initialize)
        {
            Save.Initialize();
            Clock.Initialize();
        }
    }

    /// <summary>The texts' language, without going through the system culture.</summary>
    public void Language(bool japanese) => Save.languageJpn = japanese;

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally { Rig.Dispose(); }
    }
}

/// <summary>Hands out the given draws in order and records what was asked, so tests see the order of draws.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    readonly Queue<object> draws;
    public readonly List<string> Asked = new();

    public ScriptedRandom(params object[] draws) => this.draws = new Queue<object>(draws);

    public int NextInt(int minInclusive, int maxExclusive)
    {
        Asked.Add($"int {minInclusive}..{maxExclusive}");
        return draws.Count > 0 ? (int)draws.Dequeue() : throw new InvalidOperationException("unexpected int draw");
    }

    public float NextFloat(float minInclusive, float maxInclusive)
    {
        Asked.Add(FormattableString.Invariant($"float {minInclusive}..{maxInclusive}"));
        return draws.Count > 0 ? (float)draws.Dequeue() : throw new InvalidOperationException("unexpected float draw");
    }
}
