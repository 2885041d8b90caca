/*
 * Checks the card view inside a real headless battle. Each test starts a FiguresGame, gets a view
 * bound to a CardData, then reads its parts or taps its button and watches OnCardPressed. NewView
 * makes the views, except in the hand test, which uses the one the battle dealt. The timing and
 * marking tests call Freeze first, so the turn machine does not act while they run. Initialize
 * leaves a view untappable, so a test that wants a press to count must call SwitchIncredible(true)
 * after it.
 */
namespace CardBattler.Tests.Screens;

public class FiguresCardViewTests
{
    /// <summary>A view from the battle's card template, placed in the open middle of the screen.</summary>
    static CardObj NewView(FiguresGame g, CardData card, float x = 0, float y = 150)
    {
        var view = g.Stage.cardPrefab.Instantiate(g.Stage.cardObjParent.Transform);
        view.Transform.AnchoredPosition = new System.Numerics.Vector2(x, y);
        view.Initialize(card);
        return view;
    }

    /// <summary>
    /// Columns are the monster, the action kind its card data must report, and the sprite name
    /// expected on the icon. The kind is compared with Param() before a view is made, so a changed
    /// card table fails there and not as a wrong icon. Act.Unusable expects the icon named "None".
    /// </summary>
    public static TheoryData<Mon, Act, string> Kinds => new()
    {
        // every kind a card has, and the longest names and notes
        { Mon.Fang, Act.Atk, "Attack" },
        { Mon.Stone, Act.Def, "Defense" },
        { Mon.Pixy, Act.Buff, "Buff" },
        { Mon.Curse, Act.Unusable, "None" },
        { Mon.Sheep, Act.Atk, "Attack" },
        { Mon.Demon, Act.Atk, "Attack" },
        { Mon.Gargoyle, Act.Atk, "Attack" },
        { Mon.ShieldSoldier, Act.Def, "Defense" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Binding_draws_every_part_of_the_card_for_each_action_kind(Mon monster, Act kind, string icon)
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        var card = new CardData(monster) { lv = 3 };
        Assert.Equal(kind, card.Param().actionType);
        var view = NewView(g, card);

        Assert.Same(card, view.card);
        Assert.Equal(monster.ToString(), view.charactorImage.Sprite!.Name);
        Assert.Equal(icon, view.iconImage.Sprite!.Name);
        Assert.Equal(GameDB.Instance!.FetchMonsterNameText(monster), view.nameText.Value);
        Assert.Equal(GameDB.Instance.FetchMonsterNoteText(card), view.noteText.Value);
        Assert.Equal("3", view.lvText.Value);
        Assert.Equal(card.Param().manaCost.ToString(), view.manaText.Value);
        Assert.True(view.manaObj.ActiveInHierarchy);
        Assert.False(view.checkMarkObj.ActiveInHierarchy);
        Assert.False(view.rockObj.ActiveInHierarchy);
        Assert.False(view.cardBtn.Interactable);
        Assert.Equal(kind == Act.Unusable, view.unusableObj!.ActiveInHierarchy);
        // The kind's colour, besides its icon.
        Assert.Equal(Palette.ForAction(kind), view.kindGraphics[0].Color);

        // Readable in both languages: nothing overflows at the hand size.
        SaveLoadManager.Instance!.languageJpn = true;
        // The language flag is changed first and the view bound again after it, because Initialize
        // writes the note in the language set at that moment.
        view.Initialize(card);
        Assert.Equal(GameDB.Instance.FetchMonsterNoteText(card), view.noteText.Value);
        var measurer = new ApproximateTextMeasurer();
        foreach (var t in new[] { view.nameText, view.noteText, view.lvText, view.manaText })
            Assert.True(t.GetLayout(measurer).Fits, $"\"{t.Value}\" does not fit its {t.Transform.Size} box");
        SaveLoadManager.Instance.languageJpn = false;
        view.Initialize(card);
        foreach (var t in new[] { view.nameText, view.noteText })
        {
            var layout = t.GetLayout(measurer);
            Assert.True(layout.Fits, $"\"{t.Value}\" does not fit its {t.Transform.Size} box");
            // Fitting could also be reached by shrinking the text, so the name and note must keep
            // a font size of at least 28 as well.
            Assert.True(layout.FontSize >= 28);
        }
    }

    [Fact]
    public void A_tap_is_accepted_once_per_0_4_s_through_the_real_button()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var view = NewView(g, new CardData(Mon.Fang));
        var times = new List<double>();
        // Clearing the event before subscribing means each entry in times is one accepted press,
        // stamped with the game clock.
        view.ResetOnCardPressed();
        view.OnCardPressed += () => times.Add(Time.TimeSinceStart);

        // Bound but not enabled by its owner: taps do nothing.
        g.Game.Tap(view.GameObject);
        Assert.Empty(times);

        view.SwitchIncredible(true);
        g.Game.Tap(view.GameObject);
        Assert.Single(times);
        Assert.True(view.IsPressGuarded);
        // A tap 0.1 s after the accepted one falls inside the guard and is swallowed, so the count
        // stays at one.
        g.Game.Host.RunUntil(() => Time.TimeSinceStart >= times[0] + 0.1);
        g.Game.Tap(view.GameObject);
        Assert.Single(times);

        // The guard is bracketed from both sides: still up 0.38 s after the first press, down
        // between 0.39 and 0.42 s. With frames of 1/60 s that leaves about one frame of room
        // around 0.4. The swallowed tap at 0.1 s must not restart the guard, or the release would
        // come near 0.5 s.
        g.Game.Host.RunUntil(() => Time.TimeSinceStart >= times[0] + 0.38);
        Assert.True(view.IsPressGuarded);
        g.Game.Host.RunUntil(() => !view.IsPressGuarded, 1);
        Assert.InRange(Time.TimeSinceStart - times[0], 0.39, 0.42);
        g.Game.Tap(view.GameObject);
        Assert.Equal(2, times.Count);
    }

    [Fact]
    public void A_curse_card_never_raises_its_event_even_when_enabled()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var view = NewView(g, new CardData(Mon.Curse));
        int pressed = 0;
        view.OnCardPressed += () => pressed++;
        view.SwitchIncredible(true);
        g.Game.Tap(view.GameObject);
        // Waiting 0.5 s outlasts the 0.4 s press guard, so a guard left by the first tap cannot be
        // why the second one raises nothing.
        g.Run(0.5);
        g.Game.Tap(view.GameObject);
        Assert.Equal(0, pressed);
        // A refused tap does not start the guard either.
        Assert.False(view.IsPressGuarded);
    }

    [Fact]
    public void A_pooled_view_bound_again_clears_its_marks_and_raises_only_the_new_handler()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        // The deck flag has to be true here, because CheckAndActivateCheckMark(true) shows the
        // mark only for a card that is in the deck.
        var oldCard = new CardData(Mon.Bear) { isAssignedDeck = true };
        var view = NewView(g, oldCard);
        var got = new List<string>();
        view.ResetOnCardPressed();
        view.OnCardPressed += () => got.Add("old");
        view.CheckAndActivateCheckMark(true);
        view.ActivateRock(true);
        view.SwitchIncredible(true);
        Assert.True(view.checkMarkObj.ActiveInHierarchy);
        Assert.True(view.rockObj.ActiveInHierarchy);
        // The lock takes the place of the mana badge: showing one hides the other.
        Assert.False(view.manaObj.ActiveInHierarchy);

        // Into a pool and out again for another card, as the owners do.
        view.SwitchIncredible(false);
        view.GameObject.SetActive(false);
        view.GameObject.SetActive(true);
        var newCard = new CardData(Mon.Stone);
        // Binding must undo what the previous use left behind: the check mark, the lock, the
        // hidden mana badge and the tappable button.
        view.Initialize(newCard);
        Assert.False(view.checkMarkObj.ActiveInHierarchy);
        Assert.False(view.rockObj.ActiveInHierarchy);
        Assert.True(view.manaObj.ActiveInHierarchy);
        Assert.False(view.cardBtn.Interactable);
        // Handlers are dropped by this call, made before the new owner subscribes. If "old" were
        // still attached, the single tap below would record two entries.
        view.ResetOnCardPressed();
        view.OnCardPressed += () => got.Add("new");
        view.SwitchIncredible(true);
        g.Game.Tap(view.GameObject);
        Assert.Equal(new[] { "new" }, got);
    }

    [Fact]
    public void The_lock_and_check_marks_follow_the_unlock_table_and_the_deck_flag()
    {
        using var g = new FiguresGame((Mon.Fang, 60));
        g.Freeze();
        var unlocked = g.Player.ifUnrockMonsterDic;
        // Both rows are written explicitly, so the outcome does not depend on which monsters the
        // player data starts with unlocked.
        unlocked[Mon.Fang] = true;
        unlocked[Mon.Witch] = false;
        var open = NewView(g, new CardData(Mon.Fang) { isAssignedDeck = false });
        // This card keeps the default deck flag, and the check mark expected further down needs
        // that default to mean "in the deck".
        var locked = NewView(g, new CardData(Mon.Witch), x: 300);

        // Passing true asks for the table to be consulted; Fang is unlocked there, so no lock
        // appears and the mana badge stays.
        open.CheckAndActivateRock(true, g.Stage.stageUI);
        Assert.False(open.rockObj.ActiveInHierarchy);
        Assert.True(open.manaObj.ActiveInHierarchy);
        open.CheckAndActivateCheckMark(true);
        Assert.False(open.checkMarkObj.ActiveInHierarchy);

        locked.CheckAndActivateRock(true, g.Stage.stageUI);
        Assert.True(locked.rockObj.ActiveInHierarchy);
        Assert.False(locked.manaObj.ActiveInHierarchy);
        locked.CheckAndActivateCheckMark(true);
        Assert.True(locked.checkMarkObj.ActiveInHierarchy);
        locked.CheckAndActivateCheckMark(false);
        Assert.False(locked.checkMarkObj.ActiveInHierarchy);
        // Passing false removes the lock although the table still has Witch locked, so the table
        // only matters when the argument is true.
        locked.CheckAndActivateRock(false, g.Stage.stageUI);
        Assert.False(locked.rockObj.ActiveInHierarchy);
    }

    [Fact]
    public void The_hand_plays_a_card_through_its_view_and_the_view_is_disabled_meanwhile()
    {
        using var g = new FiguresGame((Mon.Fang, 200));
        // The card must be affordable and not Unusable, or the tap would not play it. First throws
        // if the dealt hand holds no such card.
        var card = g.Stage.deckController.hands.First(c => c.Param().manaCost <= g.Player.CurrentMana && c.Param().actionType != Act.Unusable);
        var view = g.Stage.GetCardObject(card)!;
        Assert.True(view.cardBtn.Interactable, "a dealt card is not tappable");
        // Read before the tap, since playing the card spends the mana.
        int mana = g.Player.CurrentMana;
        g.Game.TapCard(card);
        Assert.Equal(mana - card.Param().manaCost, g.Player.CurrentMana);
        Assert.False(view.cardBtn.Interactable);
        // Filtering by SE.Card and comparing with a one-element list demands exactly one card
        // sound and ignores others. FiguresGame starts recording after the first hand is dealt, so
        // sounds of that deal are not in the list.
        Assert.Equal(new[] { SE.Card }, g.Sounds.Where(s => s == SE.Card));
    }
}
