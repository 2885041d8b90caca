/*
 * Opens the game's screens one by one in a headless game, with the jpn flag off and on, and checks
 * that their texts are drawn at a size fit for their kind. Open brings a screen up and returns the
 * object that holds it, DrawnTexts lists the texts visible under that object with their final
 * sizes, and KindOf sorts a text into a size class by its name and place in the tree. The theory
 * then compares size with class and looks for overflowing texts. Renaming a scene object can
 * therefore move its text to another class without any error.
 */
using System.Numerics;
using CardBattler.Tests.Support;
using Xunit.Abstractions;

namespace CardBattler.Tests.Screens;

/// <summary>
/// Every text of every screen at the size it is drawn: after shrink-to-fit and under the scale of
/// what holds it (a hand card is smaller than a card in a list).
/// </summary>
public class TextSizeTests
{
    readonly ITestOutputHelper output;
    public TextSizeTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// These names are the keys of both switches in Open. A name added here without a case there
    /// matches nothing, waits a second and is measured against the card deck panel.
    /// </summary>
    public static readonly string[] ScreenNames =
    {
        "battle", "boss", "banner", "pile", "enemyInfo", "bag", "shop", "fairy", "chest", "capture", "defeat", "records", "settings",
        "review", "talk", "alert", "home", "deck", "combine", "collection", "upgrade", "confirm", "advert",
    };

    public static TheoryData<string, bool> Screens()
    {
        var data = new TheoryData<string, bool>();
        foreach (var s in ScreenNames)
        {
            data.Add(s, false);
            data.Add(s, true);
        }
        return data;
    }

    enum Kind { Any, Body, CardNote, Title, Banner }

    // Body and card notes 34 to 40, titles and button captions 48 to 56, banners and big numbers
    // 72 and more; nothing under 28.
    static readonly string[] BodyNames =
    {
        "Note", "NoteText", "When", "LimitNote", "BuffText", "TalkText", "Message", "Body", "NextActionCaption",
        "BuffCaption", "NoBuffMark", "LvCaption", "CoinCaption", "CompleteCaption", "FeeCaption", "BannerText",
    };
    static readonly string[] TitleNames = { "Title", "TitleText", "HomeTitle" };

    /// <summary>
    /// The first match wins, so special places are tested before plain names: a Title inside
    /// GameOverBox must come out as Banner before TitleNames can claim it. A text that no rule
    /// knows ends as Any and is held only to the minimum of 28.
    /// </summary>
    static Kind KindOf(Text t)
    {
        var name = t.GameObject.Name;
        var path = t.GameObject.Path;
        // A card's level badge and a figure's buff count are marks, not reading text.
        if (path.Contains("/LvBadge/") || path.Contains("/Buff")) return name == "BuffText" && path.Contains("BuffNoteBlock") ? Kind.Body : Kind.Any;
        if (name == "BossText" || name == "DamageText" || path.Contains("TurnPanel/")) return Kind.Banner;
        // The "or" pattern belongs to name alone, so GameOverBox is required for all three names.
        if (path.Contains("GameOverBox/") && name is "LvText" or "CoinText" or "Title") return Kind.Banner;
        if (path.StartsWith("AdCanvas/RewardedAd/Title", StringComparison.Ordinal)) return Kind.Banner;
        // A card in a list or a panel is drawn larger than in the hand, its note with it.
        if (name == "NoteText" && (path.Contains("/Card/") || path.Contains("/GetCard/"))) return Kind.CardNote;
        // The close cross is a mark on a button, not a caption.
        if (t.Value == "×") return Kind.Any;
        if (TitleNames.Contains(name)) return Kind.Title;
        // A Label counts as a caption only when its direct parent is the button; deeper down it
        // falls through to Any.
        if (name == "Label" && t.Transform.Parent?.GameObject.GetComponent<Button>() != null) return Kind.Title;
        if (BodyNames.Contains(name)) return Kind.Body;
        return Kind.Any;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_is_drawn_at_the_size_the_look_asks_for_its_kind(string screen, bool jpn)
    {
        // Screens that belong to home need a game that starts in the Home state; the others open
        // over a battle.
        using var game = Hub.Game(jpn: jpn, coin: 12345, step: screen == "talk" ? 1 : 10,
            state: screen is "home" or "deck" or "combine" or "collection" or "upgrade" or "confirm" ? GameState.Home : GameState.Idle);
        var sm = game.WaitForSetUp();
        var root = Open(game, sm, screen);
        var wrong = new List<string>();
        // Copies with the same path and text, such as equal cards in a list, are judged once, by
        // the first one found.
        foreach (var g in DrawnTexts(game, root).GroupBy(e => e.Text.GameObject.Path + e.Text.Value))
        {
            var (t, size) = g.First();
            var kind = KindOf(t);
            output.WriteLine($"{size,5:0.0} {kind,-6} {t.GameObject.Path} \"{t.Value.Replace("\n", "\\n")}\"");
            // The half unit above 40 and 56 leaves room for rounding after scaling: 40.3 passes as
            // Body, 41 fails.
            bool ok = kind switch
            {
                Kind.Body => size is >= 34 and <= 40.5f,
                // The two-line catalogue notes are the longest a hand-size card holds.
                Kind.CardNote => size >= (t.Value.Contains('\n') ? 28 : 34),
                Kind.Title => size is >= 48 and <= 56.5f,
                Kind.Banner => size >= 72,
                _ => size >= 28,
            };
            if (!ok) wrong.Add($"{t.GameObject.Path} \"{t.Value}\" ({kind}) is drawn at {size:0.0}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // The overflow search covers the whole host, so its result is narrowed to paths that start
        // with the opened root.
        Assert.DoesNotContain(CanvasRenderer.FindOverflowingTexts(game.Host, game.Backend.TextMeasurer), t => t.GameObject.Path.StartsWith(root.Path, StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the root to measure. Screens that break share the one-second wait and the second
    /// switch; battle, boss, banner, alert and advert return early with their own timing and root.
    /// </summary>
    static GameObject Open(HeadlessGame game, StageManager sm, string screen)
    {
        var ui = sm.stageUI;
        var p = game.Player;
        switch (screen)
        {
            case "battle":
                game.RunUntilTurn(Turn.Player);
                game.RunSeconds(1.5);
                return sm.GameObject.Scene.Roots.First();
            case "boss":
                ui.ShowBossText();
                // The boss text is at rest by 0.6 s and hidden again by 1 s, as TweenManagerTests
                // shows, so the shared wait would miss it.
                game.RunSeconds(0.7);
                return ui.bossText.GameObject;
            case "banner":
                ui.turnChangePanel.ShowTurnPanel(Side.Player);
                game.RunSeconds(0.5);
                return ui.turnChangePanel.GameObject;
            case "pile":
                game.RunUntilTurn(Turn.Player);
                game.RunSeconds(1.5);
                ui.cardViewPanel.ActivateCardViewPanel(Pile.Deck);
                break;
            case "enemyInfo":
                game.RunUntilTurn(Turn.Player);
                // The buff goes in before the panel opens, so that there are buff texts to
                // measure.
                sm.enemyStatus.d.buffs[0].Add(new BuffData(Buff.Poison, 12, 3));
                ui.enemyInfoPanel.ActivatePanel(0);
                break;
            case "bag":
                p.OwnedItems.AddRange(new[] { Item.Apple, Item.Garlic, Item.Banana });
                ui.bagPanel.ActivatePanel();
                break;
            case "shop": ui.ActivateEventPanel(Menu.Shop); break;
            case "fairy": ui.ActivateEventPanel(Menu.Fairy); break;
            case "chest": ui.ActivateEventPanel(Menu.Chest); break;
            case "capture": ui.ActivateGetPanel(new CardData(Mon.Fang)); break;
            case "defeat": ui.gameOverPanel.ActivatePanel(); break;
            case "records": ui.memoryPanel.ActivatePanel(); break;
            case "settings":
                ui.settingPanelObj.SetActive(true);
                ui.settingPanel.Initialize();
                break;
            case "review": ui.reviewPanel.ActivatePanel(); break;
            case "talk": ui.talkPanel.ActivatePanel(0); break;
            case "alert":
                ui.PopupAlertPanel(0);
                game.RunSeconds(0.5);
                return ui.alertPanel.GameObject;
            case "home": break;
            case "deck": ui.ActivateCardDeckPanel(Menu.Deck); break;
            case "combine": ui.ActivateCardDeckPanel(Menu.Combine); break;
            case "collection": ui.ActivateCardDeckPanel(Menu.Collection); break;
            case "upgrade": ui.ActivateCardDeckPanel(Menu.Upgrade); break;
            case "confirm": ui.ActivateConfirmPanel(p.OwnedCards[0], Menu.Combine, p.OwnedCards[1]); break;
            case "advert":
                App.AdvertTestSteps.WaitForRewardedReady(game);
                AdvertManager.Instance!.OnReward();
                App.AdvertTestSteps.WaitForShowing(game);
                game.RunSeconds(1);
                return AdOverlayView.Instance!.overlayObj;
        }
        game.RunSeconds(1);
        // The last arm serves deck, combine, collection and upgrade, which share the card deck
        // panel.
        return screen switch
        {
            "pile" => ui.cardViewPanel.GameObject, "enemyInfo" => ui.enemyInfoPanel.GameObject, "bag" => ui.bagPanel.GameObject,
            "shop" => ui.shopPanel.GameObject, "fairy" or "chest" => ui.eventPanel.GameObject, "capture" => ui.getPanel.GameObject,
            "defeat" => ui.gameOverPanel.GameObject, "records" => ui.memoryPanel.GameObject, "settings" => ui.settingPanelObj,
            "review" => ui.reviewPanel.GameObject, "talk" => ui.talkPanel.GameObject, "home" => ui.homePanel.GameObject,
            "confirm" => ui.confirmPanel.GameObject, _ => ui.cardDeckPanel.GameObject,
        };
    }

    /// <summary>Texts on screen, with the size they are drawn at in canvas units.</summary>
    public static List<(Text Text, float Size)> DrawnTexts(HeadlessGame game, GameObject root)
    {
        // Layout groups must be applied first, because the positions and sizes read below depend
        // on them.
        LayoutGroup.ApplyAll(game.Host);
        var texts = new List<Text>();
        root.GetComponentsInChildren(texts);
        var shown = new List<(Text, float)>();
        foreach (var t in texts)
        {
            if (!t.IsActiveAndEnabled || string.IsNullOrWhiteSpace(t.Value) || t.Alpha <= 0.05f) continue;
            float scale = t.Transform.LossyScale;
            // The canvas origin is its middle, so a text counts as on screen while its centre is
            // within 540 across and 960 up or down; one that only pokes in from outside is
            // skipped.
            var c = t.Transform.CanvasCenter;
            // Parked panels and hidden pop-ins are not on screen.
            if (scale < 0.05f || MathF.Abs(c.X) > 540 || MathF.Abs(c.Y) > 960) continue;
            // The layout gives the font size after shrink-to-fit, and the accumulated scale turns
            // it into the drawn size: 48 at scale 0.75 is 36, enough for Body but too small for
            // Title.
            shown.Add((t, t.GetLayout(game.Backend.TextMeasurer).FontSize * scale));
        }
        return shown;
    }
}
