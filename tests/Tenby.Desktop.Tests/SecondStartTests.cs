namespace Tenby.Desktop.Tests;

/// <summary>Two copies of the game on one data folder: the second says so and leaves the store alone.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SecondStartTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    // The store's files (the lock file is held shut by the running game).
    private static Dictionary<string, byte[]> StoreFiles(string folder) =>
        Directory.GetFiles(folder, "prefs.db*").ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void A_second_start_on_the_same_folder_says_it_is_running_exits_1_and_leaves_the_store_alone()
    {
        var data = fixture.NewTempDir("shared");
        using var first = ChildProcess.StartGame(fixture, "--log", "--data-dir", data);
        Assert.True(first.WaitForError("ChangeScene TitleScene", Quick), first.Transcript());
        Thread.Sleep(500);
        var before = StoreFiles(data);
        Assert.Contains("prefs.db", before.Keys);

        var shot = Path.Combine(GameWindow.ShotDir, "second-start.png");
        using (var second = ChildProcess.StartGame(fixture, "--log", "--frames", "90", "--screenshot", shot, "--data-dir", data))
        {
            Xdo.WindowOf(@"Tenby \(already running\)");
            Assert.True(second.WaitForExit(Quick), second.Transcript());
            Assert.True(second.ExitCode == 1, second.Transcript());
            var line = Assert.Single(second.ErrorLines);
            Assert.Equal("tenby: the game is already running with the data folder " + data, line);
        }
        var after = StoreFiles(data);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(after[name]), name + " was changed");

        // the notice: white words across the middle of a plain background, nothing of the title screen above
        var png = Png.Load(shot);
        int white = 0, whiteAbove = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var c = png[x, y];
                if (c.R < 200 || c.G < 200 || c.B < 200) continue;
                if (y < png.Height / 3) whiteAbove++;
                else white++;
            }
        Assert.True(white > 500, $"no words in the window ({white} white pixels)");
        Assert.Equal(0, whiteAbove);

        // killed without a chance to clean up, the first game lets go of the folder
        first.KillHard();
        using var third = ChildProcess.StartGame(fixture, "--log", "--frames", "10", "--data-dir", data);
        Assert.True(third.WaitForExit(Quick), third.Transcript());
        Assert.True(third.ExitCode == 0, third.Transcript());
        Assert.DoesNotContain(third.ErrorLines, l => l.Contains("already running", StringComparison.Ordinal));
    }
}
