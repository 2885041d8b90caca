using Xunit.Abstractions;
using static CardBattler.WindowTests.WindowSession;

namespace CardBattler.WindowTests;

/// <summary>The real game in the window on a prepared record: are the figures and the cards drawn?</summary>
public class FiguresWindowTests
{
    readonly ITestOutputHelper output;

    public FiguresWindowTests(ITestOutputHelper output) => this.output = output;

    static void PrepareBattle(GameParam r)
    {
        var p = r.playerData;
        p.step = 10;
        p.Stage = 1;
        p.SubStage = 2;
        p.eventList = new List<int> { 0, 0, 1, 0, 2, 0, 0, 3, 0, 9 };
        p.Defense = 0;
        r.currentState = GameState.Idle;

        var e = r.enemyData;
        e.enemyCount = 3;
        e.Monsters = new List<Mon> { Mon.Stone, Mon.Bear, Mon.Pixy };
        e.Atks = new List<double> { 10, 15, 5 };
        e.Defenses = new List<double> { 12, 0, 0 };
        e.MaxHPs = new List<double> { 80, 120, 50 };
        e.CurrentHPs = new List<double> { 80, 90, 50 };
        e.buffs = new List<List<BuffData>>
        {
            new() { new BuffData(Buff.AtkUp, 3, 2) },
            new() { new BuffData(Buff.Poison, 4, 3), new BuffData(Buff.DefDown, 2, 2) },
            new(),
        };
    }

    [Fact]
    public void Figures_cards_and_a_burning_enemy_are_drawn_in_the_real_battle_screen()
    {
        using var game = new GameWindow(output, PrepareBattle);
        game.WaitFor(() => game.Stage is { IsSetUp: true, CurrentTurn: Turn.Player } s &&
                           s.deckController.hands.Count == 5, "the first hand was not dealt", 20);
        var sm = game.Stage!;
        // Let the appear fades and the deal settle.
        game.Run(1.2);
        var figures = game.Record.enemyData.enemyObjs;
        Assert.Equal(3, figures.Count);

        var px = game.Screenshot("figures-battle");

        // Enemy pictures: the picture is really drawn where the figure stands (compare with it hidden).
        var hidden = game.With(() => { foreach (var f in figures) f.enemyImage.Enabled = false; },
            () => { foreach (var f in figures) f.enemyImage.Enabled = true; });
        foreach (var f in figures)
            Assert.True(game.Session.Changed(px, hidden, f.enemyImage.GameObject) > 0.2f, $"enemy {f.index}'s picture is not drawn");

        // HP bars: the front fills show the share of HP left (red for enemies, green for the player).
        static bool Red((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 110 && p.B < 110;
        static bool Green((byte R, byte G, byte B, byte A) p) => p.G > 170 && p.R < 140 && p.B < 140;
        var bear = figures[1];
        var bearBar = bear.hpSlider.hpSlider.FillRect!;
        Assert.True(game.Share(px, bearBar.GameObject, Red) > 0.7f, "the bear's HP bar fill is not drawn");
        var track = bear.hpSlider.GameObject.Transform;
        Assert.InRange(bearBar.Size.X / (track.Size.X - 8), 0.72f, 0.78f);
        Assert.True(game.Share(px, sm.playerObj.hpSlider.hpSlider.FillRect!.GameObject, Green) > 0.7f, "the player's HP bar is not drawn");

        // Intent badges and buff slots show real pictures; a text draws glyphs.
        foreach (var f in figures) Assert.True(f.nextActionObj.ActiveInHierarchy, $"enemy {f.index} shows no intent");
        var badges = game.With(() => { foreach (var f in figures) f.enemyActionImage.Enabled = false; },
            () => { foreach (var f in figures) f.enemyActionImage.Enabled = true; });
        foreach (var f in figures)
            Assert.True(game.Session.Changed(px, badges, f.enemyActionImage.GameObject) > 0.15f, $"enemy {f.index}'s intent icon is not drawn");

        // The five cards of the hand, each with its picture and texts.
        foreach (var card in sm.deckController.hands)
        {
            var view = sm.GetCardObject(card)!;
            Assert.True(game.Share(px, view.GameObject, p => p.R + p.G + p.B > 60) > 0.6f, $"card {card.monster} is not drawn");
            var noText = game.With(() => view.noteText.Enabled = false, () => view.noteText.Enabled = true);
            Assert.True(game.Session.Changed(px, noText, view.noteText.GameObject) > 0.03f, $"card {card.monster} draws no note");
        }

        // Every card text fits its box with the real font, in both languages.
        var probe = sm.cardPrefab.Instantiate(sm.cardObjParent.Transform);
        foreach (bool jpn in new[] { false, true })
        {
            SaveLoadManager.Instance!.languageJpn = jpn;
            foreach (var monster in GameDB.Instance!.monsterDB.mDic.Keys)
            {
                probe.Initialize(new CardData(monster) { lv = 5 });
                foreach (var t in new[] { probe.nameText, probe.noteText, probe.lvText, probe.manaText })
                    Assert.True(t.GetLayout(game.Backend.TextMeasurer).Fits, $"{monster}: \"{t.Value}\" does not fit its card");
            }
        }
        SaveLoadManager.Instance!.languageJpn = false;
        GameObject.Destroy(probe.GameObject);

        // The marks: a curse, a locked card and a card in the deck, shown large over the player's band.
        game.Record.playerData.ifUnrockMonsterDic[Mon.Witch] = false;
        var curse = MarkedView(sm, new CardData(Mon.Curse), -330);
        var locked = MarkedView(sm, new CardData(Mon.Witch), 0);
        locked.CheckAndActivateRock(true, sm.stageUI);
        var inDeck = MarkedView(sm, new CardData(Mon.Fang) { isAssignedDeck = true }, 330);
        inDeck.CheckAndActivateCheckMark(true);
        game.Host.RunFrame();
        var marks = game.Screenshot("figures-card-marks");
        var noLock = game.With(() => locked.rockObj.SetActive(false), () => locked.rockObj.SetActive(true));
        Assert.True(game.Session.Changed(marks, noLock, locked.rockObj.Find("Lock")!) > 0.3f, "the lock mark is not drawn");
        var noCheck = game.With(() => inDeck.checkMarkObj.SetActive(false), () => inDeck.checkMarkObj.SetActive(true));
        Assert.True(game.Session.Changed(marks, noCheck, inDeck.checkMarkObj) > 0.5f, "the check mark is not drawn");
        var noCurse = game.With(() => curse.unusableObj!.SetActive(false), () => curse.unusableObj!.SetActive(true));
        Assert.True(game.Session.Changed(marks, noCurse, curse.charactorImage.GameObject) > 0.3f, "the curse card is not greyed");
        foreach (var v in new[] { curse, locked, inDeck }) GameObject.Destroy(v.GameObject);
        game.Host.RunFrame();

        // A burning enemy: mid-dissolve part of the picture is gone pixel by pixel, with a glow at the edge.
        var pixy = figures[2];
        TweenManager.Instance!.BurnEffect(pixy.GameObject, pixy.enemyImage, sm);
        game.RunUntil(() => pixy.enemyImage.Material!.GetFloat("_FadeAmount") >= 0.45f, 3);
        var burning = game.Screenshot("figures-burning");
        float fade = pixy.enemyImage.Material!.GetFloat("_FadeAmount");
        Assert.InRange(fade, 0.45f, 0.9f);
        var gone = game.With(() => pixy.enemyImage.Enabled = false, () => pixy.enemyImage.Enabled = true);
        float left = game.Session.Changed(burning, gone, pixy.enemyImage.GameObject);
        float whole = game.Session.Changed(px, hidden, pixy.enemyImage.GameObject);
        output.WriteLine($"dissolve at {fade:0.00}: {left:P0} of the picture's area differs from the backdrop, {whole:P0} before");
        Assert.InRange(left, whole * 0.1f, whole * 0.85f);
        static bool Glow((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 80 && p.G < 210 && p.B < 90;
        Assert.True(game.Share(burning, pixy.enemyImage.GameObject, Glow) > 0.002f, "the dissolve edge does not glow");

        game.RunUntil(() => pixy.Transform.Position.Y < -1000, 3);
        Assert.True(pixy.Transform.Position.Y < -1000, "the burnt figure was not moved out of sight");
        game.Screenshot("figures-burnt");
    }

    static CardObj MarkedView(StageManager sm, CardData card, float x)
    {
        var view = sm.cardPrefab.Instantiate(sm.cardObjParent.Transform);
        view.Transform.AnchoredPosition = new System.Numerics.Vector2(x, 60);
        view.Transform.LocalScale = new System.Numerics.Vector3(1.4f, 1.4f, 1);
        view.Initialize(card);
        return view;
    }
}
