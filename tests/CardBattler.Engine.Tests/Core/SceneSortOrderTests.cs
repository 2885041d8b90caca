using System.Numerics;
using CardBattler.Engine.Backends.Headless;

namespace CardBattler.Engine.Tests.Core;

/// <summary>A scene's sort order keeps an overlay above scenes loaded after it, for drawing, taps and updates.</summary>
public class SceneSortOrderTests : IDisposable
{
    readonly GameHost host = new(new HeadlessBackend());

    public void Dispose() => host.Dispose();

    static void FullScreenButton(Scene scene, List<string> clicks)
    {
        var go = scene.CreateRoot(scene.Name);
        go.Transform.Stretch();
        go.AddComponent<Image>();
        go.AddComponent<Button>().OnClick.AddListener(() => clicks.Add(scene.Name));
    }

    [Fact]
    public void A_higher_order_scene_stays_last_through_later_loads_and_takes_the_tap()
    {
        var clicks = new List<string>();
        host.Scenes.Register("Base", s => FullScreenButton(s, clicks));
        host.Scenes.Register("Overlay", s => { s.SortOrder = 10; FullScreenButton(s, clicks); });
        host.Scenes.Register("Stage", s => FullScreenButton(s, clicks));
        host.Scenes.Load("Base", LoadSceneMode.Single);
        host.Scenes.Load("Overlay", LoadSceneMode.Additive);
        host.Scenes.Load("Stage", LoadSceneMode.Additive);
        host.RunFrame();
        Assert.Equal(new[] { "Base", "Stage", "Overlay" }, host.Scenes.Loaded.Select(s => s.Name));

        // Reloaded: still below the overlay; equal orders keep their load order.
        host.Scenes.Unload("Stage");
        host.Scenes.Load("Stage", LoadSceneMode.Additive);
        host.RunFrame();
        Assert.Equal(new[] { "Base", "Stage", "Overlay" }, host.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Overlay", EventSystem.Raycast(host, Vector2.Zero)!.Name);

        ((HeadlessBackend)host.Backend).QueueTap(Vector2.Zero);
        host.RunFrames(2);
        Assert.Equal(new[] { "Overlay" }, clicks);

        host.Scenes.Get("Overlay")!.SortOrder = -1;
        Assert.Equal(new[] { "Overlay", "Base", "Stage" }, host.Scenes.Loaded.Select(s => s.Name));
    }
}
