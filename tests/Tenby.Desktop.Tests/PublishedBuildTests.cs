namespace Tenby.Desktop.Tests;

/// <summary>
/// The shipped build on every screen and popup: its runtime is trimmed to what the game's code uses, and the game
/// reads its settings and saved records by reflection, which the trimmer cannot follow.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PublishedBuildTests(DesktopFixture fixture)
{
    public static TheoryData<string> Scenes => new(Tenby.Game.Content.Previews.ScenePreviews.Names);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_screen_and_popup_opens_in_the_shipped_build_without_an_error(string scene)
    {
        using var game = ChildProcess.Start(fixture.PublishedGame, ["--scene", scene, "--frames", "60", "--log"], fixture.Apply);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());
        Assert.DoesNotContain(game.ErrorLines, l => l.StartsWith("Error:", StringComparison.Ordinal) || l.StartsWith("tenby:", StringComparison.Ordinal));
    }
}
