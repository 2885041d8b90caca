/*
 * Command-line entry point that loads both icon sets, checks the font and then runs one or all of
 * the drawing groups. Each group asks Dir for its output folder, builds bitmaps through Glyph or a
 * sibling class, and writes them with Save. Tables inside the groups pair an output file name with
 * a source icon and its colours, so most changes to the artwork are made there. The output root is
 * shared through a static field that Main must set before a group runs. An unknown icon name
 * throws and stops the run, leaving the files written so far.
 */
using SkiaSharp;

namespace AssetGen;

// Renders every picture of the game into the assets folder.
//   AssetGen <iconify-json-folder> <assets-folder> [monsters|icons|ui|backgrounds]
//   AssetGen <iconify-json-folder> <scratch-folder> preview <game-icons|noto> <icon>...   (raw glyphs, for choosing)
// The Iconify folder holds game-icons/icons.json and noto/icons.json (the npm packages' contents).
static class Program
{
    /// <summary>
    /// Root for the folders made by Dir; set once in Main from the second argument.
    /// </summary>
    static string _out = "";

    static int Main(string[] args)
    {
        // Exit codes: 2 for too few arguments, 1 for a missing font, 0 when finished.
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: AssetGen <iconify-json-folder> <assets-folder> [monsters|icons|ui|backgrounds | preview <set> <icon>...]");
            return 2;
        }
        var src = args[0];
        _out = args[1];
        var only = args.Length > 2 ? args[2] : null;
        // Both sets are loaded whichever group is chosen, so both JSON files must be present.
        var game = new IconSet(Path.Combine(src, "game-icons", "icons.json"), "game-icons");
        var noto = new IconSet(Path.Combine(src, "noto", "icons.json"), "noto");
        var fontPath = Path.Combine(_out, "fonts", "MPLUS1p-Bold.ttf");
        // The font is looked up in the output folder, not the source folder, and stays null when
        // the file is absent.
        using var bold = File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : null;
        // The pattern "null or ui" is tested as one unit, so a missing font stops only runs that
        // include the ui group. It happens before drawing starts, so such a run writes nothing.
        if (bold is null && only is null or "ui")
        {
            // The ad badge is lettered with the game's own bold font; copy the fonts in first.
            Console.Error.WriteLine($"missing {Path.Combine("fonts", "MPLUS1p-Bold.ttf")} in the assets folder");
            return 1;
        }

        if (only == "preview")
        {
            // Anything but "noto" selects the game-icons set. Skip yields an empty list when no
            // icons are named, and then only the folder is created.
            Preview.Run(args.Length > 3 && args[3] == "noto" ? noto : game, _out, args.Skip(4));
            return 0;
        }
        if (only is null or "monsters") Monsters(game);
        if (only is null or "icons") IconsSmall(game, noto);
        // The font check above has already returned if bold is null for these two cases, which is
        // what the "!" relies on.
        if (only is null or "ui") Ui(game, noto, bold!);
        if (only is null or "backgrounds") Backgrounds();
        Console.WriteLine("done");
        return 0;
    }

    /// <summary>
    /// Parses a hex colour and throws on a malformed one. Six digits give an opaque colour, so
    /// translucent uses add WithAlpha.
    /// </summary>
    static SKColor C(string hex) => SKColor.Parse(hex);

    // Dark ink shared by every glyph so monsters and icons look like one set.
    static readonly SKColor Ink = C("#1c142c");

    /// <summary>
    /// The first column becomes the file name, so it must be unique within the table: Save
    /// overwrites. The icon name must exist in the game-icons set, directly or as an alias.
    /// </summary>
    static void Monsters(IconSet game)
    {
        // name, glyph, top colour, bottom colour, glow
        (string Name, string Icon, string Top, string Bottom, string Glow)[] table =
        {
            ("Animal", "boar", "#d9a774", "#8a5632", "#ffe0b0"),
            ("Bat", "bat", "#a894d6", "#4a3878", "#d8c8ff"),
            ("Bear", "bear-head", "#b57a4c", "#5e3820", "#ffd0a0"),
            ("Curse", "cursed-star", "#f078e8", "#7a1e9a", "#ffb0ff"),
            ("Demon", "daemon-skull", "#ff6a5a", "#8a1030", "#ff9080"),
            ("Fang", "wolf-head", "#d2dbe8", "#66718a", "#e8f0ff"),
            ("Gargoyle", "gargoyle", "#9fb0c8", "#465470", "#c8d8f0"),
            ("Ghost", "floating-ghost", "#f4fdff", "#8cc4e0", "#c8f4ff"),
            ("GhostGirl", "ghost", "#fbf0ff", "#b894e0", "#f0d8ff"),
            ("Goblin", "goblin-head", "#9be060", "#3c7a22", "#d8ffb0"),
            ("Golem", "rock-golem", "#c4c88a", "#62683a", "#f0f0c0"),
            ("Hawk", "hawk-emblem", "#ffc878", "#a25a24", "#ffe8b8"),
            ("Mimic", "mimic-chest", "#f2b650", "#8c4a1c", "#ffe090"),
            ("MiniDragon", "spiked-dragon-head", "#ff9448", "#b42a1c", "#ffc080"),
            ("Pixy", "fairy", "#ffb0e2", "#d0509e", "#ffe0f4"),
            ("Scorpion", "scorpion", "#ffd848", "#b87218", "#fff0a0"),
            ("Sheep", "sheep", "#ffffff", "#d8cfbf", "#ffffff"),
            ("ShieldSoldier", "black-knight-helm", "#a8c4f0", "#3a5698", "#d0e0ff"),
            ("Stone", "stone-pile", "#c8c8d2", "#6c6c7a", "#e8e8f0"),
            ("Succubus", "devil-mask", "#ff6cb0", "#a01860", "#ffb0d8"),
            ("Troll", "troll", "#8ccab0", "#3a6c5a", "#c8f0e0"),
            ("Undine", "water-splash", "#8ae4ff", "#2a72d0", "#c0f0ff"),
            ("Wall", "stone-wall", "#dc9a78", "#8a4634", "#ffd0b8"),
            ("Witch", "witch-face", "#c494ff", "#5a2eaa", "#e8d0ff"),
        };
        var dir = Dir("monsters");
        foreach (var m in table)
        {
            // At 512 pixels the outline is about 14 wide and the usual padding 46. The glow colour
            // is parsed as opaque, so its alpha is lowered to 200 here.
            var st = new GlyphStyle(C(m.Top), C(m.Bottom), Outline: Ink, OutlineFrac: 0.028f,
                // The bat is very wide; let it use the full width so it is not tiny on a card.
                Glow: C(m.Glow).WithAlpha(200), GlowFrac: 0.03f, Padding: m.Name == "Bat" ? 0.04f : 0.09f);
            using var pic = game.Picture(m.Icon);
            using var bmp = Glyph.Styled(pic, game.ViewBox, 512, st);
            Save(bmp, dir, m.Name);
        }
        Transparent(dir);
    }

    /// <summary>
    /// Fills one folder from several sources: tinted glyphs, sword and arrow pairs, emoji items and
    /// a drawn dot. They share a namespace, so a name repeated between the lists would replace the
    /// earlier file.
    /// </summary>
    static void IconsSmall(IconSet game, IconSet noto)
    {
        var dir = Dir("icons");
        // Game-icons glyphs tinted by meaning: red attack/danger, blue defence, green healing, purple curse/poison, gold money.
        (string Name, string Icon, string Top, string Bottom)[] tinted =
        {
            ("Attack", "crossed-swords", "#ff9a80", "#e02a2a"),
            ("Defense", "shield", "#7cc0ff", "#2a5ac8"),
            ("Buff", "upgrade", "#ffe066", "#f08a1a"),
            ("DeBuff", "armor-downgrade", "#c08cff", "#5a2ea0"),
            ("Event", "perspective-dice-six-faces-random", "#7ef0e0", "#1a8a9e"),
            ("Heal", "health-normal", "#8ef080", "#22963a"),
            ("DefDown", "cracked-shield", "#9fb0d0", "#4a5a80"),
            ("DefUp", "checked-shield", "#8cd0ff", "#2466d8"),
            ("Curse", "cursed-star", "#f078e8", "#7a1e9a"),
            ("Poison", "poison-bottle", "#d08cff", "#6a24a8"),
            ("Enemy", "imp-laugh", "#ffae70", "#d2482a"),
            ("Shop", "shop", "#ffd27a", "#c2782a"),
            ("Chest", "open-treasure-chest", "#ffd866", "#b8701c"),
            ("Boss", "crowned-skull", "#ff8a7a", "#b81a30"),
            ("Coin", "two-coins", "#fff080", "#d8960e"),
        };
        foreach (var t in tinted)
        {
            using var pic = game.Picture(t.Icon);
            // Only the two gradient colours vary; outline, halo and padding come from SmallStyle,
            // which keeps the set uniform.
            using var bmp = Glyph.Styled(pic, game.ViewBox, 128, SmallStyle(C(t.Top), C(t.Bottom)));
            Save(bmp, dir, t.Name);
        }

        // Attack up / down: a sword with an arrow badge, so the two never rely on colour alone.
        SwordWithArrow(game, dir, "AtkUp", C("#ff8a5a"), C("#c8302a"), up: true);
        // Both calls use the same sword and arrow glyphs; the flag turns the arrow and picks its
        // colours.
        SwordWithArrow(game, dir, "AtkDown", C("#c8a0b0"), C("#70445a"), up: false);

        // Items keep their own colours.
        (string Name, string Icon)[] items =
        {
            ("Apple", "red-apple"), ("Strawberry", "strawberry"), ("Cheese", "cheese-wedge"),
            ("Acorns", "chestnut"), ("Garlic", "garlic"), ("Banana", "banana"), ("Scale", "fish"),
            ("Meat", "meat-on-bone"), ("Bag", "backpack"), ("Ad", "ticket"),
        };
        foreach (var it in items)
        {
            using var pic = noto.Picture(it.Icon);
            using var bmp = Glyph.Styled(pic, noto.ViewBox, 128, NotoStyle());
            Save(bmp, dir, it.Name);
        }

        NoneDot(dir);
        Transparent(dir);
    }

    static GlyphStyle SmallStyle(SKColor top, SKColor bottom) =>
        // Dark ink plus a pale halo: reads on the light meadow and on dark panels alike.
        new(top, bottom, Outline: Ink, OutlineFrac: 0.035f, Glow: new SKColor(255, 255, 255, 150), GlowFrac: 0.03f, Padding: 0.08f, Bevel: 0.8f);

    /// <summary>
    /// Tint is off, so the emoji keep their colours and the two whites are never read. A bevel of 0
    /// skips the rim shading. Padding and outline are fractions of the output size.
    /// </summary>
    static GlyphStyle NotoStyle(float pad = 0.08f, float outline = 0.028f) =>
        new(SKColors.White, SKColors.White, Tint: false, Outline: Ink.WithAlpha(230), OutlineFrac: outline,
            Glow: new SKColor(255, 255, 255, 120), GlowFrac: 0.025f, Padding: pad, Bevel: 0);

    /// <summary>
    /// Sword and arrow are dressed separately and stacked afterwards, so the arrow keeps its own
    /// outline and halo where it overlaps the sword. Merging them first, as Figures does, would
    /// give one shared outline and one gradient.
    /// </summary>
    static void SwordWithArrow(IconSet game, string dir, string name, SKColor top, SKColor bottom, bool up)
    {
        const int size = 128;
        using var raw = Glyph.NewBitmap(size, size);
        using (var c = new SKCanvas(raw))
        {
            c.Clear(SKColors.Transparent);
            using var sword = game.Picture("broadsword");
            // The sword gets the upper left 88 pixels. The arrow box starts at x = 70 and y = 58,
            // so their boxes overlap by 26 by 38 pixels.
            Glyph.DrawFitted(c, sword, game.ViewBox, new SKRect(8, 8, 96, 96));
        }
        using var swordBmp = Glyph.Dress(raw, size, size, SmallStyle(top, bottom));

        using var araw = Glyph.NewBitmap(size, size);
        using (var c = new SKCanvas(araw))
        {
            c.Clear(SKColors.Transparent);
            using var arrow = game.Picture("plain-arrow");
            var box = new SKRect(70, 58, 122, 122);
            if (up)
            {
                c.Save();
                // Mirrors about the box's middle, y = 90, so 58 and 122 swap and the arrow stays
                // in its box. Doing this before Dress keeps the bevel's light on the top edge;
                // flipping the dressed bitmap would light it from below.
                c.Scale(1, -1, 0, box.MidY);
                Glyph.DrawFitted(c, arrow, game.ViewBox, box);
                c.Restore();
            }
            else Glyph.DrawFitted(c, arrow, game.ViewBox, box);
        }
        var arrowStyle = up
            ? SmallStyle(C("#9cff7a"), C("#1e9a32"))
            : SmallStyle(C("#d89cff"), C("#6a24a8"));
        // The arrow is smaller than the sword, and the lower strength thins its rim to about 0.8
        // pixels.
        using var arrowBmp = Glyph.Dress(araw, size, size, arrowStyle with { Bevel = 0.5f });

        using var bmp = Glyph.NewBitmap(size, size);
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            // The arrow goes on second so that it covers the sword.
            c.BlitBitmap(swordBmp, 0, 0);
            c.BlitBitmap(arrowBmp, 0, 0);
        }
        Save(bmp, dir, name);
    }

    /// <summary>
    /// Drawn from circles, without an icon or Dress, so its sizes are fixed pixels for a 128
    /// canvas.
    /// </summary>
    static void NoneDot(string dir)
    {
        // "No action": a quiet grey ring with a dot, visible on any backdrop but never shouting.
        using var bmp = Glyph.NewBitmap(128, 128);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        using var halo = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 90), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawCircle(64, 64, 30, halo);
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = new SKColor(0x8a, 0x86, 0x98) };
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, Color = Ink.WithAlpha(200) };
        // The wide dark stroke covers radii 18 to 30 and the grey one 20.5 to 27.5, leaving a dark
        // edge of 2.5 pixels on both sides. The order matters: reversed, the ink would cover the
        // grey.
        c.DrawCircle(64, 64, 24, ink);
        c.DrawCircle(64, 64, 24, ring);
        using var dot = new SKPaint { IsAntialias = true, Color = new SKColor(0xa8, 0xa4, 0xb4) };
        // The same 12-pixel stroke spans radii 3 to 15. The dot then covers up to 8, so a dark
        // band of 7 pixels remains around it, with a gap of 3 before the outer ring.
        c.DrawCircle(64, 64, 9, ink);
        c.DrawCircle(64, 64, 8, dot);
        Save(bmp, dir, "None");
    }

    /// <summary>
    /// Needs a loaded font, which is passed on to Cards. Figures, Cards and Effects receive the
    /// same folder, so their file names must not clash with those used here.
    /// </summary>
    static void Ui(IconSet game, IconSet noto, SKTypeface bold)
    {
        var dir = Dir("ui");
        // Captures the folder and the emoji set, so the calls below list only output name, icon
        // and size. The pad is a fraction: 0.07 of 512 is about 36 pixels.
        void NotoPic(string name, string icon, int size, float pad = 0.08f)
        {
            using var pic = noto.Picture(icon);
            using var bmp = Glyph.Styled(pic, noto.ViewBox, size, NotoStyle(pad));
            Save(bmp, dir, name);
        }
        NotoPic("fairy", "woman-fairy", 512, 0.07f);
        NotoPic("chest", "treasure-chest", 512, 0.1f);
        NotoPic("mana", "gem-stone", 128);
        NotoPic("heart", "red-heart", 128);
        NotoPic("shield", "shield", 128);
        NotoPic("bag", "backpack", 128);
        NotoPic("book", "open-book", 128);
        NotoPic("gear", "gear", 128);
        NotoPic("lock", "locked", 128);

        Figures.Merchant(noto, dir);
        Figures.Hero(noto, dir);
        Figures.Random(noto, dir);

        // Reverses the usual scheme, with a white outline and a dark glow. At 0.06 the outline is
        // nearly 8 pixels wide, against 4.5 for the small icons.
        using (var pic = game.Picture("check-mark"))
        using (var bmp = Glyph.Styled(pic, game.ViewBox, 128,
                   new GlyphStyle(C("#8cff6a"), C("#1c9a2e"), Outline: SKColors.White, OutlineFrac: 0.06f,
                       Glow: Ink.WithAlpha(160), GlowFrac: 0.03f, Padding: 0.1f)))
            Save(bmp, dir, "check");

        Cards.All(dir, bold);
        Effects.All(dir);
    }

    static void Backgrounds()
    {
        var dir = Dir("backgrounds");
        Backdrops.All(dir);
        // Here "None" is an empty picture, unlike the ring and dot of the same name in the icons
        // folder.
        Save(TransparentBitmap(), dir, "None");
        Transparent(dir);
    }

    /// <summary>
    /// Creates the folder if needed and returns its path; an existing folder is kept with its
    /// contents. Call it before Save, which does not create folders.
    /// </summary>
    public static string Dir(string name)
    {
        var d = Path.Combine(_out, name);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Writes a PNG, replacing a file of the same name. The bitmap is only read and stays the
    /// caller's to dispose.
    /// </summary>
    public static void Save(SKBitmap bmp, string dir, string name)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        var path = Path.Combine(dir, name + ".png");
        using var f = File.Create(path);
        data.SaveTo(f);
        Console.WriteLine($"  {Path.GetFileName(dir)}/{name}.png {bmp.Width}x{bmp.Height}");
    }

    /// <summary>
    /// The erase sets each pixel to zero alpha, since NewBitmap leaves clearing to its callers.
    /// </summary>
    static SKBitmap TransparentBitmap()
    {
        var b = Glyph.NewBitmap(4, 4);
        b.Erase(SKColors.Transparent);
        return b;
    }

    /// <summary>
    /// Adds an empty 4 x 4 picture under a fixed name; the monsters, icons and backgrounds groups
    /// each call it last for their own folder.
    /// </summary>
    static void Transparent(string dir)
    {
        using var b = TransparentBitmap();
        Save(b, dir, "transparent_0");
    }
}
