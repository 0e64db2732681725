/*
 * Runs the built program as a child process and judges it from outside, by its exit code, its
 * output and error lines and the files it leaves behind. The tests follow one path: take fresh
 * folders from the shared fixture where needed, start the game with command-line options, wait for
 * it to stop, then assert. Runs meant to reach the window pass --frames, so the program ends by
 * itself. The exit codes checked are 0 for a finished run, 1 for a failure while running and 2 for
 * refused options.
 */
namespace Tenby.Desktop.Tests;

/// <summary>The built program, started as a player would start it.</summary>
[Collection(DesktopCollection.Name)]
public sealed class ExecutableTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Each case is wrong in its own way: an unknown option, a size that is not a width and a
    /// height, a frame count of zero, and a screenshot path without --frames.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window", "huge")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "x.png")]
    public void Bad_options_exit_2_with_one_line(params string[] args)
    {
        using var game = ChildProcess.StartGame(fixture, args);
        Assert.True(game.WaitForExit(Quick), "the program did not stop");
        Assert.Equal(2, game.ExitCode);
        // Assert.Single fails on no line as well as on several, so a stack trace after the message
        // would fail the test too.
        var err = Assert.Single(game.ErrorLines);
        Assert.StartsWith("tenby: ", err);
        Assert.Empty(game.OutputLines);
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        using var game = ChildProcess.StartGame(fixture, "--help");
        Assert.True(game.WaitForExit(Quick));
        Assert.True(game.ExitCode == 0, game.Transcript());
        var text = string.Join('\n', game.OutputLines);
        foreach (var option in new[] { "--window", "--frames", "--screenshot", "--data-dir", "--log", "--help" })
            Assert.Contains(option, text);
    }

    /// <summary>
    /// The zero-length case removes DISPLAY from the environment; the other names a display on
    /// which no server is expected to answer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(":250")]
    public void Without_a_display_the_program_says_so_and_exits_1(string display)
    {
        using var game = ChildProcess.Start("dotnet",
            new[] { Path.Combine(AppContext.BaseDirectory, "tenby.dll"), "--frames", "5", "--data-dir", fixture.NewTempDir("d") },
            info =>
            {
                // The fixture's settings go in first; applied afterwards, they could overwrite the
                // DISPLAY value under test.
                fixture.Apply(info);
                if (display.Length == 0) info.Environment.Remove("DISPLAY");
                else info.Environment["DISPLAY"] = display;
            });
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.Equal(1, game.ExitCode);
        Assert.Contains(game.ErrorLines, l => l.StartsWith("tenby: cannot open a window", StringComparison.Ordinal));
    }

    [Fact]
    public void Saves_go_to_the_data_folder_given()
    {
        // Neither nested nor tenby exists yet, so the program has to create the whole path before
        // it can store anything.
        var data = Path.Combine(fixture.NewTempDir("saves"), "nested", "tenby");
        using var game = ChildProcess.StartGame(fixture, "--frames", "10", "--data-dir", data);
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "no store in " + data);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_starts_and_runs()
    {
        var dir = fixture.NewTempDir("unwritable");
        // A plain file stands where the path needs a folder, so creating a folder below it fails
        // even for a user whom permissions would not stop.
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        using var game = ChildProcess.StartGame(fixture, "--frames", "30", "--log", "--data-dir", Path.Combine(file, "tenby"));
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());
        Assert.Single(game.ErrorLines, l => l.Contains("data folder cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_sound_card_the_game_runs_silently_and_says_so_once()
    {
        var dir = fixture.NewTempDir("nocard");
        var config = Path.Combine(dir, "alsa.conf");
        // Points the default sound device at card 7, which a test machine is not expected to have,
        // so opening it fails even where a real card is present.
        File.WriteAllText(config, "pcm.!default { type hw card 7 }\nctl.!default { type hw card 7 }\n");
        using var game = ChildProcess.Start("dotnet",
            new[] { Path.Combine(AppContext.BaseDirectory, "tenby.dll"), "--frames", "20", "--log", "--data-dir", fixture.NewTempDir("d") },
            info => { fixture.Apply(info); info.Environment["ALSA_CONFIG_PATH"] = config; });
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());
        Assert.Single(game.ErrorLines, l => l.Contains("no audio device", StringComparison.Ordinal));
        Assert.DoesNotContain(game.ErrorLines, l => l.StartsWith("ALSA", StringComparison.Ordinal));
        Assert.DoesNotContain(game.OutputLines, l => l.Contains("AUDIO", StringComparison.Ordinal));
    }

    [Fact]
    public void A_screenshot_has_the_window_size_asked_for()
    {
        var shot = Path.Combine(fixture.NewTempDir("size"), "deeper", "wide.png");
        using var game = ChildProcess.StartGame(fixture, "--window", "720x960", "--frames", "5", "--screenshot", shot, "--data-dir", fixture.NewTempDir("d"));
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 0, game.Transcript());
        var png = Png.Load(shot);
        // The expected size is that of the whole window, bars included, not of the picture fitted
        // into it.
        Assert.Equal((720, 960), (png.Width, png.Height));
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_with_a_message()
    {
        var dir = fixture.NewTempDir("noshot");
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        using var game = ChildProcess.StartGame(fixture, "--frames", "2", "--screenshot", Path.Combine(file, "x.png"), "--data-dir", fixture.NewTempDir("d"));
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        // The code is 1 and not 2 because the options are valid and the failure comes from writing
        // the file.
        Assert.Equal(1, game.ExitCode);
        Assert.Contains(game.ErrorLines, l => l.Contains("cannot write the screenshot", StringComparison.Ordinal));
    }
}
