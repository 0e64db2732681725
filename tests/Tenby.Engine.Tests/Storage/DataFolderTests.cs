/*
 * Checks how the data folder is chosen: an override is used as given, otherwise the app folder
 * name is added to XDG_DATA_HOME or to the home default. An empty value counts as unset, and a
 * relative XDG path is ignored.
 */
namespace Tenby.Engine.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    // override, XDG_DATA_HOME, expected
    [InlineData("/srv/games/tenby-data", "/xdg", "/srv/games/tenby-data")]
    [InlineData(null, "/xdg/data", "/xdg/data/tenby")]
    [InlineData("", "/xdg/data", "/xdg/data/tenby")]
    [InlineData(null, "relative/data", "/home/player/.local/share/tenby")]
    [InlineData(null, "", "/home/player/.local/share/tenby")]
    [InlineData(null, null, "/home/player/.local/share/tenby")]
    public void Resolve_picks_override_then_xdg_then_home(string? overrideDir, string? xdg, string expected)
    {
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, DataFolder.Resolve(overrideDir, Env, "/home/player", appFolderName: "tenby"));
    }

    [Fact]
    public void A_relative_override_becomes_absolute()
    {
        var resolved = DataFolder.Resolve("saves", _ => null, "/home/player");
        Assert.True(Path.IsPathFullyQualified(resolved));
        // A relative override is resolved against the current directory, without the app folder
        // name.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), resolved);
    }
}
