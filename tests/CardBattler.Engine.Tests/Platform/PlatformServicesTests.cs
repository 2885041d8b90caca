using System.ComponentModel;
using System.Globalization;
using CardBattler.Engine.Platform;

namespace CardBattler.Engine.Tests.Platform;

public class SystemLanguageTests : IDisposable
{
    readonly CultureInfo previousUi = CultureInfo.CurrentUICulture;
    readonly string? previousEnv = Environment.GetEnvironmentVariable(SystemLanguage.OverrideVariable);

    public SystemLanguageTests() => Log.Clear();

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = previousUi;
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, previousEnv);
    }

    [Theory]
    [InlineData("ja-JP", null, true)]
    [InlineData("ja", null, true)]
    [InlineData("en-US", null, false)]
    [InlineData("fr-FR", null, false)]
    [InlineData("zh-Hans", null, false)]
    [InlineData("", null, false)]          // the invariant culture: a language with no name
    [InlineData("en-US", "ja", true)]
    [InlineData("ja-JP", "en", false)]
    [InlineData("ja-JP", " JA ", true)]
    public void Japanese_exactly_when_the_culture_or_the_override_says_so(string culture, string? overrideLang, bool expected)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, overrideLang);
        Assert.Equal(expected, SystemLanguage.IsJapanese());
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_unknown_override_warns_and_uses_the_system_language()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("ja-JP");
        Environment.SetEnvironmentVariable(SystemLanguage.OverrideVariable, "klingon");
        Assert.True(SystemLanguage.IsJapanese());
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("klingon"));
    }
}

public class WebAddressTests : IDisposable
{
    readonly List<string> handed = new();

    public WebAddressTests()
    {
        Log.Clear();
        WebAddress.ClearOpened();
        WebAddress.Opener = url => { handed.Add(url); return true; };
    }

    public void Dispose()
    {
        WebAddress.Opener = null;
        WebAddress.ClearOpened();
    }

    [Theory]
    [InlineData("ftp://files.example.org/game")]
    [InlineData("file:///home/player/save.json")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("market://details?id=game")]
    [InlineData("www.example.org/page")]
    [InlineData("/relative/path")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    public void Anything_but_an_absolute_http_address_is_refused(string url)
    {
        Assert.False(WebAddress.Open(url));
        Assert.Empty(handed);
        Assert.Empty(WebAddress.Opened);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("Refused"));
    }

    [Theory]
    [InlineData("https://store.example.org/apps/details?id=com.studio.game&hl=ja", "https://store.example.org/apps/details?id=com.studio.game&hl=ja")]
    [InlineData("HTTP://Example.org", "http://example.org/")]
    [InlineData("https://example.org/a b", "https://example.org/a%20b")]
    public void Http_addresses_are_handed_on_in_their_checked_form(string url, string expected)
    {
        Assert.True(WebAddress.Open(url));
        Assert.Equal(new[] { expected }, handed);
        Assert.Equal(new[] { expected }, WebAddress.Opened);
    }

    [Theory]
    [InlineData("https://player:hunter2@store.example.org/app?id=game&key=SECRET#top", "https://store.example.org/app?…")]
    [InlineData("ftp://admin:hunter2@files.example.org/x", "ftp://files.example.org/x")]
    [InlineData("notascheme://admin:hunter2@host\r\nWarning: forged line", "notascheme://hostWarning: forged line")]
    [InlineData("https://example.org/\u0007bell\u202Eevil", "https://example.org/%07bell%E2%80%AEevil")]
    public void An_address_in_the_log_has_no_credentials_query_or_control_characters(string url, string logged)
    {
        Assert.Equal(logged, WebAddress.ForLog(url));
    }

    [Fact]
    public void A_refused_address_is_logged_short_and_on_one_line()
    {
        string huge = "javascript://user:hunter2@x/" + new string('a', 3_000_000) + "\nError: forged line";
        Assert.False(WebAddress.Open(huge));
        var line = Assert.Single(Log.Entries, e => e.Text.Contains("Refused")).Text;
        Assert.DoesNotContain("hunter2", line);
        Assert.DoesNotContain("\n", line);
        Assert.InRange(line.Length, 1, 300);
    }

    [Fact]
    public void The_address_goes_to_the_opener_as_one_argument_never_through_a_shell()
    {
        const string tricky = "https://example.org/?q=a;rm%20-rf&x=$(id)|y`z`";
        Assert.True(WebAddress.TryCheck(tricky, out string url));
        var info = WebAddress.StartInfo(url)!;
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { url }, info.ArgumentList);
        string expectedProgram = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expectedProgram, info.FileName);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        WebAddress.Opener = _ => throw new Win32Exception(2, "no such program");
        Assert.False(WebAddress.Open("https://example.org/"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no such program"));
    }
}
