/*
 * Opens and closes the bag, the records and the settings in turn while another screen covers the
 * battle, once each for home, shop and fairy. Before and after that round it asks the same
 * question of the covered screen, so a click that leaked through would show as a closed screen, a
 * new stage object or a changed level.
 */
using Xunit.Abstractions;

namespace CardBattler.WindowTests;

/// <summary>The bag, records and settings buttons over the screens that cover the battle HUD, by real clicks.</summary>
public class MenuWindowTests
{
    readonly ITestOutputHelper output;

    public MenuWindowTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// Level 3 of the run opens a shop and level 5 a fairy event; any name other than home or shop
    /// takes the fairy arm.
    /// </summary>
    static GameWindow Open(ITestOutputHelper output, string screen) => screen switch
    {
        "home" => GameWindow.AtHome(output),
        "shop" => GameWindow.OnLevel(output, 3, d => d.Coin = 500),
        _ => GameWindow.OnLevel(output, 5),
    };

    // The menu buttons' own face, not darkened by a screen's dim over it.
    static bool Face((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - Palette.PanelLight.R * 255) + Math.Abs(p.G - Palette.PanelLight.G * 255) + Math.Abs(p.B - Palette.PanelLight.B * 255) < 45;

    [Theory]
    [InlineData("home")]
    [InlineData("shop")]
    [InlineData("fairy")]
    public void The_menu_lies_over_the_screen_and_its_clicks_never_reach_the_screen_below(string screen)
    {
        using var game = Open(output, screen);
        var ui = game.UI;
        var sm = game.Stage!;
        // Kept as a function and not a value, so the panel's state is read anew each time it is
        // called, before the clicks and after them.
        Func<bool> below = screen switch
        {
            "home" => () => ui.homePanel.IsOpen,
            "shop" => () => ui.shopPanel.IsOpen,
            _ => () => ui.eventPanel.IsOpen,
        };
        Assert.True(below(), $"the {screen} screen is not open");
        // Closing the shop moves the run on a level, so a changed number would give away a click
        // that went through.
        int level = game.Player.SubStage;

        var px = game.Screenshot($"menu-over-{screen}");
        foreach (var button in ui.menuBtns)
            Assert.True(game.Share(px, button.GameObject, Face) > 0.2f, $"{button.GameObject.Name} is not drawn over the {screen} screen");

        game.Click(ui.menuBtns[0]);
        var bag = ui.bagPanel;
        Assert.True(bag.IsOpen, "the bag button did not open the bag");
        // The bag counts as open straight after the click but as shown only later; the wait lets
        // it arrive before its close button is aimed at.
        game.WaitFor(() => bag.IsShown, "the bag did not come in");
        game.Screenshot($"menu-bag-over-{screen}");
        game.Click(bag.closeBtn);
        Assert.False(bag.IsOpen);

        game.Click(ui.menuBtns[1]);
        Assert.True(ui.memoryPanel.IsOpen, "the records button did not open the records");
        game.WaitFor(() => ui.memoryPanel.IsShown, "the records did not come in");
        game.Click(ui.memoryPanel.closeBtn);

        game.Click(ui.menuBtns[2]);
        Assert.True(ui.settingPanelObj.ActiveSelf, "the settings button did not open the settings");
        game.Run(0.3);
        game.Click(ui.settingPanel.closeBtn);
        Assert.False(ui.settingPanelObj.ActiveSelf);

        // The screen below heard none of it: still open, on the same level.
        Assert.True(below(), $"a click on the menu reached the {screen} screen");
        // The same stage object as at the start means the battle scene was not reloaded along the
        // way.
        Assert.Same(sm, game.Stage);
        Assert.Equal(level, game.Player.SubStage);
        Assert.Equal(0, Log.Count(LogLevel.Error));
    }
}
