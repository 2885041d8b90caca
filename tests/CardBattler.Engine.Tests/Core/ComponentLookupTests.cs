using CardBattler.Engine.Backends.Headless;

namespace CardBattler.Engine.Tests.Core;

/// <summary>A lookup by kind finds the first component that is of it, whether the kind is sealed, a base or an interface.</summary>
public class ComponentLookupTests : IDisposable
{
    readonly GameHost host = new(new HeadlessBackend());

    public void Dispose() => host.Dispose();

    [Fact]
    public void GetComponent_finds_the_first_of_a_kind_by_exact_type_base_or_interface()
    {
        host.Scenes.Register("A", _ => { });
        host.Scenes.Load("A", LoadSceneMode.Single);
        host.RunFrame();
        var go = host.Scenes.Get("A")!.CreateRoot("a");
        var text = go.AddComponent<Text>();
        var image = go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();

        Assert.Same(image, go.GetComponent<Image>());
        Assert.Same(text, go.GetComponent<Graphic>());
        Assert.Same(text, go.GetComponent<Component>());
        Assert.Same(slider, go.GetComponent<IDragHandler>());
        Assert.Null(go.GetComponent<Button>());
        Assert.Null(go.GetComponent<IScrollHandler>());
        Assert.Null(new GameObject("empty", go).GetComponent<Image>());
    }
}
