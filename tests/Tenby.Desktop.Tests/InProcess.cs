using Tenby.Engine;
using Tenby.Engine.Raylib;

namespace Tenby.Desktop.Tests;

/// <summary>Runs the desktop host inside the test process and fails with what it printed when it does not end well.</summary>
public static class InProcess
{
    public static void Run(DesktopHostOptions options, Action<World> boot)
    {
        var original = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        int code;
        try { code = DesktopHost.Run(options, boot); }
        finally { Console.SetError(original); }
        Assert.True(code == 0, $"the host ended with {code}: {err}");
    }
}
