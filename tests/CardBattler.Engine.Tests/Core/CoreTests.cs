using System.Collections;
using CardBattler.Engine.Backends.Headless;

namespace CardBattler.Engine.Tests.Core;

sealed class Probe : Component
{
    public readonly List<string> Calls = new();
    public string Tag = "";
    protected internal override void Awake() => Calls.Add(Tag + "Awake");
    protected internal override void OnEnable() => Calls.Add(Tag + "OnEnable");
    protected internal override void Start() => Calls.Add(Tag + "Start");
    protected internal override void Update() => Calls.Add(Tag + "Update");
    protected internal override void OnDisable() => Calls.Add(Tag + "OnDisable");
    protected internal override void OnDestroy() => Calls.Add(Tag + "OnDestroy");
    protected internal override void OnApplicationFocus(bool f) => Calls.Add(Tag + "Focus" + f);
    protected internal override void OnApplicationQuit() => Calls.Add(Tag + "Quit");
}

sealed class Routines : Component
{
    public readonly List<string> Steps = new();
    static readonly WaitForSeconds Half = new(0.5f);

    public IEnumerator Timed()
    {
        Steps.Add("start");
        yield return null;
        Steps.Add("next frame");
        yield return Half;
        Steps.Add("half second");
        yield return Inner();
        Steps.Add("after inner");
    }

    IEnumerator Inner()
    {
        Steps.Add("inner");
        yield return new WaitForSecondsRealtime(1f);
        Steps.Add("inner done");
    }
}

public class CoreTests : IDisposable
{
    readonly HeadlessBackend backend = new(0.1f);
    readonly GameHost host;
    readonly Scene scene;

    public CoreTests()
    {
        host = new GameHost(backend);
        host.Scenes.Register("Test", _ => { });
        host.Scenes.Load("Test", LoadSceneMode.Single);
        host.RunFrame();
        scene = host.Scenes.Get("Test")!;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Lifecycle_runs_awake_at_once_start_before_first_update_and_destroy_at_frame_end()
    {
        var go = scene.CreateRoot("a");
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        host.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls);
        go.SetActive(false);
        host.RunFrame();
        Assert.Equal("OnDisable", p.Calls[^1]);
        go.SetActive(true);
        GameObject.Destroy(go);
        Assert.False(go.IsDestroyed);
        host.RunFrame();
        Assert.True(go.IsDestroyed);
        Assert.Equal(new[] { "OnEnable", "Update", "OnDisable", "OnDestroy" }, p.Calls.Skip(5));
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_when_it_is_first_activated()
    {
        var parent = scene.CreateRoot("parent");
        parent.SetActive(false);
        var child = new GameObject("child", parent);
        var p = child.AddComponent<Probe>();
        host.RunFrame();
        Assert.Empty(p.Calls);
        parent.SetActive(true);
        host.RunFrame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, p.Calls);
    }

    [Fact]
    public void Scene_and_template_builds_hold_awake_until_the_whole_tree_exists()
    {
        Probe? first = null;
        bool secondExistedAtAwake = false;
        host.Scenes.Register("Built", s =>
        {
            var root = s.CreateRoot("root");
            first = root.AddComponent<Probe>();
            secondExistedAtAwake = first.Calls.Count == 0;
            new GameObject("second", root).AddComponent<Probe>();
        });
        host.Scenes.Load("Built", LoadSceneMode.Additive);
        host.RunFrame();
        Assert.True(secondExistedAtAwake);
        Assert.Equal(new[] { "Awake", "OnEnable" }, first!.Calls);

        var prefab = new Prefab<Probe>(parent => new GameObject("made", parent).AddComponent<Probe>());
        var made = prefab.Instantiate(scene.CreateRoot("holder").Transform);
        Assert.Equal(new[] { "Awake", "OnEnable" }, made.Calls);
    }

    [Fact]
    public void Routines_run_to_the_first_yield_at_once_and_wait_in_game_or_real_time()
    {
        var r = scene.CreateRoot("r").AddComponent<Routines>();
        r.StartCoroutine(r.Timed());
        Assert.Equal(new[] { "start" }, r.Steps);
        host.RunFrame();
        Assert.Equal("next frame", r.Steps[^1]);
        Time.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal("next frame", r.Steps[^1]);
        Time.TimeScale = 1f;
        host.RunFrames(5);
        Assert.Equal("inner", r.Steps[^1]);
        Time.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal("after inner", r.Steps[^1]);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_disabled_or_destroyed_and_can_be_awaited()
    {
        var go = scene.CreateRoot("r");
        var r = go.AddComponent<Routines>();
        var co = r.StartCoroutine(r.Timed());
        go.SetActive(false);
        host.RunFrames(30);
        Assert.True(co.IsDone);
        Assert.Equal(new[] { "start" }, r.Steps);

        go.SetActive(true);
        var waited = new List<string>();
        IEnumerator Waiter(Coroutine other) { yield return other; waited.Add("after"); }
        var inner = r.StartCoroutine(r.Timed());
        r.StartCoroutine(Waiter(inner));
        host.RunSeconds(3);
        Assert.Equal(new[] { "after" }, waited);

        var again = r.StartCoroutine(r.Timed());
        GameObject.Destroy(go);
        host.RunFrames(2);
        Assert.True(again.IsDone);
    }

    [Fact]
    public void Scene_loads_and_unloads_happen_at_the_end_of_the_frame_in_request_order()
    {
        int built = 0;
        host.Scenes.Register("Stage", s => { built++; s.CreateRoot("stage").AddComponent<Probe>(); });
        SceneManager.LoadScene("Stage", LoadSceneMode.Additive);
        Assert.False(SceneManager.IsSceneLoaded("Stage"));
        host.RunFrame();
        Assert.True(SceneManager.IsSceneLoaded("Stage"));
        var old = SceneManager.GetScene("Stage")!.Roots[0];

        SceneManager.UnloadSceneAsync("Stage");
        SceneManager.LoadScene("Stage", LoadSceneMode.Additive);
        host.RunFrame();
        Assert.True(old.IsDestroyed);
        Assert.Equal(2, built);
        Assert.True(SceneManager.IsSceneLoaded("Test"));

        SceneManager.LoadScene("Stage", LoadSceneMode.Single);
        host.RunFrame();
        Assert.False(SceneManager.IsSceneLoaded("Test"));
    }

    [Fact]
    public void Focus_and_quit_reach_every_live_component()
    {
        var p = scene.CreateRoot("p").AddComponent<Probe>();
        backend.HasFocus = false;
        host.RunFrame();
        backend.HasFocus = true;
        host.RunFrame();
        host.Quit();
        Assert.Equal(new[] { "FocusFalse", "FocusTrue", "Quit" }, p.Calls.Where(c => c.StartsWith("Focus") || c == "Quit"));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(9, 14)]
    [InlineData(5, 6)]
    public void Integer_range_excludes_its_maximum(int min, int max)
    {
        GameRandom.Seed(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(GameRandom.Range(min, max));
        Assert.Equal(Enumerable.Range(min, max - min), seen.OrderBy(x => x));
    }

    [Fact]
    public void Float_range_stays_within_both_ends_and_a_seed_replays_the_same_draws()
    {
        GameRandom.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0f, 0.2f)).ToArray();
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0f, 0.2f)).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, 0f, 0.2f));
    }

    [Fact]
    public void Log_keeps_levels_for_tests()
    {
        Log.Clear();
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        Assert.Equal(new[] { LogLevel.Info, LogLevel.Warning, LogLevel.Error }, Log.Entries.Select(e => e.Level));
        Assert.True(Log.Contains("w"));
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        Log.Clear();
        var go = scene.CreateRoot("bad");
        go.AddComponent<Thrower>();
        var p = go.AddComponent<Probe>();
        host.RunFrame();
        Assert.Contains("Update", p.Calls);
        Assert.Equal(1, Log.Count(LogLevel.Error));
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
