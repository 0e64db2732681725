/*
 * Checks how LocalizationManager.Load picks a language table from a folder of JSON files, and what
 * it falls back to when a table is missing, broken or incomplete. The constructor writes four
 * small tables into a fresh temp folder, a test loads them with an app info built by App, and
 * Dispose removes the folder. xUnit builds a new instance for each test case, so a test may
 * overwrite a table without disturbing another. The last test leaves that folder aside and reads
 * the shipped table through a headless host.
 */
using Tenby.Engine;
using Tenby.Platform.Localization;

namespace Tenby.Game.Tests.Platform;

public class LocalizationManagerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tenby-loc-" + Guid.NewGuid().ToString("N"));

    public LocalizationManagerTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "en.json"), """{ "play": "Play", "only_en": "English only" }""");
        // German lacks only_en, so that text has to come from English; count is a number, which
        // Load has to skip and log.
        File.WriteAllText(Path.Combine(_folder, "de.json"), """{ "play": "Spielen", "count": 3 }""");
        // The object is never closed, so parsing fails. The Italian table below does parse, but
        // its root is an array instead of an object of keys.
        File.WriteAllText(Path.Combine(_folder, "fr.json"), """{ "play": "Jouer", """);
        File.WriteAllText(Path.Combine(_folder, "it.json"), """[ "Gioca" ]""");
    }

    public void Dispose()
    {
        // A file still in use makes the delete throw an IOException; swallowing it leaves a stray
        // temp folder rather than failing a test that passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private static HeadlessAppInfo App(string language, string region) => new() { SystemLanguage = language, Region = region };

    [Theory]
    // system language, region, language used, "play", "only_en"
    [InlineData("de", "AT", "de", "Spielen", "English only")]
    [InlineData("DE", "DE", "de", "Spielen", "English only")]
    [InlineData("en", "GB", "en", "Play", "English only")]
    [InlineData("ja", "JP", "en", "Play", "English only")]
    [InlineData("..", "", "en", "Play", "English only")]
    [InlineData("", "", "en", "Play", "English only")]
    public void The_system_language_is_used_when_its_table_exists(string system, string region, string language, string play, string onlyEn)
    {
        var loc = LocalizationManager.Load(_folder, App(system, region));

        Assert.Equal(language, loc.CurrentLanguageCode);
        // The region comes back unchanged, even when it is empty or the language fell back: ja
        // with JP gives en with JP.
        Assert.Equal(region, loc.CurrentRegionCode);
        Assert.Equal(play, loc.GetTerm("play"));
        Assert.Equal(onlyEn, loc.GetTerm("only_en"));
        Assert.Equal("no_such_key", loc.GetTerm("no_such_key"));
        Assert.False(loc.HasTerm("no_such_key"));
    }

    [Theory]
    [InlineData("fr")]
    [InlineData("it")]
    public void A_broken_table_is_logged_and_english_is_used(string language)
    {
        var lines = new List<string>();
        LocalizationManager loc;
        using (Log.Listen((_, line) => lines.Add(line)))
            loc = LocalizationManager.Load(_folder, App(language, "FR"));

        Assert.Equal("en", loc.CurrentLanguageCode);
        Assert.Equal("Play", loc.GetTerm("play"));
        Assert.Contains(lines, l => l.Contains(language + ".json"));
    }

    [Fact]
    public void Entries_that_are_not_texts_are_skipped_and_logged()
    {
        var lines = new List<string>();
        LocalizationManager loc;
        using (Log.Listen((_, line) => lines.Add(line)))
            loc = LocalizationManager.Load(_folder, App("de", "DE"));

        Assert.Equal("count", loc.GetTerm("count"));
        Assert.Contains(lines, l => l.Contains("de.json"));
    }

    [Fact]
    public void Without_any_readable_table_keys_are_shown_as_they_are()
    {
        // With English itself unreadable there is no table left to fall back to, so GetTerm
        // returns the key it was given.
        File.WriteAllText(Path.Combine(_folder, "en.json"), "not json");
        var loc = LocalizationManager.Load(_folder, App("en", "US"));
        Assert.Equal("play", loc.GetTerm("play"));
        Assert.Equal("", loc.GetTerm(""));

        var none = LocalizationManager.Load(Path.Combine(_folder, "missing"), App("de", "DE"));
        Assert.Equal("en", none.CurrentLanguageCode);
        Assert.Equal("play", none.GetTerm("play"));
    }

    [Fact]
    public void The_shipped_english_table_has_the_texts_the_game_needs()
    {
        using var host = new HeadlessHost(_ => { });
        host.App.SystemLanguage = "en";
        var loc = LocalizationManager.Current;

        Assert.Equal("No changes left in this game!", loc.GetTerm("itemlackDesc"));
        Assert.Equal("Tap the item, then a piece to change it.", loc.GetTerm("tutorial_change"));
        foreach (var key in new[] { "storeTitle", "lackCoinTitle", "watch", "settings", "play" })
            Assert.True(loc.HasTerm(key), key);
        Assert.Contains("XX", loc.GetTerm("freeCoin"));
        Assert.Contains("XX", loc.GetTerm("coinAdDesc"));
        // The test sets only the language, so US is the region the host starts with.
        Assert.Equal("US", loc.CurrentRegionCode);
    }
}
