/*
 * Starts the game on a private copy of the assets folder with one file damaged, to pin down which
 * damage stops the build and which is survived. Broken or inconsistent settings must throw a
 * SettingsException that names the file and the problem; a bad English table only causes one log
 * line and the built-in texts are used. These tests point AssetsRoot at the copy before calling
 * TenbyGame.Build, because the build reads the files from there. A last test compares the shipped
 * English table with the built-in one.
 */
using Tenby.Engine;
using Tenby.Game.Sdb;
using Tenby.Game.Content;
using Tenby.Platform.Localization;
using Tenby.Game.Tests.Support;

namespace Tenby.Game.Tests.Main;

public sealed class BrokenSettingsStartUpTests
{
    [Theory]
    [InlineData("GameSetting", "{ \"gameScoreSetting\": ", "GameSetting.json")]
    [InlineData("ShapeArray", null, "the file is missing")]
    [InlineData("CommonSetting", "{ \"characterDataDic\": {} }", "characterDataDic")]
    public void A_broken_shipped_settings_file_stops_the_build_with_its_name_and_problem(string type, string? text, string expected)
    {
        using var assets = new AssetsCopy();
        var root = assets.Root;
        var file = Path.Combine(root, "Sdb", type + ".json");
        // A null text means the file is absent, so it is deleted; other text replaces the whole
        // file.
        if (text == null) File.Delete(file);
        else File.WriteAllText(file, text);

        var e = Assert.Throws<SettingsException>(() => new HeadlessHost(w =>
        {
            w.Resources.AssetsRoot = root;
            TenbyGame.Build(w);
        }));
        Assert.Contains(type + ".json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("", "is empty")]
    [InlineData("{ }", "has no texts")]
    [InlineData("{ \"play\": ", "cannot be read")]
    public void A_missing_empty_or_broken_english_table_is_logged_once_and_the_built_in_texts_are_shown(string? text, string problem)
    {
        using var assets = new AssetsCopy();
        var root = assets.Root;
        {
            var file = Path.Combine(root, "Localization", "en.json");
            if (text == null) File.Delete(file);
            else File.WriteAllText(file, text);

            var lines = new List<string>();
            // The listener is in place before the host is built, so lines logged during the build
            // are caught too. The lock keeps the list whole if lines arrive from more than one
            // thread.
            using (Log.Listen((_, line) => { lock (lines) lines.Add(line); }))
            using (var host = new HeadlessHost(w =>
            {
                w.Resources.AssetsRoot = root;
                TenbyGame.Build(w);
            }))
            {
                host.Advance(1f);
                var loc = LocalizationManager.Current;
                Assert.Equal("No changes left in this game!", loc.GetTerm("itemlackDesc"));
                Assert.Equal("Play", loc.GetTerm("play"));
            }
            var line = Assert.Single(lines, l => l.Contains("en.json", StringComparison.Ordinal));
            Assert.Contains(problem, line);
        }
    }

    [Fact]
    public void Fewer_daily_rewards_than_calendar_days_stop_the_build_with_the_file_and_the_problem()
    {
        using var assets = new AssetsCopy();
        var file = assets.PathOf("Sdb", "CommonSetting.json");
        // Three rewards against the calendar's seven days: the JSON itself is valid, so only a
        // check of the count can stop the build.
        File.WriteAllText(file, Saves.SavedJson.Edit(File.ReadAllText(file), o => o["dailyRewards"] = new Newtonsoft.Json.Linq.JArray(20, 30, 40)));

        var e = Assert.Throws<SettingsException>(() => new HeadlessHost(w =>
        {
            w.Resources.AssetsRoot = assets.Root;
            TenbyGame.Build(w);
        }));
        Assert.Contains("CommonSetting.json", e.Message);
        Assert.Contains("dailyRewards holds 3 rewards; the daily calendar has 7 days", e.Message);
    }

    [Fact]
    public void The_shipped_english_table_and_the_built_in_texts_agree()
    {
        var shipped = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(ResourceRegistry.FindAssetsRoot(), "Localization", "en.json")))!;
        // Both sides are sorted by key because a dictionary promises no order; the pairs are then
        // compared one by one, so an extra key or a changed text on either side fails.
        Assert.Equal(shipped.OrderBy(e => e.Key), EnglishTexts.Table.OrderBy(e => e.Key));
    }
}
