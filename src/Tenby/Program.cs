/*
 * Turns the command line into one of four endings: a refused line (exit code 2), printed help or
 * scene names (0), a game run whose exit code comes from the desktop host, or a failure told on
 * standard error (1). StartAhead is called before the host runs, and its result is handed to the
 * callback that builds the world.
 */
using Tenby.Engine;
using Tenby.Engine.Raylib;
using Tenby.Game;
using Tenby.Game.Sdb;
using Tenby.Game.Content;
using Tenby.Game.Content.Previews;

namespace Tenby;

public static class Program
{
    public static int Main(string[] args)
    {
        var line = CommandLine.Parse(args);
        // The error is looked at before Help and ListScenes, so a refused line prints nothing on
        // standard output.
        if (line.Error != null)
        {
            Console.Error.WriteLine("tenby: " + line.Error);
            return 2;
        }
        if (line.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        if (line.ListScenes)
        {
            foreach (var name in ScenePreviews.Names) Console.Out.WriteLine(name);
            return 0;
        }
        if (line.Log) Log.Enabled = true;

        try
        {
            // the settings are read, and the saved records learnt, while the window opens
            var settings = TenbyGame.StartAhead();
            return DesktopHost.Run(line.Host, world =>
            {
                world.LogOutputRequested = line.Log;
                TenbyGame.Build(world, new GameOptions { PromoBase = line.PromoBase, Scene = line.Scene }, settings);
            });
        }
        catch (SettingsException e)
        {
            Console.Error.WriteLine("tenby: " + e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("tenby: stopped by an error: " + e.Message);
            Log.Exception(e, "the game");
            return 1;
        }
    }
}
