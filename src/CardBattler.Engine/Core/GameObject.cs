/*
 * Forms the object tree of a scene: each object carries components and a RectTransform whose
 * Parent and Children links give the tree its shape. SetActive and the destroy path pass state
 * changes down that tree, while the current GameHost wakes and enables components. Destroy only
 * queues an object; the host calls DestroyNow at the end of the frame, which disables the subtree,
 * destroys it from the leaves up and then unlinks its top. Without a current host, destruction
 * happens at once and added components are not awakened.
 */
using System.Runtime.CompilerServices;
using CardBattler.Engine.UI;

namespace CardBattler.Engine.Core;

/// <summary>An object of a scene tree: a name, an active flag, a rect and components.</summary>
public sealed class GameObject
{
    // Sized for the one or two components most objects have.
    readonly List<Component> components = new(1);
    /// <summary>
    /// This object's own flag only; whether it is really active also depends on its ancestors, see
    /// ActiveInHierarchy.
    /// </summary>
    bool activeSelf = true;

    public string Name { get; set; }
    public RectTransform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set when destruction is requested, while IsDestroyed turns true only once the teardown has
    /// run; in between the object still works normally.
    /// </summary>
    internal bool DestroyPending { get; set; }

    /// <summary>A root object of a scene.</summary>
    public GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new RectTransform(this);
        scene.AddRoot(this);
    }

    /// <summary>A child object; it belongs to its parent's scene.</summary>
    public GameObject(string name, RectTransform parent)
    {
        Name = name;
        Scene = parent.GameObject.Scene;
        Transform = new RectTransform(this);
        Transform.AttachTo(parent);
    }

    public GameObject(string name, GameObject parent) : this(name, parent.Transform) { }

    public bool ActiveSelf => activeSelf;

    /// <summary>The tree was reordered here (an object added, removed or moved): the update order must follow.</summary>
    internal static void TreeChanged() => GameHost.Current?.OnTreeChanged();

    /// <summary>
    /// Walks up to the root on each read, so a single inactive ancestor is enough to make the
    /// object inactive.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        components.Add(c);
        // Comes last so that Awake already finds the component attached and listed. On an active
        // object, outside a deferred build, Awake of an enabled component runs before AddComponent
        // returns, so values the caller sets afterwards are not yet there.
        GameHost.Current?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var comps = components;
        if (ExactType<T>.Sealed)
        {
            // A sealed kind is matched by its type alone, with no cast check per component.
            var type = ExactType<T>.Type;
            // The unchecked cast is valid only because the exact type was compared just before.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].GetType() == type) return Unsafe.As<T>(comps[i]);
            return null;
        }
        // An unsealed class or an interface can be met by a derived type, so this needs a real
        // type test; the component added first wins.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t) return t;
        return null;
    }

    /// <summary>
    /// Each T gets its own pair of static fields, so the type is inspected once and not on every
    /// lookup.
    /// </summary>
    static class ExactType<T>
    {
        public static readonly Type Type = typeof(T);
        public static readonly bool Sealed = typeof(T).IsSealed && !typeof(T).IsInterface;
    }

    /// <summary>
    /// Looks at this object first, then searches each child's whole subtree before the next child;
    /// unless includeInactive is set, inactive branches are skipped.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, parents before their children, so results of
    /// several calls can be gathered in one list.
    /// </summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t) into.Add(t);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        // Under an inactive parent only the flag changes: setting a child to true there enables
        // nothing until the parent is activated, when PropagateEnable reads the child's flag.
        if (wasActive == nowActive) return;
        if (nowActive) PropagateEnable();
        else PropagateDisable(root: true);
    }

    internal void PropagateEnable()
    {
        // A child switched off by its own flag keeps its whole branch off when an ancestor is
        // activated.
        if (!activeSelf) return;
        var host = GameHost.Current;
        // Iterates over copies because Awake and OnEnable may add or remove components and
        // children.
        foreach (var c in components.ToArray()) host?.ActivateComponent(c);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateEnable();
    }

    internal void PropagateDisable(bool root = false)
    {
        // The root of the change may already be flagged inactive; its children keep their own flags.
        if (!activeSelf && !root) return;
        foreach (var c in components.ToArray()) c.DeactivateInternal();
        foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateDisable();
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/CloseBtn").</summary>
    public GameObject? Find(string path)
    {
        var current = this;
        // Takes the first child matching each part and never backtracks: with two children named
        // "Panel", "Panel/CloseBtn" is looked for only in the first. Inactive objects are found
        // too.
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in current.Transform.Children)
                if (child.GameObject.Name == part) { next = child.GameObject; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search for a descendant (or this) with the given name.</summary>
    public GameObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var child in Transform.Children)
        {
            var f = child.GameObject.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        // The pending flag keeps an object from being queued twice when it is destroyed repeatedly
        // in one frame.
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        if (GameHost.Current != null) GameHost.Current.ScheduleDestroy(obj);
        else obj.DestroyNow();
    }

    internal void DestroyNow()
    {
        // An ancestor destroyed earlier in the same batch has already taken this object with it.
        if (IsDestroyed) return;
        // The whole subtree is deactivated before any component in it is destroyed, while the tree
        // is still intact.
        if (ActiveInHierarchy) PropagateDisable(root: true);
        DestroyTree();
        // Only the top of the destroyed subtree is unlinked; the objects below keep their links to
        // their destroyed parents.
        if (Transform.Parent != null) Transform.Detach();
        else Scene.RemoveRoot(this);
    }

    void DestroyTree()
    {
        // Children go before their parent's components, and IsDestroyed is set last, so a
        // component being destroyed can still see its own object as not yet destroyed.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyTree();
        foreach (var c in components.ToArray()) c.DestroyInternal();
        IsDestroyed = true;
    }

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.GameObject.Name);
            // Names are gathered from the object upwards, so "Button", "Panel", "Canvas" must be
            // reversed to give "Canvas/Panel/Button". The scene's name is not part of it.
            parts.Reverse();
            return string.Join("/", parts);
        }
    }

    public override string ToString() => Path;
}
