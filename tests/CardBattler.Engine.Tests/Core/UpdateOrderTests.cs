using CardBattler.Engine.Backends.Headless;

namespace CardBattler.Engine.Tests.Core;

/// <summary>Components are updated in tree order however the tree got that way, and only while they are live.</summary>
public class UpdateOrderTests : IDisposable
{
    internal sealed class Ticker : Component
    {
        public static readonly List<string> Log = new();
        public string Tag = "";
        protected internal override void Update() => Log.Add(Tag);
    }

    // Has no frame work of its own: it is never called, whatever the tree does.
    sealed class Quiet : Component { }

    readonly GameHost host = new(new HeadlessBackend());
    readonly Scene scene;
    readonly Dictionary<string, GameObject> objects = new();

    public UpdateOrderTests()
    {
        Ticker.Log.Clear();
        host.Scenes.Register("A", _ => { });
        host.Scenes.Load("A", LoadSceneMode.Single);
        host.RunFrame();
        scene = host.Scenes.Get("A")!;
        // root: a (b, c), d; each with a ticker named after it, c with a second one.
        Make("a", null);
        Make("b", "a");
        Make("c", "a");
        objects["c"].AddComponent<Quiet>();
        objects["c"].AddComponent<Ticker>().Tag = "c2";
        Make("d", null);
    }

    public void Dispose() => host.Dispose();

    void Make(string name, string? parent)
    {
        var go = parent == null ? scene.CreateRoot(name) : new GameObject(name, objects[parent]);
        go.AddComponent<Ticker>().Tag = name;
        objects[name] = go;
    }

    string[] Frame()
    {
        Ticker.Log.Clear();
        host.RunFrame();
        return Ticker.Log.ToArray();
    }

    public static TheoryData<string, string> Changes => new()
    {
        { "none", "a b c c2 d" },
        { "c first among its siblings", "a c c2 b d" },
        { "b last among its siblings", "a c c2 b d" },
        { "d moved under b", "a b d c c2" },
        { "b moved to the root", "a c c2 d b" },
        { "a switched off", "d" },
        { "c's ticker disabled", "a b c2 d" },
        { "a second scene loaded", "a b c d e" },
        { "new object under a", "a b n c c2 d" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Updates_follow_the_tree_after_a_change(string change, string expected)
    {
        Assert.Equal("a b c c2 d".Split(' '), Frame());
        switch (change)
        {
            case "c first among its siblings": objects["c"].Transform.SetAsFirstSibling(); break;
            case "b last among its siblings": objects["b"].Transform.SetAsLastSibling(); break;
            case "d moved under b": objects["d"].Transform.SetParent(objects["b"].Transform); break;
            case "b moved to the root": objects["b"].Transform.SetParent(objects["d"].Transform); objects["b"].Transform.SetParent(scene.CreateRoot("r").Transform); break;
            case "a switched off": objects["a"].SetActive(false); break;
            case "c's ticker disabled": objects["c"].GetComponent<Ticker>()!.Enabled = false; break;
            case "a second scene loaded":
                objects["c"].Components.OfType<Ticker>().Last().Enabled = false;
                host.Scenes.Register("B", s => s.CreateRoot("e").AddComponent<Ticker>().Tag = "e");
                host.Scenes.Load("B", LoadSceneMode.Additive);
                host.RunFrame();
                break;
            case "new object under a":
                objects["n"] = new GameObject("n", objects["a"]);
                objects["n"].AddComponent<Ticker>().Tag = "n";
                objects["n"].Transform.SetSiblingIndex(1);
                break;
        }
        Assert.Equal(expected.Split(' '), Frame());
    }

    sealed class Spawner : Component
    {
        public GameObject Under = null!;
        public Ticker Stop = null!;
        bool done;

        protected internal override void Update()
        {
            Ticker.Log.Add("spawner");
            if (done) return;
            done = true;
            var made = new GameObject("made", Under);
            made.AddComponent<Ticker>().Tag = "made";
            made.Transform.SetAsFirstSibling();
            Stop.Enabled = false;
        }
    }

    [Fact]
    public void What_joins_during_the_updates_starts_next_frame_in_its_place_and_what_leaves_is_skipped_at_once()
    {
        Frame();
        var spawner = objects["b"].AddComponent<Spawner>();
        spawner.Under = objects["a"];
        spawner.Stop = objects["d"].GetComponent<Ticker>()!;
        Assert.Equal("a b spawner c c2".Split(' '), Frame());
        Assert.Equal("a made b spawner c c2".Split(' '), Frame());
    }
}
