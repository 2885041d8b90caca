using CardBattler.Engine.Tweening;
using CardBattler.Engine.UI;

namespace CardBattler.Engine.Core;

/// <summary>
/// Runs the frame loop: time, input, taps, component updates, routines, tweens,
/// end-of-frame destroys and scene loads, then drawing. One host is current at a time.
/// </summary>
public sealed class GameHost : IDisposable
{
    public static GameHost? Current { get; private set; }

    /// <summary>Longest frame the game clock accepts, so a stall does not jump the game.</summary>
    public const float MaxDelta = 0.1f;

    readonly List<Component> updateList = new();
    // The live components with a Start or an Update, kept as they come and go; put in tree order
    // (the order a walk of the scenes would meet them) again whenever the tree has changed.
    readonly List<Component> updating = new();
    readonly List<Component> updateSnapshot = new();
    readonly UpdateOrder order = new();
    bool orderStale;
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> deferred = new();
    int deferDepth;
    bool lastFocus = true;

    public IBackend Backend { get; }
    public SceneSystem Scenes { get; }
    internal CoroutineRunner Coroutines { get; } = new();
    public EventSystem Events { get; } = new();
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// While set, frames are not held to the frame cap: a scene that sets itself up over several
    /// frames under an opaque cover shows nothing that moves, so its frames need not wait.
    /// </summary>
    public bool Unpaced { get; set; }

    public GameHost(IBackend backend)
    {
        if (Current != null && Current != this) Current.Dispose();
        Backend = backend;
        Current = this;
        Time.Reset();
        Input.Reset();
        Tween.KillAll();
        Scenes = new SceneSystem(this);
        lastFocus = backend.HasFocus;
    }

    public int RunningCoroutines => Coroutines.Count;

    /// <summary>Runs exactly one frame.</summary>
    public void RunFrame()
    {
        Current = this;
        float dt = MathF.Min(Backend.BeginFrame(), MaxDelta);
        if (dt < 0) dt = 0;
        Time.Advance(dt);
        Input.Apply(Backend.ReadInput());

        bool focus = Backend.HasFocus;
        if (focus != lastFocus) SetFocus(focus);

        Events.Process(this);
        UpdatePhase();
        Coroutines.Tick();
        Tween.UpdateAll();
        Backend.Audio.Update();
        EndOfFrame();
        Backend.Render(this);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until the game clock has advanced by the given seconds.</summary>
    public void RunSeconds(double seconds)
    {
        double end = Time.TimeSinceStart + seconds;
        int guard = 0;
        while (Time.TimeSinceStart < end - 1e-9 && guard++ < 1_000_000) RunFrame();
    }

    /// <summary>Runs frames until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        double end = Time.TimeSinceStart + maxSeconds;
        while (!condition())
        {
            if (Time.TimeSinceStart >= end) return false;
            RunFrame();
        }
        return true;
    }

    /// <summary>Runs until the backend asks to close or <see cref="RequestQuit"/> is called.</summary>
    public void Run()
    {
        while (!Backend.ShouldClose && !QuitRequested) RunFrame();
        Quit();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The app quits: every live component hears it once.</summary>
    public void Quit() => Broadcast(c => c.OnApplicationQuit());

    /// <summary>Tells every live component that the app gained or lost focus.</summary>
    public void SetFocus(bool focus)
    {
        lastFocus = focus;
        Broadcast(c => c.OnApplicationFocus(focus));
    }

    void Broadcast(Action<Component> call)
    {
        CollectLive(updateList);
        foreach (var c in updateList.ToArray())
        {
            if (!c.Live) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}: {e}"); }
        }
    }

    void UpdatePhase()
    {
        if (orderStale)
        {
            order.Sort(updating, Scenes.Loaded);
            orderStale = false;
        }
        // What joins during the phase starts next frame; what leaves is skipped.
        updateSnapshot.Clear();
        for (int i = 0; i < updating.Count; i++)
            if (order.IsReachable(updating[i])) updateSnapshot.Add(updating[i]);
        for (int i = 0; i < updateSnapshot.Count; i++)
        {
            var c = updateSnapshot[i];
            if (!c.Live || c.IsDestroyed) continue;
            try
            {
                if (!c.Started)
                {
                    c.Started = true;
                    c.Start();
                    if (!c.Live) continue;
                }
                c.Update();
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}: {e}");
            }
        }
    }

    void CollectLive(List<Component> into)
    {
        into.Clear();
        var scenes = Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].Roots;
            for (int r = 0; r < roots.Count; r++) Collect(roots[r], into);
        }
    }

    static void Collect(GameObject go, List<Component> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Live) into.Add(comps[i]);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }

    internal void SetUpdating(Component c, bool live)
    {
        if (live)
        {
            updating.Add(c);
            orderStale = true;
        }
        else updating.Remove(c);
    }

    /// <summary>Objects were added, removed, moved or reordered: the update order is worked out again.</summary>
    internal void OnTreeChanged() => orderStale = true;

    void EndOfFrame()
    {
        if (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in batch) go.DestroyNow();
        }
        Scenes.ProcessRequests();
    }

    internal void ScheduleDestroy(GameObject go) => destroyQueue.Add(go);

    internal void OnComponentAdded(Component c)
    {
        c.AddedFrame = Time.FrameCount;
        if (c.GameObject.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void OnComponentRemoved(Component c) => c.Live = false;

    internal void ActivateComponent(Component c)
    {
        if (!c.Enabled || c.IsDestroyed) return;
        if (deferDepth > 0)
        {
            if (!deferred.Contains(c)) deferred.Add(c);
            return;
        }
        try
        {
            if (!c.Awoken)
            {
                c.Awoken = true;
                c.Awake();
            }
            if (!c.Live && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy)
            {
                c.Live = true;
                c.OnEnable();
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.Awake: {e}");
        }
    }

    /// <summary>Builds objects with Awake held back until the whole tree exists (scene loads, templates).</summary>
    internal void BuildDeferred(Action build)
    {
        deferDepth++;
        try { build(); }
        finally { deferDepth--; }
        if (deferDepth == 0 && deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var c in batch)
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) ActivateComponent(c);
        }
    }

    public void Dispose()
    {
        if (Current != this) return;
        Scenes.UnloadAll();
        foreach (var go in destroyQueue) go.DestroyNow();
        destroyQueue.Clear();
        Coroutines.Clear();
        Tween.KillAll();
        updating.Clear();
        Current = null;
        Backend.Dispose();
    }
}
