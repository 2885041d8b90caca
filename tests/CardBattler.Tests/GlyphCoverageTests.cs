using System.Text;

namespace CardBattler.Tests;

/// <summary>
/// The font is loaded with exactly the characters of assets/glyphs.txt (plus ASCII); any other
/// character draws as "?". This fails, listing them, when a game source writes a character the
/// list lacks. Run with CARDBATTLER_UPDATE_GLYPHS=1 to add the missing ones to the list instead.
/// </summary>
public class GlyphCoverageTests
{
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CardBattler.sln"))) return d.FullName;
        throw new InvalidOperationException("CardBattler.sln not found above the test folder");
    }

    static IEnumerable<string> Runes(string text)
    {
        foreach (var r in text.EnumerateRunes())
            if (r.Value > 126 && r.Value != 0xFEFF && !(r.Value < 0x3000 && Rune.IsWhiteSpace(r))) yield return r.ToString();
    }

    [Fact]
    public void Every_character_of_the_game_sources_is_in_the_glyph_list()
    {
        var root = RepoRoot();
        var game = Path.Combine(root, "src", "CardBattler");
        var glyphsPath = Path.Combine(game, "assets", "glyphs.txt");
        var listed = new HashSet<string>(Runes(File.ReadAllText(glyphsPath)));

        var missing = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(game, file);
            if (rel.StartsWith("bin" + Path.DirectorySeparatorChar) || rel.StartsWith("obj" + Path.DirectorySeparatorChar)) continue;
            foreach (var ch in Runes(File.ReadAllText(file)))
                if (!listed.Contains(ch)) missing.TryAdd(ch, rel);
        }

        if (missing.Count > 0 && Environment.GetEnvironmentVariable("CARDBATTLER_UPDATE_GLYPHS") == "1")
        {
            File.AppendAllText(glyphsPath, string.Concat(missing.Keys) + "\n");
            return;
        }
        Assert.True(missing.Count == 0,
            "characters missing from assets/glyphs.txt (they would draw as '?'; run the tests with CARDBATTLER_UPDATE_GLYPHS=1 to add them): " +
            string.Join(" ", missing.Select(kv => $"{kv.Key} ({kv.Value})")));
    }
}
