namespace Tenby.Desktop.Tests;

/// <summary>The program on X servers other than the tests' own: it opens its window or says why not, and never crashes.</summary>
[Collection(DesktopCollection.Name)]
public sealed class XServerTests(DesktopFixture fixture)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(20);

    /// <param name="environment">NAME=VALUE for the game, or empty.</param>
    private ChildProcess StartOn(XvfbServer server, string environment, params string[] args)
    {
        var all = new List<string> { Path.Combine(AppContext.BaseDirectory, "tenby.dll") };
        all.AddRange(args);
        all.AddRange(["--data-dir", fixture.NewTempDir("d")]);
        return ChildProcess.Start("dotnet", all, info =>
        {
            fixture.Apply(info);
            info.Environment["DISPLAY"] = server.Display;
            if (environment.Split('=', 2) is [var name, var value]) info.Environment[name] = value;
        });
    }

    // An Xvfb started without -noreset resets whenever its last client leaves, which a start that let go of the server
    // for a moment would hit. The race is not won every time, so the game starts a dozen times, each on an empty
    // server.
    [Fact]
    public void A_server_that_resets_when_its_last_client_leaves_opens_the_window_every_time()
    {
        using var server = XvfbServer.Start();
        var codes = new List<int>();
        var failures = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            using var game = StartOn(server, "", "--frames", "3");
            Assert.True(game.WaitForExit(Quick), game.Transcript());
            codes.Add(game.ExitCode);
            if (game.ExitCode != 0) failures.Add(game.Transcript());
        }
        Assert.True(codes.All(c => c == 0), $"exit codes {string.Join(' ', codes)}\n{string.Join('\n', failures)}");
    }

    // raylib goes on without OpenGL when its window system fails to start, and crashes; each of these ended so.
    // Mesa's own variables stand in for a remote display (indirect rendering) and for an older driver.
    [Theory]
    [InlineData("-extension GLX", "", "the GLX extension is missing")]
    [InlineData("", "LIBGL_ALWAYS_INDIRECT=1", "it cannot make an OpenGL 3.3 context")]
    [InlineData("", "MESA_GL_VERSION_OVERRIDE=3.2", "it cannot make an OpenGL 3.3 context")]
    public void A_display_without_the_OpenGL_the_game_needs_is_refused_with_one_line_and_exit_1(string serverOptions, string environment, string reason)
    {
        using var server = XvfbServer.Start(["-noreset", .. serverOptions.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        using var game = StartOn(server, environment, "--frames", "3");
        Assert.True(game.WaitForExit(Quick), game.Transcript());
        Assert.True(game.ExitCode == 1, game.Transcript());
        var line = Assert.Single(game.ErrorLines);
        Assert.Equal($"tenby: cannot open a window: the display {server.Display} has no OpenGL the game can use ({reason})", line);
    }
}
