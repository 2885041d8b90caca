/*
 * Checks that TapPassThrough decides whether an object drawn over a button blocks it. A headless
 * host runs one scene in which a card exactly covers a button, and the same tap is repeated with
 * the setting off, on and off again.
 */
using CardBattler.Engine.Backends.Headless;

namespace CardBattler.Engine.Tests.UI;

public class TapPassThroughTests
{
    [Fact]
    public void A_thing_in_flight_lets_taps_reach_the_button_under_it()
    {
        var backend = new HeadlessBackend();
        using var host = new GameHost(backend);
        host.Scenes.Register("S", _ => { });
        host.Scenes.Load("S", LoadSceneMode.Single);
        host.RunFrame();
        var scene = host.Scenes.Get("S")!;
        var under = scene.CreateRoot("Under");
        under.Transform.Place(0, 0, 200, 200);
        under.AddComponent<Image>();
        var button = under.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Created after the button's object, so it lies on top. It has an image but no button, and
        // that alone is enough to stop a tap.
        var card = scene.CreateRoot("Card");
        card.Transform.Place(0, 0, 200, 200);
        card.AddComponent<Image>();

        void Tap()
        {
            backend.QueueTap(System.Numerics.Vector2.Zero);
            while (backend.HasPendingInput) host.RunFrame();
        }

        Tap();
        Assert.Equal(0, clicks);
        TapPassThrough.Set(card, true);
        Tap();
        Assert.Equal(1, clicks);
        TapPassThrough.Set(card, false);
        Tap();
        Assert.Equal(1, clicks);
    }
}
