using CardBattler.Engine.UI;

namespace CardBattler.Engine.Core;

/// <summary>
/// Views made from a template and parked while not shown, to be handed out again. None is ever
/// destroyed, so a pool grows to the most views ever shown at once. It keeps its owner's own lists:
/// the parked views and, when the owner lists them, the shown ones.
/// </summary>
public sealed class ViewPool<T> where T : Component
{
    readonly Component owner;
    readonly Func<Prefab<T>> template;

    /// <param name="owner">Parked views rest, switched off, under this component's object.</param>
    /// <param name="template">Read when a view has to be made (a template is often set after the owner).</param>
    /// <param name="parked">The owner's list of parked views.</param>
    /// <param name="shown">The owner's list of shown views, if it keeps one.</param>
    public ViewPool(Component owner, Func<Prefab<T>> template, List<T> parked, List<T>? shown = null)
    {
        this.owner = owner;
        this.template = template;
        Parked = parked;
        Shown = shown;
    }

    public List<T> Parked { get; }
    public List<T>? Shown { get; }

    /// <summary>How many views this pool has made from the template.</summary>
    public int Made { get; private set; }

    /// <summary>
    /// The first parked view, switched on and moved under <paramref name="parent"/> keeping its local
    /// placement; a new one made there when none is parked. Appended to the shown list.
    /// </summary>
    public T Take(RectTransform parent)
    {
        T view;
        if (Parked.Count > 0)
        {
            view = Parked[0];
            Parked.RemoveAt(0);
            view.GameObject.SetActive(true);
            view.Transform.SetParent(parent, false);
        }
        else
        {
            view = template().Instantiate(parent);
            Made++;
        }
        Shown?.Add(view);
        return view;
    }

    /// <summary>Switched off and moved under the owner keeping its local placement. False when it is parked already:
    /// parked twice, a view would later be handed out twice.</summary>
    public bool Park(T view)
    {
        if (Parked.Contains(view)) return false;
        view.GameObject.SetActive(false);
        view.Transform.SetParent(owner.Transform, false);
        Parked.Add(view);
        return true;
    }

    /// <summary>Takes one shown view back; false when it is not shown (given back already).</summary>
    public bool Return(T view) => Shown!.Remove(view) && Park(view);

    /// <summary>Parks every shown view and empties the shown list; <paramref name="beforePark"/> undoes what the
    /// owner set on a view beyond its binding. Views destroyed with their scene are only dropped.</summary>
    public void ReturnAll(Action<T>? beforePark = null)
    {
        foreach (var view in Shown!)
        {
            if (view == null || view.IsDestroyed || Parked.Contains(view)) continue;
            beforePark?.Invoke(view);
            Park(view);
        }
        Shown.Clear();
    }
}
