using Tenby.Engine;
using Tenby.Game.Sdb;
using Tenby.Game.Content;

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

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to));
    }
}
