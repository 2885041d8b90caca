/*
 * Loads the pictures of four asset folders and draws them in labelled cells, 35 to a page, with
 * one screenshot per page. Entries are gathered first, then each page builds its scene in the
 * callback passed to Show, which also fills the list of cells that the pixel check reads
 * afterwards. A picture passes if enough of its rect differs from the cell colour, so a blank one
 * fails by name.
 */
using Xunit.Abstractions;
using static CardBattler.WindowTests.WindowSession;

namespace CardBattler.WindowTests;

/// <summary>Every picture of the game on a few pages with its name, to look at by eye.</summary>
public class ContactSheetTests
{
    static readonly string[] Backdrops = { "battlebacks1_nature_002", "NA_Background image_Nature_063", "battlebacks1_fort_001" };
    const int Columns = 5, Rows = 7;
    const float CellW = 200, CellH = 250, Gap = 12;

    readonly ITestOutputHelper output;

    public ContactSheetTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Every_picture_loads_and_shows_on_a_contact_sheet()
    {
        var entries = new List<(string Folder, Sprite Sprite)>();
        foreach (var folder in new[] { "monsters", "icons", "ui", "backgrounds" })
        {
            var dir = Path.Combine(Assets, folder);
            // A missing folder is just logged here, but without monsters or backgrounds the checks
            // below still fail; icons and ui may be absent.
            if (!Directory.Exists(dir))
            {
                output.WriteLine($"no {folder} folder yet");
                continue;
            }
            foreach (var s in Sprite.LoadFolder(dir)) entries.Add((folder, s));
        }

        // The battle cannot be drawn without these.
        Assert.True(entries.Exists(e => e.Folder == "monsters"), "assets/monsters has no pictures");
        foreach (var name in Backdrops)
            Assert.True(entries.Exists(e => e.Folder == "backgrounds" && e.Sprite.Name == name), $"backdrop missing: {name}");

        int perPage = Columns * Rows;
        // Rounds up: 80 pictures give (80 + 34) / 35 = 3 pages, and 70 give exactly 2.
        int pages = (entries.Count + perPage - 1) / perPage;
        using var win = new WindowSession(output);
        for (int page = 0; page < pages; page++)
        {
            var onPage = entries.Skip(page * perPage).Take(perPage).ToList();
            var cells = new List<(string Label, Image Picture)>();
            win.Show(scene =>
            {
                var canvas = Backdrop(scene, Color.Hex("#15121f"));
                // The grid is centred across and hangs from 40 units below the top edge, with y
                // pointing up: left is -524 and top is 920. Picture 7 sits in column 2, row 1, at
                // x = 0 and y = 533.
                float left = -(Columns * CellW + (Columns - 1) * Gap) / 2f, top = 1920 / 2f - 40;
                for (int i = 0; i < onPage.Count; i++)
                {
                    var (folder, sprite) = onPage[i];
                    float x = left + (i % Columns) * (CellW + Gap) + CellW / 2f;
                    float y = top - (i / Columns) * (CellH + Gap) - CellH / 2f;
                    var cell = Place($"{folder}/{sprite.Name}", canvas.Transform, x, y, CellW, CellH);
                    var back = cell.AddComponent<Image>();
                    back.Color = Color.Hex("#2c2840");
                    back.CornerRadius = 12;
                    // Raised by 30 and 76 shorter than the cell, which leaves the bottom strip to
                    // the name.
                    var pic = Place("Picture", cell.Transform, 0, 30, CellW - 16, CellH - 76).AddComponent<Image>();
                    pic.Sprite = sprite;
                    pic.PreserveAspect = true;
                    var label = Place("Name", cell.Transform, 0, -CellH / 2f + 30, CellW - 8, 56).AddComponent<Text>();
                    label.Value = $"{folder}/\n{sprite.Name}";
                    label.FontSize = 24;
                    label.MinFontSize = 12;
                    label.LineSpacing = 1.05f;
                    label.Color = Color.Hex("#e8e4ff");
                    cells.Add(($"{folder}/{sprite.Name}", pic));
                }
            });

            Assert.Empty(win.Backend.Textures.Failed);
            var px = win.Screenshot($"contact-sheet-{page + 1}");
            foreach (var (label, pic) in cells)
            {
                // These two are exempt from the pixel check but still have to load.
                if (pic.Sprite!.Name is "transparent_0" || label == "backgrounds/None") continue;
                // Anything that differs from the cell's own panel colour is the picture.
                float drawn = win.Share(px, pic.GameObject, p => Math.Abs(p.R - 0x2c) + Math.Abs(p.G - 0x28) + Math.Abs(p.B - 0x40) > 40);
                // The cell colour is (44, 40, 64), so a pixel of (60, 50, 80) counts as drawn with
                // 16 + 10 + 16 = 42.
                Assert.True(drawn > 0.03f, $"{label} shows nothing ({drawn:P1})");
            }
        }
        output.WriteLine($"{entries.Count} pictures on {pages} page(s)");
    }
}
