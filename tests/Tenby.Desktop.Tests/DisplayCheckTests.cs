using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>The check made before the window opens, and what it leaves behind.</summary>
[Collection(DesktopCollection.Name)]
public sealed class DisplayCheckTests
{
    // The OpenGL check makes a context and lets it go, but the driver keeps what it set up for a connection (a
    // software renderer's threads, its compiler) until that connection closes; on the connection held until the
    // window closes, that would run beside the window's own for the whole game.
    [Fact]
    public void The_display_check_leaves_no_driver_threads_running_while_its_connection_is_held()
    {
        var before = ThreadIds();
        Assert.Null(DisplayCheck.Problem(out var connection));
        using (connection)
        {
            string[] left = [];
            for (int tries = 0; tries < 20; tries++)
            {
                left = ThreadIds().Except(before).Select(Name).Where(n => n != "" && !n.StartsWith(".NET", StringComparison.Ordinal)).ToArray();
                if (left.Length == 0) break;
                Thread.Sleep(50);
            }
            Assert.True(left.Length == 0, "threads left running: " + string.Join(", ", left));
        }
    }

    private static HashSet<string> ThreadIds() =>
        Directory.GetDirectories("/proc/self/task").Select(Path.GetFileName).OfType<string>().ToHashSet();

    // a thread that has ended since it was listed has no name left to read
    private static string Name(string id)
    {
        try { return File.ReadAllText($"/proc/self/task/{id}/comm").Trim(); }
        catch (IOException) { return ""; }
    }
}
