namespace CardBattler.Engine.Core;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a named list of root objects, drawn in order.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();
    int sortOrder;

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => roots;
    internal SceneSystem? Owner { get; set; }

    /// <summary>
    /// Scenes with a higher order are updated and drawn later and hit first by taps; equal orders keep
    /// their load order. Lets an overlay scene stay above a scene that is loaded after it.
    /// </summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            Owner?.Resort();
        }
    }

    public Scene(string name) => Name = name;

    internal void AddRoot(GameObject go)
    {
        roots.Add(go);
        GameObject.TreeChanged();
    }

    internal void RemoveRoot(GameObject go)
    {
        roots.Remove(go);
        GameObject.TreeChanged();
    }

    public GameObject CreateRoot(string name) => new(name, this);

    /// <summary>Finds an object by path from a root ("Canvas/Panel/Button").</summary>
    public GameObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name != first) continue;
            if (slash < 0) return r;
            var f = r.Find(path[(slash + 1)..]);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>First object anywhere in the scene with the given name.</summary>
    public GameObject? FindDeep(string name)
    {
        foreach (var r in roots)
        {
            var f = r.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }
}

/// <summary>Scenes by name: builders registered at start, loads and unloads carried out at the end of a frame.</summary>
public sealed class SceneSystem
{
    readonly Dictionary<string, Action<Scene>> builders = new();
    readonly List<Scene> loaded = new();
    readonly List<(string name, bool load, LoadSceneMode mode)> requests = new();
    readonly GameHost host;

    internal SceneSystem(GameHost host) => this.host = host;

    public IReadOnlyList<Scene> Loaded => loaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public void Load(string name, LoadSceneMode mode) => requests.Add((name, true, mode));

    public void Unload(string name) => requests.Add((name, false, LoadSceneMode.Additive));

    public bool IsLoaded(string name) => loaded.Exists(s => s.Name == name);

    public Scene? Get(string name) => loaded.Find(s => s.Name == name);

    internal void ProcessRequests()
    {
        while (requests.Count > 0)
        {
            var r = requests[0];
            requests.RemoveAt(0);
            if (r.load) LoadNow(r.name, r.mode);
            else UnloadNow(r.name);
        }
    }

    void LoadNow(string name, LoadSceneMode mode)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"scene not registered: {name}");
            return;
        }
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) UnloadNow(s.Name);
        // A scene added again while it stands is not built a second time: its objects would stand twice.
        else if (IsLoaded(name)) return;
        var scene = new Scene(name) { Owner = this };
        loaded.Add(scene);
        Resort();
        scene.IsLoaded = true;
        host.BuildDeferred(() => build(scene));
    }

    void UnloadNow(string name)
    {
        var scene = loaded.Find(s => s.Name == name);
        if (scene == null) return;
        foreach (var root in scene.Roots.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
        scene.Owner = null;
        loaded.Remove(scene);
        host.OnTreeChanged();
    }

    /// <summary>Keeps the loaded scenes ordered by their sort order, stable for equal orders.</summary>
    internal void Resort()
    {
        host.OnTreeChanged();
        for (int i = 1; i < loaded.Count; i++)
        {
            var s = loaded[i];
            int j = i - 1;
            while (j >= 0 && loaded[j].SortOrder > s.SortOrder)
            {
                loaded[j + 1] = loaded[j];
                j--;
            }
            loaded[j + 1] = s;
        }
    }

    internal void UnloadAll()
    {
        requests.Clear();
        foreach (var s in loaded.ToArray()) UnloadNow(s.Name);
    }
}

/// <summary>Scene calls in the engine's usual static form.</summary>
public static class SceneManager
{
    static SceneSystem Sys => (GameHost.Current ?? throw new InvalidOperationException("no host")).Scenes;

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Sys.Load(name, mode);
    public static void LoadSceneAsync(string name, LoadSceneMode mode) => Sys.Load(name, mode);
    public static void UnloadSceneAsync(string name) => Sys.Unload(name);
    public static bool IsSceneLoaded(string name) => Sys.IsLoaded(name);
    public static Scene? GetScene(string name) => Sys.Get(name);
}
