/*
 * Checks the facts a desktop app reports about itself and how it opens web addresses. The
 * environment lookup, the process starter and the platform name are passed to the constructor, so
 * a test can pose as another system and no real program is started. Addresses that are refused, or
 * whose opener fails, must give false and one log line that keeps the address private.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace Tenby.Engine.Tests.Hosting;

public class DesktopAppInfoTests
{
    /// <summary>
    /// Looks a variable up in a fixed list. Find gives a default tuple when no name matches, so its
    /// Value is null, just as for a variable that isn't set.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => Array.Find(vars, v => v.Name == name).Value;

    [Theory]
    [InlineData("de_AT.UTF-8", "de", "AT")]
    [InlineData("pt_BR", "pt", "BR")]
    [InlineData("zh_TW.UTF-8", "zh", "TW")]
    [InlineData("sr_RS@latin", "sr", "RS")]
    [InlineData("es_419.UTF-8", "es", "419")]
    [InlineData("fr", "fr", "")]
    [InlineData("ja.eucJP", "ja", "")]
    [InlineData("EN_gb", "en", "GB")]
    [InlineData("C", "en", "")]
    [InlineData("C.UTF-8", "en", "")]
    [InlineData("POSIX", "en", "")]
    [InlineData("", "en", "")]
    [InlineData("   ", "en", "")]
    [InlineData("!!_??", "en", "")]
    [InlineData("de_Ö1", "de", "")]
    [InlineData("en_US:de", "en", "")]
    [InlineData("1234", "en", "")]
    public void Locale_names_give_language_and_region(string locale, string language, string region)
    {
        // The text after "." or "@" is dropped and letter case is normalised, so EN_gb gives en
        // and GB. An unusable region is left empty while the language stays, as in de_Ö1; an
        // unusable language falls back to en with no region.
        Assert.Equal((language, region), DesktopAppInfo.ParseLocale(locale));
    }

    [Theory]
    [InlineData("fr_FR", "de_DE", "it_IT", "fr", "FR")]
    [InlineData("", "de_DE", "it_IT", "de", "DE")]
    [InlineData(null, null, "it_IT.UTF-8", "it", "IT")]
    [InlineData("C", "de_DE", "it_IT", "en", "")]
    [InlineData(null, null, null, "en", "")]
    public void The_first_set_locale_variable_wins(string? lcAll, string? lcMessages, string? lang, string language, string region)
    {
        var vars = new List<(string, string)>();
        // A null leaves the variable out, while an empty string is set but must be passed over: ""
        // then de_DE gives de. "C" does count as set, so it gives en and hides the variables after
        // it.
        if (lcAll is not null) vars.Add(("LC_ALL", lcAll));
        if (lcMessages is not null) vars.Add(("LC_MESSAGES", lcMessages));
        if (lang is not null) vars.Add(("LANG", lang));
        var info = new DesktopAppInfo(Env(vars.ToArray()), _ => true, "Linux");
        Assert.Equal((language, region), (info.SystemLanguage, info.Region));
    }

    [Theory]
    [InlineData("1.4.2+0123abcdef", "1.4.2")]
    [InlineData("2.0.0-beta.1", "2.0.0-beta.1")]
    [InlineData("", "0.1.0")]
    [InlineData(null, "0.1.0")]
    [InlineData("+abc", "0.1.0")]
    public void Version_drops_the_commit_suffix(string? informational, string expected)
    {
        // The text from "+" on is cut off and a pre-release part stays. If nothing is left, as
        // with "+abc", the result is 0.1.0, the same as for null.
        Assert.Equal(expected, AppIdentity.ParseVersion(informational));
    }

    [Fact]
    public void Facts_come_from_the_assembly_and_quit_is_remembered()
    {
        // With null for the platform, the class has to find the running system itself, so the test
        // accepts any of the three names.
        var info = new DesktopAppInfo(Env(), _ => true, null, typeof(DesktopAppInfoTests).Assembly);
        Assert.Equal("0.1.0", info.Version);
        Assert.Equal("Tenby", info.ProductName);
        Assert.Contains(info.Platform, new[] { "Linux", "Windows", "macOS" });
        Assert.False(info.QuitRequested);
        info.Quit();
        Assert.True(info.QuitRequested);
    }

    [Theory]
    [InlineData("Linux", "xdg-open")]
    [InlineData("macOS", "open")]
    [InlineData("Windows", "explorer")]
    public void Web_addresses_go_to_the_system_opener_as_one_argument_without_a_shell(string platform, string program)
    {
        var started = new List<ProcessStartInfo>();
        var info = new DesktopAppInfo(Env(), s => { started.Add(s); return true; }, platform);
        // The space, quotes, ampersand and semicolon would be split or acted on by a shell. They
        // must arrive unchanged as one entry of ArgumentList, with Arguments left empty.
        const string url = "https://example.org/a b?x=1&y=\"2\";rm -rf ~";

        Assert.True(info.OpenUrl(url));

        var start = Assert.Single(started);
        Assert.Equal(program, start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal(new[] { url }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("")]
    public void Other_addresses_are_refused_and_logged_without_the_address(string url)
    {
        var started = new List<ProcessStartInfo>();
        var info = new DesktopAppInfo(Env(), s => { started.Add(s); return true; }, "Linux");
        var lines = new List<(LogLevel Level, string Line)>();

        bool opened;
        // The listener is dropped at the end of the using, so the list holds what was logged while
        // OpenUrl ran.
        using (Log.Listen((level, line) => lines.Add((level, line))))
            opened = info.OpenUrl(url);

        Assert.False(opened);
        Assert.Empty(started);
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(UrlPolicy.Describe(url), line.Line);
        // An empty string is contained in any line, so this check can't be made for it. The length
        // test also leaves out "--help", which has 6 characters.
        if (url.Length > 8) Assert.DoesNotContain(url, line.Line);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_reported_as_failure()
    {
        var lines = new List<string>();
        // Process.Start throws Win32Exception when the program can't be found. The second opener
        // reports failure by returning false instead; both must end as a false result with one log
        // line naming the opener.
        var missing = new DesktopAppInfo(Env(), _ => throw new Win32Exception(2, "No such file or directory"), "Linux");
        var silent = new DesktopAppInfo(Env(), _ => false, "Linux");

        using (Log.Listen((_, line) => lines.Add(line)))
        {
            Assert.False(missing.OpenUrl("https://example.org/secret-token"));
            Assert.False(silent.OpenUrl("https://example.org/secret-token"));
        }

        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("xdg-open", l));
        Assert.All(lines, l => Assert.DoesNotContain("secret-token", l));
    }
}
