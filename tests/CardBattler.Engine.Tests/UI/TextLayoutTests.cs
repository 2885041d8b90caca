using System.Numerics;

namespace CardBattler.Engine.Tests.UI;

// The approximate measurer: a CJK character is as wide as the size, any other 0.55 of it
// (so at size 40: 40 and 22 units).
public class TextLayoutTests
{
    static readonly ApproximateTextMeasurer M = new();

    [Theory]
    [InlineData("Turn End Now", 200f, new[] { "Turn End", "Now" })]
    [InlineData("あいうえおかきくけこ", 170f, new[] { "あいうえ", "おかきく", "けこ" })]
    // no line starts with 。 and none ends with 「
    [InlineData("あいう。えお", 120f, new[] { "あい", "う。え", "お" })]
    [InlineData("あい「うえ」", 120f, new[] { "あい", "「う", "え」" })]
    // a word longer than the line is cut between letters
    [InlineData("abcdefghij", 100f, new[] { "abcd", "efgh", "ij" })]
    // Latin inside Japanese parts at the script change, and spaces are dropped at the break
    [InlineData("攻撃 Attack 10", 260f, new[] { "攻撃 Attack", "10" })]
    public void Wrapping_breaks_at_spaces_and_between_CJK_characters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, 40, false, width, M));
    }

    [Fact]
    public void Explicit_line_breaks_make_lines_and_the_block_height_counts_the_line_spacing()
    {
        var l = TextLayout.Compute("攻撃\nAttack\r\n", new TextStyle(40, LineSpacing: 1.5f), new Vector2(500, 500), M);
        Assert.Equal(new[] { "攻撃", "Attack", "" }, l.Lines.Select(x => x.Text));
        Assert.Equal(40 + 2 * 60, l.Height, 3);
        Assert.Equal(6 * 22, l.Width, 3);
        Assert.True(l.Fits);
    }

    [Fact]
    public void AutoShrink_finds_the_largest_size_that_fits()
    {
        // "Victory" is 3.85 x size wide: on one line in 200 units (and half a unit of slack) it fits up to size 52.08.
        var l = TextLayout.Compute("Victory", new TextStyle(80), new Vector2(200, 100), M);
        Assert.True(l.Fits);
        Assert.Single(l.Lines);
        Assert.InRange(l.FontSize, 51.5f, 52.08f);
    }

    [Fact]
    public void Shrinking_may_rewrap_into_more_lines_when_that_fits_larger()
    {
        // Eight kanji in a 160x120 box: one line needs size 20, two lines of four fit up to size 40.1;
        // three lines of three would be wide enough at 53 but too tall.
        var l = TextLayout.Compute("あいうえおかきく", new TextStyle(60, MinFontSize: 10), new Vector2(160, 120), M);
        Assert.True(l.Fits);
        Assert.Equal(2, l.Lines.Count);
        Assert.InRange(l.FontSize, 39.5f, 40.13f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_text_that_cannot_fit_reports_it_at_its_final_size(bool shrink)
    {
        var l = TextLayout.Compute("This is far too long for the box", new TextStyle(60, MinFontSize: 30, AutoShrink: shrink), new Vector2(120, 40), M);
        Assert.False(l.Fits);
        Assert.Equal(shrink ? 30 : 60, l.FontSize);
    }

    [Fact]
    public void A_text_component_logs_an_overflow_once_and_relayouts_only_on_change()
    {
        using var ui = new UiStage();
        var go = ui.Box("Note", null, 0, 0, 100, 40, image: false);
        var t = go.AddComponent<Text>();
        t.Value = "A much longer note than fits";
        Log.Clear();
        var first = t.GetLayout(M);
        Assert.Same(first, t.GetLayout(M));
        Assert.False(first.Fits);
        Assert.Equal(1, Log.Count(LogLevel.Warning));
        Assert.Contains("Note", Log.Entries[^1].Text);

        t.Value = "OK";
        var second = t.GetLayout(M);
        Assert.NotSame(first, second);
        Assert.True(second.Fits);
        Assert.Equal(40, second.FontSize);
        go.Transform.SetSize(60, 40);   // a new rect size lays it out again
        Assert.NotSame(second, t.GetLayout(M));
        Assert.Equal(1, Log.Count(LogLevel.Warning));
    }
}
