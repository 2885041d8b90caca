/*
 * Keeps the lifecycle state of one behaviour and reports its changes to the running GameHost.
 * Attach must come first, since GameObject and Transform throw until then. Setting Enabled on an
 * active object goes through the host to switch on, but through DeactivateInternal to switch off.
 * Without a current host, most requests are silently skipped, while StartCoroutine throws.
 */
using System.Collections;
using CardBattler.Engine.UI;

namespace CardBattler.Engine.Core;

/// <summary>A behaviour on a scene object, called by the host through its lifecycle.</summary>
public abstract class Component
{
    GameObject? gameObject;
    bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal long AddedFrame;
    bool live;

    // Whether this kind has a Start or an Update of its own: only those are called each frame.
    readonly bool updates;

    /// <summary>
    /// GetType() gives the concrete subclass even in this base constructor, so the answer is fixed
    /// per instance before any hook runs.
    /// </summary>
    protected Component() => updates = HasFrameWork(GetType());

    /// <summary>Awake, enabled and active in the hierarchy.</summary>
    internal bool Live
    {
        get => live;
        set
        {
            // Repeated values stop here, so the host hears only of real changes, and only for
            // types with frame work.
            if (live == value) return;
            live = value;
            if (updates) GameHost.Current?.SetUpdating(this, value);
        }
    }

    /// <summary>
    /// Reflection runs on a type's first instance; later ones read the cached answer.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> frameWork = new();

    static bool HasFrameWork(Type type) => frameWork.GetOrAdd(type, static t =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // GetMethod finds the most derived version. A type overriding only OnEnable gets Component
        // for both checks, hence false; overriding Update alone gives true.
        return t.GetMethod(nameof(Start), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component) ||
               t.GetMethod(nameof(Update), flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    });

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component not attached");
    public RectTransform Transform => GameObject.Transform;

    /// <summary>True once the object is destroyed (the reference is then stale).</summary>
    public bool IsDestroyed => gameObject == null || gameObject.IsDestroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // On an unattached or inactive object only the flag changes; no hook runs.
            if (gameObject == null || !gameObject.ActiveInHierarchy) return;
            if (value) GameHost.Current?.ActivateComponent(this);
            else DeactivateInternal();
        }
    }

    public bool IsActiveAndEnabled => enabled && gameObject != null && gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => gameObject = go;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; it runs up to its first yield before this returns.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var host = GameHost.Current ?? throw new InvalidOperationException("no host running");
        return host.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) GameHost.Current?.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => GameHost.Current?.Coroutines.StopAll(this);

    /// <summary>
    /// Routines stop even if the component was not live. Live is cleared before OnDisable, so a
    /// nested call returns early and OnDisable is not run twice.
    /// </summary>
    internal void DeactivateInternal()
    {
        StopAllCoroutines();
        if (!Live) return;
        Live = false;
        try { OnDisable(); }
        catch (Exception e) { Log.Error($"{GetType().Name}.OnDisable: {e}"); }
    }

    internal void DestroyInternal()
    {
        StopAllCoroutines();
        // OnDestroy is skipped for a component that never awoke. A throw is logged, so the host is
        // still told of the removal.
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { Log.Error($"{GetType().Name}.OnDestroy: {e}"); }
        }
        GameHost.Current?.OnComponentRemoved(this);
    }
}
