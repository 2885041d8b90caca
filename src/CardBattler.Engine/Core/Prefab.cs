using CardBattler.Engine.UI;

namespace CardBattler.Engine.Core;

/// <summary>
/// A template: a factory that builds a fresh copy of an object tree under a parent.
/// Awake of the new components runs once the whole copy is built, as for a loaded scene.
/// </summary>
public sealed class Prefab<T> where T : Component
{
    readonly Func<RectTransform, T> build;

    public Prefab(Func<RectTransform, T> build) => this.build = build;

    public T Instantiate(RectTransform parent)
    {
        T? made = null;
        var host = GameHost.Current;
        if (host == null) return build(parent);
        host.BuildDeferred(() => made = build(parent));
        return made!;
    }
}
