using Tenby.Engine;
using Tenby.Game.Sdb;
using Tenby.Game.Content;
using Tenby.Platform.Localization;

namespace Tenby.Game.Tests.Main;

public sealed class BrokenSettingsStartUpTests
{
    [Theory]
    [InlineData("GameSetting", "{ \"gameScoreSetting\": ", "GameSetting.json")]
    [InlineData("ShapeArray", null, "the file is missing")]
    [InlineData("CommonSetting", "{ \"characterDataDic\": {} }", "characterDataDic")]
    public void A_broken_shipped_settings_file_stops_the_build_with_its_name_and_problem(string type, string? text, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "tenby-assets-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(ResourceRegistry.FindAssetsRoot(), root);
        try
        {
            var file = Path.Combine(root, "Sdb", type + ".json");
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
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("", "is empty")]
    [InlineData("{ }", "has no texts")]
    [InlineData("{ \"play\": ", "cannot be read")]
    public void A_missing_empty_or_broken_english_table_is_logged_once_and_the_built_in_texts_are_shown(string? text, string problem)
    {
        var root = Path.Combine(Path.GetTempPath(), "tenby-assets-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(ResourceRegistry.FindAssetsRoot(), root);
        try
        {
            var file = Path.Combine(root, "Localization", "en.json");
            if (text == null) File.Delete(file);
            else File.WriteAllText(file, text);

            var lines = new List<string>();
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
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void The_shipped_english_table_and_the_built_in_texts_agree()
    {
        var shipped = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(ResourceRegistry.FindAssetsRoot(), "Localization", "en.json")))!;
        Assert.Equal(shipped.OrderBy(e => e.Key), EnglishTexts.Table.OrderBy(e => e.Key));
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
